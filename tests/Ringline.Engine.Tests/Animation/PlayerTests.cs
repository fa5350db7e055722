/*
 * Exercises the player across controller swaps, shared rigs, disabling, state hooks and misuse,
 * and measures what it allocates. Most graphs come from Fighter, a two-state controller that each
 * test may extend, override or hand to several figures. A test sets parameters or swaps the
 * controller, runs frames, then reads the state, the bone angles and the received events.
 * Parameter writes and swaps can be read back at once, while states and poses follow on the next
 * tick. The allocation tests also depend on call order, because code has to run once before its
 * bytes are counted.
 */
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Animation;

public class PlayerTests
{
    /// <summary>
    /// Seconds per tick, so ten ticks make one pass of the one-second clips used here.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>
    /// Ticks the whole runtime, so every figure living in it advances, not just the one a test is
    /// looking at.
    /// </summary>
    private static void Run(SceneRuntime rt, int frames)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    /// <summary>The fighters' shared graph: "hit" leads from Idle to a fight clip, which returns at its end.</summary>
    private static AnimationController Fighter(out AnimationClip attack)
    {
        attack = Clips.Hold("attack", 1f, false, 45f, "ArmR", "ArmL");
        // No transition reads "playerHit" or "x". They are there so that tests can see float
        // values survive a swap, and "x" also feeds a blend tree later on.
        var c = new AnimationController("fighter").AddBool("hit").AddFloat("playerHit").AddFloat("x");
        var layer = c.AddLayer("base");
        // Added first, which makes it the state a new player starts in.
        var idle = layer.AddState("Idle", Clips.Hold("idle", 1f, true, 0f, "ArmR", "ArmL"));
        var fight = layer.AddState("Fight A", attack);
        // There is no exit time, so the switch happens on the first tick that sees "hit" true.
        idle.AddTransition(fight).WhenTrue("hit").WithDuration(0f);
        // Nothing here clears "hit". If it stays true, the figure goes back to the fight clip
        // after returning to Idle.
        fight.AddTransition(idle).AtExitTime(1f).WithDuration(0f);
        return c;
    }

    [Fact]
    public void Swapping_to_an_override_and_back_keeps_parameters_states_and_playheads_and_swaps_the_clips()
    {
        var rt = new SceneRuntime();
        var controller = Fighter(out var attack);
        var beingHit = Clips.Hold("being hit", 1f, false, -30f, "ArmR", "ArmL").AddEvent(0.5f, "Blood");
        var fighting = new AnimationOverride(controller, "fighting").Override("attack", beingHit);
        var f = new Figure(rt, controller);
        f.Player.SetFloat("playerHit", 2f);
        f.Player.SetBool("hit", true);
        // The first tick enters "Fight A" at its start and two more bring it to about 0.2 s, far
        // enough in for a lost playhead to show.
        Run(rt, 3);
        Assert.True(f.Player.CurrentState(0).IsName("Fight A"));
        float time = f.Player.CurrentState(0).NormalizedTime;
        Assert.Equal(45f, f.Yaw("ArmR"), 2);

        // No tick separates the swap from the three checks after it, so the exact comparison of
        // the playhead proves the assignment itself neither restarts nor advances the state.
        f.Player.Controller = fighting;
        Assert.True(f.Player.GetBool("hit"));
        Assert.Equal(2f, f.Player.GetFloat("playerHit"));
        Assert.Equal(time, f.Player.CurrentState(0).NormalizedTime);
        Run(rt, 1);
        Assert.True(f.Player.CurrentState(0).IsName("Fight A"));
        Assert.Equal(-30f, f.Yaw("ArmR"), 2); // the override's clip plays in the same state
        // With the tick before, this moves the playhead from about 0.2 to 0.6 s. It passes the
        // replacement's event at 0.5 once, and the clip's end is still far off.
        Run(rt, 3);
        Assert.Equal(1, f.Receiver.Count("Blood"));

        // Changed while the override is active, to show that both directions of the swap carry the
        // current value, not one remembered from before.
        f.Player.SetFloat("playerHit", 3f);
        f.Player.Controller = controller;
        Run(rt, 1);
        Assert.Equal(3f, f.Player.GetFloat("playerHit"));
        Assert.True(f.Player.GetBool("hit"));
        Assert.Equal(45f, f.Yaw("ArmR"), 2);
        // Swapping away leaves the override's own table intact; it is looked up by the clip that
        // was replaced.
        Assert.Same(beingHit, fighting.ReplacementFor(attack));
    }

