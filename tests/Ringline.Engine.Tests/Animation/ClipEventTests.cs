using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Animation;

public class ClipEventTests
{
    private static (SceneRuntime, Figure) Setup(AnimationClip clip)
    {
        var rt = new SceneRuntime();
        rt.Time.MaximumDeltaTime = 10f;
        var c = new AnimationController("events");
        c.AddLayer("base").AddState("Play", clip);
        return (rt, new Figure(rt, c));
    }

    /// <summary>A one-second clip with events at its start, its middle and its exact end.</summary>
    private static AnimationClip Marked(bool loop) => Clips.Hold("marked", 1f, loop, 0f, "Hips")
        .AddEvent(0f, "Start").AddEvent(0.5f, "Middle").AddEvent(1f, "End");

    [Theory]
    // frame seconds, time scale, frames: T = frame x scale x frames of clip time.
    [InlineData(1f / 60f, 1f, 150, true)]  // T = 2.5
    [InlineData(1f / 60f, 0.2f, 630, true)] // T = 2.1, slow motion
    [InlineData(0.7f, 1f, 3, true)]         // T = 2.1, several events per frame
    [InlineData(2.75f, 1f, 2, true)]        // T = 5.5, several passes per frame
    [InlineData(1f / 60f, 0.2f, 630, false)]
    [InlineData(2.75f, 1f, 2, false)]
    public void Each_event_fires_exactly_once_per_crossing(float frame, float timeScale, int frames, bool loop)
    {
        var (rt, f) = Setup(Marked(loop));
        rt.Time.TimeScale = timeScale;
        for (int i = 0; i < frames; i++) rt.Tick(frame);

        double total = (double)frame * timeScale * frames;
        Assert.Equal(Expected(0.0, total, loop), f.Receiver.Count("start"));
        Assert.Equal(Expected(0.5, total, loop), f.Receiver.Count("middle"));
        Assert.Equal(Expected(1.0, total, loop), f.Receiver.Count("end"));
    }

    private static int Expected(double at, double total, bool loop)
    {
        if (!loop) return total >= at ? 1 : 0;
        return total < at ? 0 : (int)Math.Floor(total - at) + 1;
    }

    [Fact]
    public void A_held_pose_keeps_the_bones_still_while_time_and_events_run_on_and_shows_the_pose_of_the_moment_after()
    {
        var clip = Clips.Sweep("sweep", 1f, false, "Hips", 0f, 90f).AddEvent(0.5f, "Middle");
        var (rt, f) = Setup(clip);
        rt.Tick(0.3f);
        float before = f.Yaw("Hips");
        Assert.InRange(before, 20f, 34f);
        f.Player.HoldPose = true;
        rt.Tick(0.1f);
        rt.Tick(0.2f); // the event at 0.5 fires on time though nothing moves
        Assert.Equal(before, f.Yaw("Hips"));
        Assert.Equal(new[] { "middle" }, f.Receiver.Journal);
        f.Player.HoldPose = false;
        rt.Tick(0.1f);
        Assert.InRange(f.Yaw("Hips"), 52f, 64f); // the sweep at 0.7 s, not where it was held
    }

    [Fact]
    public void Passes_within_one_long_frame_fire_in_playhead_order()
    {
        var (rt, f) = Setup(Marked(loop: true));
        rt.Tick(2.75f);
        Assert.Equal(new[] { "start", "middle", "end", "start", "middle", "end", "start", "middle" }, f.Receiver.Journal);
    }

    [Fact]
    public void An_event_at_the_exact_end_of_a_frame_fires_then_and_not_again_in_the_next()
    {
        var (rt, f) = Setup(Marked(loop: false));
        rt.Tick(0.5f);
        Assert.Equal(new[] { "start", "middle" }, f.Receiver.Journal);
        rt.Tick(0.25f);
        rt.Tick(0.25f);
        Assert.Equal(new[] { "start", "middle", "end" }, f.Receiver.Journal);
        rt.Tick(1f);
        Assert.Equal(3, f.Receiver.Journal.Count);
    }

