/*
 * Pins down when states change and what the pose and hooks do meanwhile: cross-fades, interrupted
 * fades, triggers and exit times. Each test builds a small graph whose clips hold a constant
 * angle, so the measured yaw directly tells how far a blend has come. Requests and parameters set
 * between ticks take effect on the next one. A transition's first tick shows the new state at its
 * start, while a requested fade already moves on by that tick. The tick counts rely on this and
 * keep clear of exact boundaries.
 */
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Animation;

public class TransitionTests
{
    /// <summary>
    /// Seconds per tick. Float sums of 0.1 are not exact, which is why the checks use ranges or
    /// stop a tick short of or beyond a limit.
    /// </summary>
    private const float Frame = 0.1f;

    private static void Run(SceneRuntime rt, int frames)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    [Fact]
    public void A_cross_fade_blends_over_a_fraction_of_the_state_being_left_and_reaches_its_target()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("boxer");
        var layer = c.AddLayer("base");
        layer.AddState("Idle", Clips.Hold("idle", 2f, true, 0f, "Spine"));
        layer.AddState("Knocked Out", Clips.Hold("ko", 1f, false, 80f, "Spine"));
        var f = new Figure(rt, c);
        Run(rt, 3);

        f.Player.CrossFade("Knocked Out", 0.25f); // a quarter of idle's 2 s: 0.5 s
        Assert.True(f.Player.CurrentState(0).IsName("Idle")); // takes effect at the animation stage
        // 0.2 of the 0.5 s have passed, a blend of 0.4, so the spine should be near 0.4 x 80 = 32
        // degrees.
        Run(rt, 2);
        Assert.True(f.Player.IsInTransition(0));
        Assert.True(f.Player.NextState(0).IsName("Knocked Out"));
        Assert.InRange(f.Player.CurrentState(0).NormalizedTime, 0.24f, 0.26f); // idle played on: 0.5 s of 2
        Assert.InRange(f.Yaw("Spine"), 25f, 40f); // 0.4 of the way from 0 to 80 degrees

        // Six ticks in total make 0.6 s, one tick more than the fade needs.
        Run(rt, 4);
        Assert.False(f.Player.IsInTransition(0));
        Assert.True(f.Player.CurrentState(0).IsName("Knocked Out"));
        Assert.Equal(80f, f.Yaw("Spine"), 2);