    [Fact]
    public void An_override_bound_ahead_is_switched_to_and_played_without_allocating_and_as_one_bound_on_the_switch()
    {
        var rt = new SceneRuntime();
        var controller = Fighter(out _);
        var beingHit = Clips.Hold("being hit", 1f, false, -30f, "ArmR", "ArmL");
        var fighting = new AnimationOverride(controller, "fighting").Override("attack", beingHit);
        // Three separate figures are needed because binding happens once for each: one to run the
        // code beforehand, one prepared and one not. None is given a common rig, so they do not
        // take bindings from each other.
        var warm = new Figure(rt, controller);
        var ahead = new Figure(rt, controller);
        var onSwitch = new Figure(rt, controller);
        Run(rt, 2);
        // Preparing must have no visible effect, so the active controller and the arm's angle are
        // checked before anything is switched.
        ahead.Player.Prepare(fighting);
        Assert.Same(controller, ahead.Player.Controller);
        Assert.Equal(0f, ahead.Yaw("ArmR"), 2);

        // One switch, a frame of the fight clip and back: the first figure runs the code once, the prepared one
        // builds nothing, the other binds the override on the switch.
        long Switch(Figure f)
        {
            // The counter covers this thread only, so tests running in parallel on other threads
            // do not disturb it. The tick inside the measured stretch also advances the two other
            // figures, so their frames have to be free of allocations too.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Player.Controller = fighting;
            f.Player.SetBool("hit", true);
            Run(rt, 1);
            f.Player.Controller = controller;
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        warm.Player.Prepare(fighting);
        // The result is dropped on purpose: this call pays for whatever the first run of the code
        // costs. It must stay ahead of the two measured calls.
        Switch(warm);
        Assert.Equal(0, Switch(ahead));
        // The counterpart to the zero above. If the unprepared figure also cost nothing, the zero
        // would not show that Prepare did any work.
        Assert.True(Switch(onSwitch) > 0);

        // Prepared or not, the switch plays the same.
        foreach (var f in new[] { ahead, onSwitch })
        {
            // Each figure is still in "Fight A" from its own Switch call, only a few ticks into a
            // one-second clip, so one tick is enough to show the override's pose.
            f.Player.Controller = fighting;
            Run(rt, 1);
            Assert.True(f.Player.CurrentState(0).IsName("Fight A"));
            Assert.Equal(-30f, f.Yaw("ArmR"), 2);
        }
    }

    [Fact]
    public void Figures_on_one_rig_bind_a_controller_once_between_them_and_still_play_apart()
    {
        var rt = new SceneRuntime();
        var controller = Fighter(out _);
        var fighting = new AnimationOverride(controller, "fighting").Override("attack", Clips.Hold("being hit", 1f, false, -30f, "ArmR", "ArmL"));
        // Passing the same rig object is what lets the figures share a binding. "alone" is made
        // without it and serves as the yardstick.
        var rig = Figure.NewRig();
        var first = new Figure(rt, controller, "first", rig);
        var second = new Figure(rt, controller, "second", rig);
        var alone = new Figure(rt, controller, "alone");

        static long Binding(Figure f)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Prepares the controller the figure already has, before any tick, so the bytes
            // counted are those of the binding and not of playing.
            f.Player.Prepare(f.Player.Controller!);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The calls run from left to right, and the order matters: the first builds what the
        // second reuses. "alone" goes last, when the code has already run, so its cost is not
        // inflated by a first call.
        long firstBytes = Binding(first), secondBytes = Binding(second), aloneBytes = Binding(alone);
        // The second takes what the first built: well under what a figure of its own rig spends.
        Assert.True(secondBytes < aloneBytes * 2 / 3, $"{secondBytes} B against {aloneBytes} B alone ({firstBytes} B first)");

        // From here each figure gets different input: the first only "hit", the second only an
        // override and a float. Anything leaking through the shared binding would show up in the
        // other's state, parameter or pose.
        first.Player.SetBool("hit", true);
        second.Player.Controller = fighting;
        second.Player.SetFloat("playerHit", 2f);
        Run(rt, 2);
        Assert.True(first.Player.CurrentState(0).IsName("Fight A"));
        Assert.Equal(45f, first.Yaw("ArmR"), 2);
        Assert.True(second.Player.CurrentState(0).IsName("Idle"));
        Assert.Equal(0f, second.Player.GetFloat("playerHit") - 2f);
        Assert.Equal(0f, first.Player.GetFloat("playerHit"));
        // The same parameter now leads to -30 on one figure and 45 on the other, because each
        // one's controller decides which clip fills the state.
        second.Player.SetBool("hit", true);
        Run(rt, 1);
        Assert.Equal(-30f, second.Yaw("ArmR"), 2);
        Assert.Equal(45f, first.Yaw("ArmR"), 2);
    }

    [Fact]
    public void A_clip_target_the_first_figure_lacks_is_still_turned_on_a_figure_of_the_same_rig_that_has_it()
    {
        var rt = new SceneRuntime();
        var clip = Clips.Hold("wave", 1f, true, 60f, "ArmR", "Flag");
        var c = new AnimationController("waver");
        c.AddLayer("base").AddState("Wave", clip);
        var rig = Figure.NewRig();
        // The figure without the flag is made first, so that a target missing there must not be
        // recorded for the whole rig as missing.
        var bare = new Figure(rt, c, "bare", rig);
        var flagged = new Figure(rt, c, "flagged", rig);
        // Added before the first tick, under the arm. The check below reads its local rotation,
        // because its world heading would include the arm's own 60 degrees.
        var flag = rt.Create("Flag", flagged.Bone("ArmR").SceneObject);
        Run(rt, 2);
        Assert.Equal(60f, bare.Yaw("ArmR"), 2);
        Assert.Equal(60f, flagged.Yaw("ArmR"), 2);
        Assert.Equal(60f, Rotations.Yaw(flag.Transform.LocalRotation), 2);
    }

    [Fact]
    public void Swapping_to_another_graph_keeps_the_parameters_it_shares_and_starts_its_default_states()
    {
        var rt = new SceneRuntime();
        var journal = new List<string>();
        var first = Fighter(out _);
        // Each parameter covers one case: "x" and "hit" match in name and kind, "cheering" is new,
        // and "playerHit" matches in name only. "hit" starts true here, so reading false after the
        // swap can only be the carried value.
        var other = new AnimationController("victory").AddFloat("x").AddBool("hit", true).AddBool("cheering", true).AddBool("playerHit", true);
        other.AddLayer("base").AddState("Victory", Clips.Hold("victory", 1f, true, 90f, "Head")).AddHook(new JournalHook(journal, "Victory"));
        var f = new Figure(rt, first);
        f.Player.SetFloat("x", 0.4f);
        Run(rt, 2);

        f.Player.Controller = other;
        Assert.Equal(0.4f, f.Player.GetFloat("x"));
        Assert.False(f.Player.GetBool("hit"));     // shared by name and kind: carried over
        Assert.True(f.Player.GetBool("cheering")); // new: its start value
        Assert.True(f.Player.GetBool("playerHit")); // a float before, a bool now: its start value
        Run(rt, 1);
        Assert.True(f.Player.CurrentState(0).IsName("Victory"));
        Assert.Equal(new[] { "enter:Victory@0" }, journal);
        Assert.Equal(0f, f.Yaw("ArmR"), 2); // a rig bone the new graph does not animate goes back to rest
    }

    [Fact]
    public void A_disabled_player_stands_still_and_goes_on_where_it_stopped()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("sway");
        c.AddLayer("base").AddState("Sway", Clips.Sweep("sway", 1f, true, "Spine", 0f, 60f).AddEvent(0.55f, "Middle"));
        var f = new Figure(rt, c);
        Run(rt, 3);
        float time = f.Player.CurrentState(0).NormalizedTime;

        // Stopped at about 0.3 s. The five ticks that follow would carry a running clip past its
        // event at 0.55 and overwrite the angle set by hand.
        f.Player.Enabled = false;
        f.Bone("Spine").LocalRotation = Clips.Yaw(-20f); // the puppet holds the body now
        Run(rt, 5);
        Assert.Equal(time, f.Player.CurrentState(0).NormalizedTime);
        Assert.Equal(-20f, f.Yaw("Spine"), 2);
        Assert.Empty(f.Receiver.Journal);

        f.Player.Enabled = true;
        // Playing resumes from 0.3, not from the time that has passed: three ticks lead to 0.6,
        // over the event once, and to 0.6 x 60 = 36 degrees.
        Run(rt, 3);
        Assert.InRange(f.Player.CurrentState(0).NormalizedTime, 0.59f, 0.61f);
        Assert.Equal(1, f.Receiver.Count("middle"));
        Assert.Equal(36f, f.Yaw("Spine"), 1);
    }

