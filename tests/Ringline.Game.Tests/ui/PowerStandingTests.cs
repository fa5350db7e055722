/*
 * Checks the strength display of a fight: coloured frames on both power badges and a hint that is
 * shown a limited number of times. Each case shifts the power of one side or neither, confirms
 * that nothing shows at a distance, then walks the player to within 3 units of the opponent and
 * reads colours, hint text and drawn positions. The count of hints seen lives in the store under
 * "powerHintShown", so it must be set before play starts.
 */
using System.Numerics;
using Ringline.Engine.Ui;

namespace Ringline.Game.Tests.ui;

public class PowerStandingTests
{
    /// <summary>
    /// Equal power gets the weaker side's hint. With 2 hints seen one more appears and the count
    /// becomes 3; with 3 seen none does.
    /// </summary>
    public static TheoryData<int, int, string, string, string, int> Standings => new()
    {
        // power added to the player and to the opponent, then: player's frame, opponent's frame, hint; hints seen before
        { 5, 0, "ahead", "behind", PowerStanding.StrongerHint, 0 },
        { 0, 5, "behind", "ahead", PowerStanding.WeakerHint, 0 },
        { 0, 0, "level", "level", PowerStanding.WeakerHint, 2 },
        { 5, 0, "ahead", "behind", "", 3 },
    };

    /// <summary>
    /// Colours must match exactly. An unknown one is returned as its numbers, so the failed assert
    /// shows what was drawn.
    /// </summary>
    private static string Named(Vector4 c) =>
        c == PowerStanding.AheadColor ? "ahead" : c == PowerStanding.LevelColor ? "level" : c == PowerStanding.BehindColor ? "behind" : c.ToString();

    [Theory]
    [MemberData(nameof(Standings))]
    public void Closing_in_colours_both_power_badges_for_who_is_stronger_and_the_first_times_a_hint_says_what_to_do(
        int playerExtra, int enemyExtra, string playerFrame, string enemyFrame, string hint, int seenBefore)
    {
        using var play = new FightScenePlay(1, level: 1, seed: 3);
        play.Store.SetInt("powerHintShown", seenBefore);
        var look = new ShowLook(play);
        // Both frames share the name "Standing", so they are told apart by the marker each one
        // sits under.
        var frames = play.Runtime.Objects.Where(o => o.Name == "Standing").Select(o => o.GetBehaviour<UiImage>()!).ToList();
        var playerMarker = play.Hud.playerPointImage;
        var playerStanding = frames.Single(f => f.Transform.IsChildOf(playerMarker.Transform));
        var enemyStanding = frames.Single(f => f.Transform.IsChildOf(play.Hud.EnemyPointImage.Transform));
        var hintRect = play.Find<UiRect>("Power Hint");
        var hintLabel = play.Find<UiLabel>("Power Hint Label");

        play.StartPlay();
        if (playerExtra != 0) play.Match.setPlayerScore(playerExtra, false);
        if (enemyExtra != 0) play.Match.setEnemyScore(enemyExtra, false);
        play.Step();
        // Far apart: plain badges, no hint.
        Assert.False(playerStanding.SceneObject.ActiveInHierarchy || enemyStanding.SceneObject.ActiveInHierarchy);
        Assert.False(hintRect.SceneObject.ActiveInHierarchy);

        // The player walks at the opponent until contact may follow.
        var me = play.Match.player.Transform;
        var him = play.Match.enemy.Transform;
        // Distance along the floor only; height is ignored.
        float Apart() => Vector2.Distance(new Vector2(me.Position.X, me.Position.Z), new Vector2(him.Position.X, him.Position.Z));
        Assert.True(play.StepUntil(() =>
        {
            if (Apart() < 3f) return true;
            // A new stroke is drawn only when the player stands idle, so a walk in progress is not
            // interrupted. It aims at where the opponent is at that moment, hence the repeat.
            if (play.Match.player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.idle) play.StrokeTo(him.Position);
            return Apart() < 3f;
        }, 30));
        play.Step();
        look.LayOut();
        Assert.True(playerStanding.SceneObject.ActiveInHierarchy && enemyStanding.SceneObject.ActiveInHierarchy);
        Assert.Equal(playerFrame, Named(playerStanding.Color));
        Assert.Equal(enemyFrame, Named(enemyStanding.Color));
        if (hint.Length == 0)
        {
            Assert.False(hintRect.SceneObject.ActiveInHierarchy);
            // A hint held back must not raise the count either.
            Assert.Equal(seenBefore, play.Store.GetInt("powerHintShown", 0));
            return;
        }
        Assert.True(hintRect.SceneObject.ActiveInHierarchy);
        Assert.Equal(hint, hintLabel.Text);
        Assert.Equal(seenBefore + 1, play.Store.GetInt("powerHintShown", 0));
        // Drawn by the player's badge, clear of both badges.
        var drawn = UiLayoutCheck.VisibleElements(play.Runtime.Ui);
        // Single also fails if the hint text is drawn twice.
        var hintBox = drawn.Single(e => e.Text == hint).Rect;
        var badge = drawn.Single(e => e.Owner.Name == "Power" && e.Owner.Transform.IsChildOf(playerMarker.Transform) && !e.IsText).Rect;
        var other = drawn.Single(e => e.Owner.Name == "Power" && e.Owner.Transform.IsChildOf(play.Hud.EnemyPointImage.Transform) && !e.IsText).Rect;
        Assert.False(ShowLook.Overlap(hintBox, badge) || ShowLook.Overlap(hintBox, other), $"hint {hintBox} on a badge {badge} {other}");
        // The layout may slide it aside to keep it clear of the badges and the top row, not far.
        Assert.True(MathF.Abs(hintBox.Center.X - badge.Center.X) < 0.3f * look.Width && MathF.Abs(hintBox.Center.Y - badge.Center.Y) < 3f * badge.Height, $"hint {hintBox} far from badge {badge}");
    }
}