    [Fact]
    public void Events_pass_their_argument_and_a_missing_receiver_logs_one_clear_line()
    {
        var clip = Clips.Hold("punch", 1f, true, 0f, "Hips")
            .AddEvent(0.2f, "Hit", "left")
            .AddEvent(0.4f, "NoSuchMethod")
            .AddEvent(0.6f, "Boom");
        var (rt, f) = Setup(clip);
        for (int i = 0; i < 30; i++) rt.Tick(0.1f); // three passes

        Assert.Equal(3, f.Receiver.Count("Hit:left"));
        Assert.Equal(1, rt.Log.Count("animation event 'NoSuchMethod' of clip 'punch' has no receiver on 'Figure'"));
        // A throwing receiver is reported each time and the frame goes on.
        Assert.Equal(3, rt.Log.Count("exception in 'Figure' EventReceiver.Boom: InvalidOperationException: event failure"));
    }

    private sealed class Tally : Behaviour
    {
        public int Points;
        public int Releases;
        public Transform? LastHand;

        public void Score(int points) => Points += points;
        public void Release(Transform hand)
        {
            Releases++;
            LastHand = hand;
        }
    }

    [Fact]
    public void Events_with_an_argument_reach_their_method_frame_after_frame_without_allocating()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("arguments");
        var f = new Figure(rt, c);
        var hand = f.Bone("ArmR");
        c.AddLayer("base").AddState("Play", Clips.Hold("throw", 0.5f, true, 0f, "Hips")
            .AddEvent(0.1f, nameof(Tally.Score), 2).AddEvent(0.3f, nameof(Tally.Release), hand));
        var tally = f.Root.AddBehaviour<Tally>();
        void Frames()
        {
            for (int i = 0; i < 60; i++) rt.Tick(1f / 60f);
        }
        Frames();
        long bytes = AllocationProbe.FewestBytes(Frames, out int windows);
        // A second each, two passes of the clip a second, give or take one pass.
        int passes = 2 * (1 + windows);
        Assert.InRange(tally.Points, (passes - 1) * 2, (passes + 1) * 2);
        Assert.InRange(tally.Releases, passes - 1, passes + 1);
        Assert.Same(hand, tally.LastHand);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void During_a_cross_fade_both_states_fire_their_events_once()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("fade");
        var layer = c.AddLayer("base");
        layer.AddState("Idle", Clips.Hold("idle", 1f, true, 0f, "Hips").AddEvent(0.95f, "End"));
        layer.AddState("Hurt", Clips.Hold("hurt", 1f, false, 30f, "Hips").AddEvent(0f, "Start").AddEvent(0.15f, "Blood"));
        var f = new Figure(rt, c);
        for (int i = 0; i < 6; i++) rt.Tick(0.1f); // idle at 0.6
        f.Player.CrossFadeInSeconds("Hurt", 0.5f);
        for (int i = 0; i < 20; i++) rt.Tick(0.1f);

        // Hurt fires its start and its blow once each; Idle's event at 0.95 s still fires in the fade.
        Assert.Equal(new[] { "start", "Blood", "end" }, f.Receiver.Journal);
        Assert.Equal(1, f.Receiver.Count("Blood"));
        Assert.True(f.Player.CurrentState(0).IsName("Hurt"));
    }

    /// <summary>Goes down at the third blow of a combination, as a knocked-out fighter does.</summary>
    private sealed class FallsAtThirdBlow : Behaviour
    {
        public AnimationPlayer Player = null!;
        public int Blows;

        public void Knock()
        {
            Blows++;
            if (Blows == 3) Player.CrossFade("Down", 0.5f);
        }
    }

    [Fact]
    public void An_event_that_sends_its_layer_elsewhere_ends_that_frames_events_on_the_layer()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("flurry");
        var layer = c.AddLayer("base");
        // One blow that lands five times at once, then another later on.
        var flurry = Clips.Hold("flurry", 2f, false, 0f, "Hips")
            .AddEvent(0.2f, "Knock", times: 5)
            .AddEvent(1.5f, "Knock");
        layer.AddState("Taking", flurry);
        layer.AddState("Down", Clips.Hold("down", 1f, false, 90f, "Hips"));
        var f = new Figure(rt, c);
        var fighter = f.Root.AddBehaviour(new FallsAtThirdBlow { Player = f.Player });

        for (int i = 0; i < 180; i++) rt.Tick(1f / 60f);

        // The third hit sent him down: the other two of that moment and the later blow never land.
        Assert.Equal(3, fighter.Blows);
        Assert.True(f.Player.CurrentState(0).IsName("Down"));
    }
}
