/*
 * Plays scripted fights and checks, frame by frame, what the rendering camera shows in exchanges,
 * at the knock-out and in the winner's close-up. Each test hangs its checks on the play's
 * AfterFrame callback before StartPlay, then drives the fight to the moment it wants. ShowLook
 * turns world points into viewport or pixel positions and reports ropes or posts in the way. The
 * callbacks check only frames that match their condition, so they also count those frames, and the
 * tests assert the counts afterwards.
 */
using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Ui;

namespace Ringline.Game.Tests.ui;

/// <summary>The views of the fight's big moments, checked by projecting what they film through the rendering camera.</summary>
public class ShowViewTests
{
    /// <summary>
    /// Scene, width and height: scenes 1 and 4, each in a wide and a tall window.
    /// </summary>
    public static TheoryData<int, int, int> ExchangeWindows => new()
    {
        { 1, 1280, 720 }, { 1, 720, 1280 }, { 4, 1280, 720 }, { 4, 720, 1280 },
    };

    /// <summary>
    /// An exchange lasts while both boxers are in their attack state and the match has not ended.
    /// The checks run inside the callback, so a single bad frame fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExchangeWindows))]
    public void Every_exchange_is_filmed_from_the_side_with_both_heads_in_the_middle_clear_of_the_hud_and_of_the_ropes(int scene, int width, int height)
    {
        using var play = new FightScenePlay(scene, level: 1, seed: scene + 20, width: width, height: height);
        var look = new ShowLook(play);
        var exchangeCam = play.Find<VirtualCamera>("Exchange Camera");
        var player = play.Match.player;
        var enemy = play.Match.enemy;
        int frames = 0, exchanges = 0;
        // State carried from frame to frame: before holds the previous frame's answer, so a change
        // marks the start or end of an exchange.
        bool before = false, blendedBack = false;
        play.AfterFrame = () =>
        {
            bool now = ShowLook.InExchange(play) && !play.Match.EndGame;
            if (now && !before) exchanges++;
            // Runs only on the first frame after an exchange, and each later exchange overwrites
            // the result, so the final assert sees the last one that ended before the match did.
            if (!now && before && !play.Match.EndGame) blendedBack = play.Runtime.Cameras.Live == play.Cameras.gameCam && play.Runtime.Cameras.IsBlending;
            before = now;
            if (!now) return;
            frames++;
            // There is no grace period: the exchange camera must be live on the very first frame
            // of an exchange.
            Assert.Same(exchangeCam, play.Runtime.Cameras.Live);
            var hud = look.DrawnHud();
            foreach (var fighter in new[] { player, enemy })
            {
                Vector3 face = ShowLook.Face(fighter);
                Vector3 v = look.Viewport(face);
                Assert.True(v.Z > 0f && v.X >= 0.2f && v.X <= 0.8f && v.Y >= 0.2f && v.Y <= 0.8f, $"{fighter.Name}'s head at {v} in exchange {exchanges}");
                Assert.Null(look.Blocker(face));
                // The head is taken as a sphere of radius 0.2 centred 0.19 above the head
                // transform, projected to a pixel box comparable with the interface rectangles.
                var box = look.ScreenBox(ShowLook.Head(fighter).Position + new Vector3(0f, 0.19f, 0f), 0.2f);
                foreach (var (name, rect) in hud)
                    Assert.False(ShowLook.Overlap(box, rect), $"{fighter.Name}'s head {box} under '{name}' {rect} in exchange {exchanges}");
            }
            // From the side: the line between the two boxers runs across the view, not into it.
            Vector3 across = enemy.Transform.GetChild(0).Position - player.Transform.GetChild(0).Position;
            Vector3 forward = look.Camera.Transform.Forward;
            // Height is dropped from both vectors so that a camera tilted down is judged by its
            // heading alone.
            across.Y = forward.Y = 0f;
            float along = MathF.Abs(Vector3.Dot(Vector3.Normalize(across), Vector3.Normalize(forward)));
            // The value is the cosine of the angle between the two lines, so below 0.5 means more
            // than 60 degrees apart; 0 would be an exact side view.
            Assert.True(along < 0.5f, $"the view looks {MathF.Acos(along) * 57.3f:F0} degrees off the line between the boxers");
        };
        play.StartPlay();
        play.PlayerKnocksOutOpponent(until: () => exchanges >= 2 && !before);
        Assert.True(exchanges >= 1 && frames > 60, $"{exchanges} exchanges, {frames} frames");
        // A second exchange can only start once the first has ended, so only then is a blend back
        // certain to have been looked at.
        if (exchanges >= 2) Assert.True(blendedBack, "the play view blends back in after an exchange");
    }

