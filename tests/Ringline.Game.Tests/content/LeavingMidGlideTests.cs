using System.Numerics;
using Ringline.Game.Content.Practice;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.content;

/// <summary>What drives a fight's objects ends with them when the player leaves: nothing writes to what is gone.</summary>
public class LeavingMidGlideTests
{
    [Fact]
    public void Leaving_a_fight_for_more_ink_while_the_walking_blend_still_glides_writes_no_error_line()
    {
        // Ink for one stroke of five vertices, and a little over: the next stroke runs dry at its second vertex.
        using var play = new FightScenePlay(1, ink: 5 * 0.3f + 0.4f);
        play.StartPlay();
        var boxer = play.Match.player;
        play.StrokeTo(boxer.Transform.Position + new Vector3(2.5f, 0f, 0f));
        Assert.True(play.StepUntil(() => boxer.GetBehaviour<playerState>()!.PlayerState == playerState.pState.idle, 5));

        // The walk's end glides "x" and "z" back to 0 over 0.3 s; in the slow motion of running dry that is 1.5 s.
        play.StrokeTo(boxer.Transform.Position + new Vector3(-1.5f, 0f, 0f));
        Assert.True(play.Match.EndGame);
        var getInk = play.Button("Get Ink");
        Assert.True(play.StepUntil(() => getInk.AcceptsClicks && getInk.Rect.IsLaidOut, 5));
        Assert.True(play.Time.TimeScale < 1f, "still in the slow motion");
        Assert.True(play.Runtime.Tweens.RunningCount > 0);

        play.Tap(getInk);
        play.StepGameSeconds(2.0);

        Assert.Equal(PracticeScene.BuildIndex, play.Runtime.CurrentSceneIndex);
        Assert.Equal(0, play.Runtime.Log.ErrorCount);
        Assert.Equal(0, play.Runtime.ExceptionCount);
    }
}
