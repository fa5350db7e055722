/*
 * Tests what a SceneRuntime runs over time: calls scheduled by method name, routines, and the
 * scaled and smoothed clock, along with the ranges of GameRandom. The scheduling tests start from
 * Setup, which gives a probe that is already running with an empty journal, and move time on with
 * Run.
 */
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Core;

public class SchedulingTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The tick gets the create, enabled, first, frame and late entries out of the way, so the
    /// cleared journal holds only what the test causes.
    /// </summary>
    private static (SceneRuntime rt, Probe p) Setup()
    {
        var rt = new SceneRuntime();
        var p = rt.Create("obj").AddBehaviour<Probe>();
        rt.Tick(Frame);
        p.Journal.Clear();
        return (rt, p);
    }

    private static void Run(SceneRuntime rt, float seconds)
    {
        // Rounds because the float quotient can fall just below a whole number, and a plain cast
        // would then lose a frame; 0.95 s gives 57 ticks.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    [Fact]
    public void Scheduled_calls_run_by_name_in_due_order_and_stretch_with_the_time_scale()
    {
        var (rt, p) = Setup();
        p.Schedule(nameof(Probe.Ping), 0.5f);
        p.Schedule(nameof(Probe.Echo), 0.25f);
        rt.Time.TimeScale = 0.5f;
        Run(rt, 0.45f); // 0.225 scaled
        Assert.DoesNotContain(p.Journal, s => s.Contains("ping") || s.Contains("echo"));
        // Reaches 0.55 s real, 0.275 s scaled: past the echo at 0.25 but short of the ping at 0.5,
        // although the ping was scheduled first.
        Run(rt, 0.1f);
        // Schedule passes no text for Echo's parameter, so nothing follows the colon.
        Assert.Contains("p.echo:", p.Journal);
        Assert.DoesNotContain("p.ping", p.Journal);
        Run(rt, 0.6f);
        Assert.Contains("p.ping", p.Journal);
    }

    [Fact]
    public void Cancelling_drops_every_pending_call_of_the_behaviour()
    {
        var (rt, p) = Setup();
        p.Schedule(nameof(Probe.Ping), 0.1f);
        p.Schedule(nameof(Probe.Ping), 0.2f);
        Assert.True(p.IsScheduled(nameof(Probe.Ping)));
        p.CancelScheduled();
        Run(rt, 0.5f);
        Assert.DoesNotContain("p.ping", p.Journal);
        Assert.Equal(0, rt.Scheduler.PendingCount);
    }

    [Fact]
    public void A_missing_method_logs_one_clear_line_and_a_failing_one_does_not_stop_the_frame()
    {
        var (rt, p) = Setup();
        p.Schedule("Nope", 0.1f);
        // The name is looked up when the call is scheduled, so the line is there before any tick.
        Assert.Equal(1, rt.Log.Count("scheduled call 'Nope' not found on Probe (object 'obj')"));
        // Both calls are due at once with the failing one scheduled first; its exception must not
        // cost the ping its turn.
        p.Schedule(nameof(Probe.Fail), 0f);
        p.Schedule(nameof(Probe.Ping), 0f);
        Run(rt, 0.05f);
        Assert.Contains("p.ping", p.Journal);
        Assert.Equal(1, rt.Log.Count("Probe.Fail: InvalidOperationException: scheduled failure"));
    }

    [Fact]
    public void A_destroyed_owner_gets_no_scheduled_call()
    {
        var (rt, p) = Setup();
        p.Schedule(nameof(Probe.Ping), 0.1f);
        rt.Destroy(p.SceneObject);
        Run(rt, 0.3f);
        Assert.DoesNotContain("p.ping", p.Journal);
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_resumes_at_each_kind_of_wait()
    {
        var (rt, p) = Setup();
        p.StartRoutine(p.Steps());
        Assert.Equal(new[] { "p.r0" }, p.Journal);
        Run(rt, 0.95f);
        Assert.DoesNotContain("p.r1", p.Journal);
        // Allows up to 20 more ticks, since rounding decides on which tick the one second wait
        // ends.
        int frames = 0;
        while (!p.Journal.Contains("p.r1") && frames++ < 20) rt.Tick(Frame);
        int r1 = p.Journal.IndexOf("p.r1");
        Assert.True(r1 >= 0);
        Assert.DoesNotContain("p.r2", p.Journal); // waits for the next frame
        rt.Tick(Frame);
        int r2 = p.Journal.IndexOf("p.r2");
        int r3 = p.Journal.IndexOf("p.r3");
        Assert.True(r2 > r1 && r3 > r2);
        // Searching from r2 onward finds the late entry of that same tick, which proves the order
        // r2, late, r3.
        Assert.True(p.Journal.IndexOf("p.late", r2) < r3, "end of frame comes after late ticks");
    }

    [Fact]
    public void A_routine_ends_with_its_owner()
    {
        var (rt, p) = Setup();
        var routine = p.StartRoutine(p.Steps());
        rt.Destroy(p.SceneObject);
        Run(rt, 1.5f);
        Assert.False(routine.IsRunning);
        Assert.DoesNotContain("p.r1", p.Journal);
    }

    [Fact]
    public void Random_ranges_include_both_ends_and_a_seed_repeats_the_sequence()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(0, 3);
            Assert.InRange(v, 0, 3);
            seen.Add(v);
            Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        }
        // Both ends count, so Range(0, 3) has four possible values.
        Assert.Equal(4, seen.Count);
        // An inclusive upper end must also work at the largest int, where adding one to it would
        // overflow.
        Assert.Equal(int.MaxValue, new GameRandom(1).Range(int.MaxValue, int.MaxValue));
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 10; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
    }

    [Fact]
    public void Time_scales_frame_time_and_smooths_it_over_recent_frames()
    {
        var rt = new SceneRuntime();
        rt.Tick(0.1f);
        rt.Time.TimeScale = 0.2f;
        rt.Tick(0.1f);
        Assert.Equal(0.02f, rt.Time.DeltaTime, 5);
        Assert.Equal(0.1f, rt.Time.UnscaledDeltaTime, 5);
        // The first tick adds 0.1 at full scale and the second 0.1 * 0.2 = 0.02. The smoothed
        // value is the mean of the two, 0.06.
        Assert.Equal(0.12f, rt.Time.Time, 4);
        Assert.Equal(0.06f, rt.Time.SmoothDeltaTime, 4);
        Assert.Equal(2, rt.Time.FrameCount);
        // A NaN scale is stored as zero; otherwise it would spread into each time computed from
        // it.
        rt.Time.TimeScale = float.NaN;
        Assert.Equal(0f, rt.Time.TimeScale);
    }
}