    public static TheoryData<bool, int, int> Endings => new()
    {
        { true, 1280, 720 }, { true, 720, 1280 }, { false, 1280, 720 }, { false, 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_knock_out_frames_the_whole_downed_body_and_the_panels_show_the_winners_face(bool playerWins, int width, int height)
    {
        // The deciding round: one round each so far.
        var rounds = new RoundSystemSO();
        rounds.rounds[0].Round = rounds.rounds[0].player = true;
        rounds.rounds[1].Round = rounds.rounds[1].Enemy = true;
        using var play = new FightScenePlay(1, level: 1, seed: 5, width: width, height: height, rounds: rounds);
        var look = new ShowLook(play);
        var exchangeCam = play.Find<VirtualCamera>("Exchange Camera");
        var winner = playerWins ? play.Match.player : play.Match.enemy;
        var loser = playerWins ? play.Match.enemy : play.Match.player;
        // The loser's physics bodies, so each part of the fallen figure is checked by its own
        // position.
        var bodies = ShowLook.Bodies(loser);
        int downFrames = 0;
        play.AfterFrame = () =>
        {
            // The knock-out is filmed by the exchange camera too; frames after the cut to another
            // camera are not judged here.
            if (!play.Match.EndGame || play.Runtime.Cameras.Live != exchangeCam) return;
            downFrames++;
            // Once the result banner has popped in (half a second of real time), the body lies clear of it.
            var banners = downFrames > 40 ? look.DrawnHud().Where(h => h.Name.EndsWith("/Banners/KO") || h.Name.EndsWith("/Banners/Defeat")).ToList() : new();
            foreach (var body in bodies)
            {
                Vector3 v = look.Viewport(body.Transform.Position);
                Assert.True(v.Z > 0f && v.X >= 0.03f && v.X <= 0.97f && v.Y >= 0.03f && v.Y <= 0.97f, $"{body.Name} at {v}");
                Assert.Null(look.Blocker(body.Transform.Position));
                Vector3 s = look.Camera.WorldToScreenPoint(body.Transform.Position);
                foreach (var (name, rect) in banners)
                    Assert.False(rect.Contains(new Vector2(s.X, s.Y)), $"{body.Name} under the banner '{name}' {rect}");
            }
        };
        play.StartPlay();
        play.PlayRoundOutTo(playerWins);
        // The close-up: in front of the winner, nothing in the way.
        Assert.True(play.StepUntil(() => play.Runtime.Cameras.Live == play.Cameras.playerFront && !play.Runtime.Cameras.IsBlending, 10));
        // Without this count the callback could have checked nothing and the test would still
        // pass.
        Assert.True(downFrames > 60, $"the knock-out view showed {downFrames} frames");
        AssertFaceShown(play, look, winner, card: null);

        var panel = playerWins ? play.Hud.winPanel : play.Hud.LossPanel;
        Assert.True(play.StepUntil(() => panel.ActiveSelf, 10));
        play.StepGameSeconds(1.2); // the lost panel grows in
        var card = panel.Transform.Find("Card")!.SceneObject.GetBehaviour<UiRect>()!;
        AssertFaceShown(play, look, winner, card.ScreenRect);
    }

    /// <summary>
    /// Checks the close-up as it stands in the current frame; a null card skips only the overlap
    /// check at the end.
    /// </summary>
    private static void AssertFaceShown(FightScenePlay play, ShowLook look, Ringline.Engine.Core.SceneObject winner, UiScreenRect? card)
    {
        var head = ShowLook.Head(winner);
        Vector3 face = ShowLook.Face(winner);
        Vector3 toCamera = look.Camera.Transform.Position - head.Position;
        // A dot product above 0.3 allows the camera up to about 72 degrees off the direction the
        // head faces.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCamera), head.Forward) > 0.3f, $"the camera sees {winner.Name}'s face, not the back of his head");
        Vector3 v = look.Viewport(face);
        Assert.True(v.Z > 0f && v.X > 0.05f && v.X < 0.95f && v.Y > 0.05f && v.Y < 0.95f, $"face at {v}");
        // Where the close-up means to put it: beside the panels' card in a wide window, above it in a tall one.
        var framing = play.Cameras.playerFront.GetBehaviour<CloseUpFraming>()!;
        // A square window counts as wide.
        Vector2 spot = look.Width >= look.Height ? framing.wideFace : framing.tallFace;
        // The distance is in viewport fractions, so at 1280 by 720 the 0.08 allows about 102
        // pixels sideways but only 58 up or down.
        Assert.True(Vector2.Distance(new Vector2(v.X, v.Y), spot) < 0.08f, $"face at {v}, meant for {spot}");
        Assert.Null(look.Blocker(face));
        Assert.Null(look.Blocker(head.Position + new Vector3(0f, -0.5f, 0f)));
        Assert.Null(look.Blocker(winner.Transform.GetChild(0).Position + new Vector3(0f, 0.9f, 0f)));
        if (card is UiScreenRect c)
        {
            var box = look.ScreenBox(head.Position + new Vector3(0f, 0.19f, 0f), 0.17f);
            Assert.False(ShowLook.Overlap(box, c), $"face {box} behind the panel's card {c}");
        }
    }
}