    /// <summary>Leaving the throwing state turns "throw" off again, like the side figures' hook.</summary>
    private sealed class ThrowDone : StateHook
    {
        /// <summary>
        /// The exit call comes once the fade out of the state has finished. Clearing the parameter
        /// there stops Idle from finding it still true and throwing again.
        /// </summary>
        public override void OnStateExit(AnimationPlayer player, int layer) => player.SetBool("throw", false);
    }

    /// <summary>Receives the throw's release on the thrower's object.</summary>
    private sealed class Thrower : Behaviour
    {
        public int Spawns;
        /// <summary>
        /// The clip's event finds this method by its name, so the spelling has to match the string
        /// given to AddEvent.
        /// </summary>
        public void callSpawn() => Spawns++;
    }

    [Fact]
    public void A_hook_on_leaving_a_state_can_reset_the_parameter_that_led_there_so_it_plays_once()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("side figure").AddBool("throw");
        var layer = c.AddLayer("base");
        var idle = layer.AddState("Idle", Clips.Hold("idle", 1f, true, 0f, "Hips"));
        var toss = layer.AddState("Throw", Clips.Hold("throw", 0.6f, false, 70f, "ArmR").AddEvent(0.4f, "callSpawn")).AddHook(new ThrowDone());
        idle.AddTransition(toss).WhenTrue("throw").WithDuration(0.1f);
        toss.AddTransition(idle).AtExitTime(1f).WithDuration(0.1f);
        // A plain object instead of a Figure. Its children carry the names the clips target, and
        // the receiver sits on the same object as the player.
        var npc = rt.Create("npc");
        rt.Create("ArmR", npc);
        rt.Create("Hips", npc);
        var thrower = npc.AddBehaviour<Thrower>();
        var player = npc.AddBehaviour(new AnimationPlayer { Controller = c });