        // A cross-fade to the state a fade already leads to does not start over.
        f.Player.CrossFade("Idle", 0.5f);
        Run(rt, 1);
        // Idle is about 0.1 s in at this point. A restarted fade would read the same again after
        // the next tick, while one that carries on reads about 0.2 s, so a strict "greater" tells
        // them apart.
        float before = f.Player.NextState(0).NormalizedTime;
        f.Player.CrossFade("Idle", 0.5f);
        Run(rt, 1);
        Assert.True(f.Player.NextState(0).NormalizedTime > before);
    }

    [Fact]
    public void Hooks_enter_at_the_start_of_a_fade_exit_at_its_end_and_an_instant_switch_exits_first()
    {
        var rt = new SceneRuntime();
        var journal = new List<string>();
        var c = new AnimationController("hooks").AddBool("go");
        var layer = c.AddLayer("base");
        // The hooks share one list, so it records the order of calls across states and not just
        // how many each state got.
        var a = layer.AddState("A", Clips.Hold("a", 1f, true, 0f, "Hips")).AddHook(new JournalHook(journal, "A"));
        var b = layer.AddState("B", Clips.Hold("b", 1f, true, 20f, "Hips")).AddHook(new JournalHook(journal, "B"));
        layer.AddState("C", Clips.Hold("c", 1f, true, 40f, "Hips")).AddHook(new JournalHook(journal, "C"));
        a.AddTransition(b).WhenTrue("go").WithDuration(0.3f);
        var f = new Figure(rt, c);

        Run(rt, 1);
        Assert.Equal(new[] { "enter:A@0" }, journal);
        f.Player.SetBool("go", true);
        // B is entered as the fade begins while A has not left yet, so for the length of a fade
        // both states count as active.
        Run(rt, 1);
        Assert.Equal(new[] { "enter:A@0", "enter:B@0" }, journal);
        Run(rt, 2);
        Assert.Equal(2, journal.Count); // still fading
        // The fade stood at about 0.2 of its 0.3 s before; two more ticks complete it, and only
        // then does A exit.
        Run(rt, 2);
        Assert.Equal(new[] { "enter:A@0", "enter:B@0", "exit:A@0" }, journal);

        // Without a fade there is no overlap, so B's exit is recorded before C's entry, the
        // reverse of the order above.
        f.Player.Play("C");
        Run(rt, 1);
        Assert.Equal(new[] { "enter:A@0", "enter:B@0", "exit:A@0", "exit:B@0", "enter:C@0" }, journal);
        Assert.Equal(40f, f.Yaw("Hips"), 2);
    }

    [Fact]
    public void A_fade_cut_short_fades_on_from_the_held_pose_and_the_state_it_left_exits_at_once()
    {
        var rt = new SceneRuntime();
        var journal = new List<string>();
        var c = new AnimationController("cut");
        var layer = c.AddLayer("base");
        layer.AddState("A", Clips.Hold("a", 1f, true, 0f, "Hips")).AddHook(new JournalHook(journal, "A"));
        layer.AddState("B", Clips.Hold("b", 1f, true, 60f, "Hips")).AddHook(new JournalHook(journal, "B"));
        layer.AddState("C", Clips.Hold("c", 1f, true, -60f, "Hips")).AddHook(new JournalHook(journal, "C"));
        var f = new Figure(rt, c);
        Run(rt, 1);
        // This call takes seconds, so the length of the clip being left plays no part.
        f.Player.CrossFadeInSeconds("B", 1f);
        Run(rt, 5); // half way: about 30 degrees
        float held = f.Yaw("Hips");
        Assert.InRange(held, 25f, 35f);

        // The new fade starts from the mixed pose of about 30 degrees, not from A or B. After one
        // tick it has covered a tenth of the 90 degrees to -60, which gives about 21.
        f.Player.CrossFadeInSeconds("C", 1f);
        Run(rt, 1);
        // A leaves as soon as its fade is cut short. B stays active as the state now being left
        // and exits only when C's fade is complete.
        Assert.Equal(new[] { "enter:A@0", "enter:B@0", "exit:A@0", "enter:C@0" }, journal);
        Assert.InRange(f.Yaw("Hips"), held - 15f, held - 5f); // no jump: a tenth of the way from the held pose
        Run(rt, 10);
        Assert.Equal(-60f, f.Yaw("Hips"), 2);
        Assert.Equal("exit:B@0", journal[^1]);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_used_up()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("jab").AddTrigger("punch").AddTrigger("idle");
        var layer = c.AddLayer("base");
        var idle = layer.AddState("Idle", Clips.Hold("idle", 1f, true, 0f, "ArmR"));
        var jab = layer.AddState("Jab", Clips.Hold("jab", 0.3f, false, 50f, "ArmR").AddEvent(0.1f, "Blood"));
        // The only condition is the trigger, and taking the transition clears it. A bool in its
        // place would start the jab again after each return to Idle.
        idle.AddTransition(jab).WhenTriggered("punch").WithDuration(0f);
        jab.AddTransition(idle).AtExitTime(1f).WithDuration(0f);
        // Applies from whichever state is playing, Idle included, which is what the case further
        // down relies on.
        layer.AddAnyStateTransition(idle).WhenTriggered("idle").WithDuration(0f);
        var f = new Figure(rt, c);
        Run(rt, 2);

        f.Player.SetTrigger("punch");
        // Setting a trigger only records it. It stays set until a tick lets a transition use it.
        Assert.True(f.Player.IsTriggerSet("punch"));
        Run(rt, 1);
        Assert.True(f.Player.CurrentState(0).IsName("Jab"));
        Assert.False(f.Player.IsTriggerSet("punch"));
        // Two seconds are enough for several jabs of 0.3 s, so a single "Blood" shows the trigger
        // was used only once.
        Run(rt, 20);
        Assert.Equal(1, f.Receiver.Count("Blood")); // one jab, back to idle, no second one
        Assert.True(f.Player.CurrentState(0).IsName("Idle"));

        // Asking for the state that already plays uses the trigger up instead of leaving it for later.
        f.Player.SetTrigger("idle");
        Run(rt, 1);
        Assert.False(f.Player.IsTriggerSet("idle"));
        f.Player.SetTrigger("punch");
        // The jab is about 0.1 s into its 0.3 s, so it cannot have ended by itself; finding Idle
        // here would mean the old trigger had fired.
        Run(rt, 2);
        Assert.True(f.Player.CurrentState(0).IsName("Jab")); // not cut short by a stale "idle"

        // A reset trigger fires nothing.
        Run(rt, 10);
        f.Player.SetTrigger("punch");
        f.Player.ResetTrigger("punch");
        Run(rt, 5);
        Assert.True(f.Player.CurrentState(0).IsName("Idle"));
        // Both come from the two jabs above; the trigger that was reset before a tick adds none.
        Assert.Equal(2, f.Receiver.Count("Blood"));
    }

    [Fact]
    public void Exit_times_wait_for_the_end_of_a_clip_or_for_the_next_pass_of_a_loop()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("exit").AddBool("cheer");
        var layer = c.AddLayer("base");
        var fight = layer.AddState("Fight", Clips.Hold("fight", 1f, false, 10f, "Hips"));
        var idle = layer.AddState("Idle", Clips.Hold("idle", 1f, true, 0f, "Hips"));
        var cheer = layer.AddState("Cheer", Clips.Hold("cheer", 1f, true, 90f, "Hips"));
        fight.AddTransition(idle).AtExitTime(1f).WithDuration(0f);
        // Both conditions must hold together: "cheer" is true and the playhead passes the middle
        // of a pass.
        idle.AddTransition(cheer).WhenTrue("cheer").AtExitTime(0.5f).WithDuration(0f);
        var f = new Figure(rt, c);

        // 0.9 s is still short of the clip's end. The next two ticks go past it, so rounding
        // around exactly 1 s cannot decide the result.
        Run(rt, 9);
        Assert.True(f.Player.CurrentState(0).IsName("Fight"));
        Run(rt, 2);
        Assert.True(f.Player.CurrentState(0).IsName("Idle"));

        // Idle is at about 0.1; "cheer" set at 0.7 misses this pass's 0.5 and waits for the next one.
        Run(rt, 6);
        f.Player.SetBool("cheer", true);
        // Idle goes from about 0.7 to 1.3: into a new pass, but not yet at its middle, 1.5. The
        // three ticks after that reach about 1.6 and let the transition through.
        Run(rt, 6);
        Assert.True(f.Player.CurrentState(0).IsName("Idle"));
        Run(rt, 3);
        Assert.True(f.Player.CurrentState(0).IsName("Cheer"));
    }
}
