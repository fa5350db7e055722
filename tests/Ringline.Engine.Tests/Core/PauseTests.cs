/*
 * Checks which parts of a SceneRuntime stand still during a pause and that they carry on
 * afterwards without a jump. Counter stands for ordinary behaviours and PauseWatcher for those
 * that opt in to running while paused. The main test plays half a second, takes a snapshot, ticks
 * two seconds while paused, compares, and then resumes for one second. The other test loads a
 * scene during a pause.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Tweening;

namespace Ringline.Engine.Tests.Core;

/// <summary>A paused game: real time goes on, game time and everything that runs on it stand still.</summary>
public class PauseTests
{
    private const float Frame = 1f / 60f;

    private sealed class Counter : Behaviour
    {
        public int Frames, LateFrames, Scheduled, RoutineSteps;
        protected override void OnFrame() => Frames++;
        protected override void OnLateFrame() => LateFrames++;
        public void Ring() => Scheduled++;

        /// <summary>
        /// Never ends by itself, so RoutineSteps grows by one each time the runtime resumes it and
        /// shows whether routines are moving.
        /// </summary>
        public IEnumerator<Wait> Steps()
        {
            while (true)
            {
                RoutineSteps++;
                yield return Wait.NextFrame;
            }
        }
    }

    private sealed class PauseWatcher : Behaviour
    {
        public int Frames, LateFrames, FirstFrames;
        /// <summary>
        /// The opt-in that keeps first-frame, frame and late-frame callbacks coming during a pause.
        /// </summary>
        protected override bool RunsWhilePaused => true;
        protected override void OnFirstFrame() => FirstFrames++;
        protected override void OnFrame() => Frames++;
        protected override void OnLateFrame() => LateFrames++;
    }

    [Fact]
    public void While_paused_game_time_physics_calls_routines_tweens_and_frame_ticks_stand_still_and_resume_where_they_were()
    {
        using var rt = new SceneRuntime();
        var counter = rt.Create("counter").AddBehaviour<Counter>();
        var watcher = rt.Create("watcher").AddBehaviour<PauseWatcher>();
        var ball = rt.Create("ball");
        ball.Transform.Position = new Vector3(0, 10, 0);
        ball.AddBehaviour(new SphereCollider { Radius = 0.5f });
        ball.AddBehaviour<RigidBody>();
        var slider = rt.Create("slider");
        rt.Tweens.Position(slider.Transform, new Vector3(10, 0, 0), 2f);
        var unscaled = rt.Create("unscaled");
        // Ignoring the time scale does not mean ignoring a pause: this tween must stop with the
        // others.
        rt.Tweens.Position(unscaled.Transform, new Vector3(10, 0, 0), 2f).SetIgnoreTimeScale();
        counter.Schedule(nameof(Counter.Ring), 1f);
        counter.StartRoutine(counter.Steps());
        // Half a second leaves everything unfinished: the tweens last 2 s and the call is due at 1
        // s, so a leak during the pause would show.
        for (int i = 0; i < 30; i++) rt.Tick(Frame);

        rt.Pause();
        // Compared as a whole and without tolerance after the paused ticks, so even a tiny drift
        // in time or position fails.
        var before = (rt.Time.TimeAsDouble, counter.Frames, counter.LateFrames, counter.RoutineSteps, Ball: ball.Transform.Position, Slider: slider.Transform.Position, Unscaled: unscaled.Transform.Position);
        int watched = watcher.Frames;
        double real = rt.Time.UnscaledTimeAsDouble;
        for (int i = 0; i < 120; i++) rt.Tick(Frame);
        Assert.True(rt.Time.IsPaused);
        Assert.Equal(0f, rt.Time.DeltaTime);
        Assert.Equal(before, (rt.Time.TimeAsDouble, counter.Frames, counter.LateFrames, counter.RoutineSteps, ball.Transform.Position, slider.Transform.Position, unscaled.Transform.Position));
        Assert.Equal(0, counter.Scheduled); // due 1 s of game time after the start, and only 0.5 s had passed
        // 120 ticks of 1/60 s add two seconds of real time, pause or not.
        Assert.Equal(real + 2.0, rt.Time.UnscaledTimeAsDouble, 3);
        Assert.Equal(watched + 120, watcher.Frames);
        Assert.Equal(watcher.Frames, watcher.LateFrames);

        // A behaviour made while paused that runs while paused starts; another waits for the game to run.
        var late = rt.Create("late watcher").AddBehaviour<PauseWatcher>();
        var lateCounter = rt.Create("late counter").AddBehaviour<Counter>();
        rt.Tick(Frame);
        Assert.Equal((1, 1), (late.FirstFrames, late.Frames));
        Assert.Equal(0, lateCounter.Frames);

        rt.Resume();
        // Game time goes from 0.5 s to 1.5 s, past the 1 s mark, so the scheduled call rings once.
        for (int i = 0; i < 60; i++) rt.Tick(Frame);
        Assert.False(rt.Time.IsPaused);
        Assert.Equal(before.TimeAsDouble + 1.0, rt.Time.TimeAsDouble, 3);
        Assert.Equal(1, counter.Scheduled);
        Assert.Equal(before.Frames + 60, counter.Frames);
        Assert.Equal(60, lateCounter.Frames);
        Assert.True(ball.Transform.Position.Y < before.Ball.Y);
        Assert.True(slider.Transform.Position.X > before.Slider.X);
        Assert.True(unscaled.Transform.Position.X > before.Unscaled.X);
    }

    [Fact]
    public void Loading_a_scene_ends_a_pause_and_clears_the_offer_of_one()
    {
        var scenes = new SceneCatalog().Add(0, "a", rt => rt.Create("a")).Add(1, "b", rt => rt.Create("b"));
        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = scenes });
        rt.LoadSceneNow(0);
        rt.PauseAvailable = true;
        rt.Pause();
        // The request is made while paused, and the next tick must still carry it out.
        rt.LoadScene(1);
        rt.Tick(Frame);
        Assert.Equal(1, rt.CurrentSceneIndex);
        Assert.False(rt.IsPaused);
        Assert.False(rt.PauseAvailable);
        // Clearing the flag is not enough; game time must really advance on the next tick.
        double time = rt.Time.TimeAsDouble;
        rt.Tick(Frame);
        Assert.True(rt.Time.TimeAsDouble > time);
    }
}