        player.SetBool("throw", true);
        // Three seconds leave time for several throws of 0.6 s, so a count of one shows the hook
        // really broke the loop.
        Run(rt, 30);
        Assert.Equal(1, thrower.Spawns);
        Assert.False(player.GetBool("throw"));
        Assert.True(player.CurrentState(0).IsName("Idle"));

        // A second request must work like the first, which shows the parameter was reset and not
        // blocked.
        player.SetBool("throw", true);
        Run(rt, 30);
        Assert.Equal(2, thrower.Spawns);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public void Step() => Steps++;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing_even_with_layers_a_blend_tree_events_and_fades()
    {
        var rt = new SceneRuntime();
        var c = Fighter(out _);
        var tree = new BlendTree2D("walk", "x", "z");
        tree.Add(Clips.Hold("stand", 0.8f, true, 0f, "Hips"), 0f, 0f);
        tree.Add(Clips.Hold("right", 0.8f, true, 20f, "Hips").AddEvent(0.1f, "Step"), 0.5f, 0f);
        tree.Add(Clips.Hold("ahead", 0.8f, true, -20f, "Hips").AddEvent(0.1f, "Step"), 0f, 0.5f);
        // The graph is extended before any figure plays it. Once in play it refuses such
        // additions, as the last check of this class shows.
        c.AddFloat("z");
        c.AddLayer("walk").AddState("Walk", tree);
        var f = new Figure(rt, c);
        var steps = f.Root.AddBehaviour<StepCounter>(); // counts without growing a list
        f.Player.SetBool("hit", true);
        void Step(int i)
        {
            // x runs from 0.3 to 0.5 and z from 0 to 0.3 in cycles of different length, so the
            // tree has to work out new weights nearly every frame.
            f.Player.SetFloat("x", 0.3f + (i % 5) * 0.05f);
            f.Player.SetFloat("z", (i % 7) * 0.05f);
            // Sends the base layer back to Idle while "hit" is still true, so fades and
            // transitions keep happening during the measurement.
            if (i % 25 == 0) f.Player.CrossFade("Idle", 0.2f, 0);
            // Drives the animation stage directly instead of a full tick, so the bytes counted
            // belong to animation alone.
            rt.Animation.Advance(1f / 60f);
        }
        for (int i = 0; i < 200; i++) Step(i); // every path once: bindings, fades, the first event calls

        int stepsBefore = steps.Steps;
        long allocated = AllocationProbe.FewestBytes(() =>
        {
            for (int i = 0; i < 200; i++) Step(i);
        });
        // Guards against an empty success: zero bytes would mean little if no event had fired
        // while they were counted.
        Assert.True(steps.Steps - stepsBefore >= 2, $"{steps.Steps - stepsBefore} steps");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Bad_names_are_reported_once_and_change_nothing()
    {
        var rt = new SceneRuntime();
        var f = new Figure(rt, Fighter(out _));
        // Repeating the mistakes over three frames separates "reported once" from "reported each
        // time"; each message must still be counted only once.
        for (int i = 0; i < 3; i++)
        {
            f.Player.SetBool("nope", true);
            f.Player.SetFloat("hit", 1f); // a bool, not a float
            f.Player.Play("Nowhere");
            rt.Tick(Frame);
        }
        Assert.Equal(1, rt.Log.Count("controller 'fighter' on 'Figure' has no parameter 'nope'"));
        Assert.Equal(1, rt.Log.Count("parameter 'hit' of controller 'fighter' on 'Figure' is a Bool, not a Float"));
        Assert.Equal(1, rt.Log.Count("controller 'fighter' on 'Figure' has no state 'Nowhere'"));
        // The float 1 written to this bool must not be converted to true; otherwise the figure
        // would have left Idle.
        Assert.False(f.Player.GetBool("hit"));
        Assert.True(f.Player.CurrentState(0).IsName("Idle"));
        // The cast is needed because the property can also hold an AnimationOverride. Changing a
        // controller that is already being played throws instead of altering it under its players.
        Assert.Throws<InvalidOperationException>(() => ((AnimationController)f.Player.Controller!).AddBool("late"));
    }
}
