/*
 * Drives tweens by calling SceneRuntime.Tick with a fixed frame length, so results depend on the
 * number of ticks and not on the clock. A test starts tweens through rt.Tweens, ticks, then checks
 * the values their setters received, how often callbacks ran and how many tweens are still
 * running. Failures inside a tween are seen through the runtime's exception count, not as
 * exceptions thrown into the test.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Tweening;

namespace Ringline.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// In seconds: a tween of 1 s advances by a tenth each tick and is done after ten.
    /// </summary>
    private const float Frame = 0.1f;

    [Fact]
    public void The_default_easing_is_out_quadratic_and_completion_runs_once()
    {
        var rt = new SceneRuntime();
        float value = 0;
        int steps = 0, done = 0;
        rt.Tweens.Float(0, 10, 1f, v => value = v).OnStep(() => steps++).OnComplete(() => done++);
        for (int i = 0; i < 5; i++) rt.Tick(Frame);
        Assert.Equal(7.5f, value, 3); // 1 - (1 - 0.5)^2 = 0.75
        for (int i = 0; i < 10; i++) rt.Tick(Frame);
        Assert.Equal(10f, value);
        Assert.Equal(1, done);
        // Fifteen ticks ran in all, but steps stop with the tween at the tenth.
        Assert.Equal(10, steps);
        Assert.Equal(0, rt.Tweens.RunningCount);
    }

    /// <summary>
    /// OutBounce at 0.5 lies on the curve's second arc: 7.5625 * (0.5 - 1.5 / 2.75)^2 + 0.75 =
    /// 0.015625 + 0.75 = 0.765625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f, 1f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    public void Easing_curves(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void A_tween_that_ignores_the_time_scale_runs_on_real_time()
    {
        var rt = new SceneRuntime();
        float scaled = 0, real = 0;
        // Five ticks are 0.5 s of real time but 0.1 s of scaled time. With linear easing over 1 s,
        // those are also the expected values.
        rt.Time.TimeScale = 0.2f;
        rt.Tweens.Float(0, 1, 1f, v => scaled = v).SetEase(Ease.Linear);
        rt.Tweens.Float(0, 1, 1f, v => real = v).SetEase(Ease.Linear).SetIgnoreTimeScale();
        for (int i = 0; i < 5; i++) rt.Tick(Frame);
        Assert.Equal(0.1f, scaled, 3);
        Assert.Equal(0.5f, real, 3);
    }

    [Fact]
    public void Completing_the_tweens_bound_to_an_object_jumps_them_to_the_end_without_callbacks()
    {
        var rt = new SceneRuntime();
        var bar = rt.Create("bar");
        float bound = 0, free = 0;
        int done = 0;
        rt.Tweens.Float(0, 1, 1f, v => bound = v).BindTo(bar).OnComplete(() => done++);
        rt.Tweens.Float(0, 1, 1f, v => free = v);
        rt.Tick(Frame);
        // The return value counts the tweens that were completed: the bound one, and not the free
        // one beside it.
        Assert.Equal(1, rt.Tweens.CompleteBoundTo(bar));
        Assert.Equal(1f, bound);
        Assert.Equal(0, done);
        Assert.True(free < 1f);
        Assert.Equal(1, rt.Tweens.RunningCount);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_quietly()
    {
        var rt = new SceneRuntime();
        var obj = rt.Create("mover");
        int done = 0;
        var tween = rt.Tweens.Position(obj.Transform, new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        rt.Tick(Frame);
        rt.Destroy(obj);
        // Two seconds of ticks, twice the tween's length, so a tween that had survived its object
        // would have completed and raised done.
        for (int i = 0; i < 20; i++) rt.Tick(Frame);
        Assert.False(tween.IsActive);
        Assert.Equal(0, done);
        Assert.Equal(0, rt.ExceptionCount);
    }

    [Fact]
    public void A_stale_handle_cannot_touch_the_pooled_tween_that_replaced_it()
    {
        var rt = new SceneRuntime();
        float a = 0, b = 0;
        // Shorter than one frame, so the first tick takes it straight to its end value of 1.
        var first = rt.Tweens.Float(0, 1, 0.05f, v => a = v);
        rt.Tick(Frame);
        rt.Tick(Frame); // the first tween's object has been returned to the pool
        var second = rt.Tweens.Float(0, 1, 1f, v => b = v).SetEase(Ease.Linear);
        // The first handle may now point at the object the second tween is using. Kill must notice
        // that the handle is out of date and do nothing, or the second tween would stop at 0.
        first.Kill();
        rt.Tick(Frame);
        Assert.True(second.IsActive);
        Assert.Equal(0.1f, b, 3);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_the_tween_dropped()
    {
        var rt = new SceneRuntime();
        // The setter throws on every call, so one exception after two ticks shows that the tween
        // was dropped at the first.
        rt.Tweens.Float(0, 1, 1f, _ => throw new InvalidOperationException("bad setter"));
        rt.Tick(Frame);
        rt.Tick(Frame);
        Assert.Equal(1, rt.ExceptionCount);
        Assert.Equal(0, rt.Tweens.RunningCount);
    }

    // A tween whose state is part of a scene (a behaviour, an object, a transform) ends quietly with that object;
    // one on plain state runs on.
    [Theory]
    [InlineData("behaviour")]
    [InlineData("object")]
    [InlineData("transform")]
    public void A_tween_on_a_scene_s_state_stops_quietly_when_its_object_is_destroyed(string state)
    {
        var rt = new SceneRuntime();
        var obj = rt.Create("glider");
        var probe = obj.AddBehaviour<Core.Probe>();
        int writes = 0, plainWrites = 0;
        // An array belongs to no scene object, so its tween is the control that must keep running.
        var counter = new int[1];
        switch (state)
        {
            // These overloads take the state as their first argument. No BindTo is called, so the
            // tween has to find the owning object from the state itself.
            case "behaviour": rt.Tweens.Float(probe, 0f, 1f, 1f, (_, _) => writes++); break;
            case "object": rt.Tweens.Float(obj, 0f, 1f, 1f, (_, _) => writes++); break;
            default: rt.Tweens.Vector(obj.Transform, Vector4.Zero, Vector4.One, 1f, (_, _) => writes++); break;
        }
        rt.Tweens.Float(counter, 0f, 1f, 1f, (_, _) => plainWrites++);
        rt.Tick(Frame);
        // Shows that the tween was really running before its object is destroyed; otherwise the
        // unchanged count below would prove nothing.
        Assert.Equal(1, writes);

        rt.Destroy(obj);
        rt.Tick(Frame);
        rt.Tick(Frame);

        Assert.Equal(1, writes);
        // One tick before the destruction and two after it. At 0.3 s of 1 s this tween is also the
        // one still counted as running.
        Assert.Equal(3, plainWrites);
        Assert.Equal(1, rt.Tweens.RunningCount);
        Assert.Equal(0, rt.ExceptionCount);
        Assert.Equal(0, rt.Log.ErrorCount);
    }
}
