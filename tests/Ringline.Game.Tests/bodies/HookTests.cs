/*
 * Drives the fight's state hooks, its limb-copying joint and its ragdoll set-up in live runtimes,
 * and checks what they leave on animators, fighters and bodies. Two tests step the whole fight
 * through the fixture; the others build a small scene between BeginBuild and EndBuild and tick it
 * before the first check. Time passes only through ticks and the fixture's steps, so every wait is
 * counted in frames.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.bodies;

public class HookTests
{
    [Fact]
    public void A_side_figure_cheers_after_a_random_wait_of_at_most_5_s_and_the_cheer_ends_with_its_idle()
    {
        using var f = new FightFixture();
        bool cheered = false;
        // The budget is 5.2 s turned into frames, a little over the 5 s limit, and stepping stops
        // at the first frame in which the cheer shows.
        Assert.True(f.StepUntil(() =>
        {
            cheered |= f.ThrowerAnim.CurrentState(0).IsName("Cheer");
            return cheered;
        }, (int)(5.2f / FightFixture.Frame)));
        // Leaving the idle state for the cheer turned "rally" off again.
        Assert.False(f.ThrowerAnim.GetBool("rally"));
    }

    [Fact]
    public void The_cheer_s_wait_runs_on_after_its_state_has_been_left()
    {
        using var rt = new SceneRuntime(new RuntimeOptions { Seed = 3 });
        var c = new AnimationController("crowd").AddBool("rally");
        var layer = c.AddLayer("base");
        layer.AddState("Crowd Idle", new AnimationClip("idle", 1f, loop: true)).AddHook(new goRandom());
        // This state has no hook, so a rally that comes on here can only stem from the wait begun
        // in Crowd Idle.
        layer.AddState("Elsewhere", new AnimationClip("elsewhere", 1f, loop: true));
        rt.BeginBuild();
        var figure = rt.Create("Figure");
        var anim = figure.AddBehaviour(new AnimationPlayer { Controller = c });
        figure.AddBehaviour<callCourotine>();
        rt.EndBuild();
        rt.Tick(1f / 60f);

        anim.Play("Elsewhere");
        rt.Tick(1f / 60f);
        // The wait must still be running at this point, or the loop below would end at once and
        // prove nothing.
        Assert.False(anim.GetBool("rally"));

        // Allows 306 ticks, just over 5 s, and stops early once the bool is set.
        for (int i = 0; i < 5.1f * 60f && !anim.GetBool("rally"); i++) rt.Tick(1f / 60f);
        Assert.True(anim.GetBool("rally"));
        Assert.True(anim.CurrentState(0).IsName("Elsewhere"));
    }

    [Fact]
    public void The_exchange_hook_sets_both_fighters_idle_whichever_controller_leaves_the_state()
    {
        using var f = new FightFixture();
        f.PlayerState.PlayerState = playerState.pState.attack;
        f.Opponent.enemyStates = enemyManager.eStates.attack;
        f.Game.fightDown = true;
        f.EnemyAnim.SetBool("hit", true);
        f.EnemyAnim.SetBool("takeHit", true);

        // Only the enemy's animator is passed in, yet the player's state must be reset as well.
        new check().OnStateExit(f.EnemyAnim, 0);

        Assert.Equal(playerState.pState.idle, f.PlayerState.PlayerState);
        Assert.Equal(enemyManager.eStates.idle, f.Opponent.enemyStates);
        Assert.False(f.EnemyAnim.GetBool("hit") || f.EnemyAnim.GetBool("takeHit"));
        // The checks at 2.9 s and 3.1 s of game time bracket the moment the flag drops.
        f.StepGameSeconds(2.9f);
        Assert.True(f.Game.fightDown);
        f.StepGameSeconds(0.2f);
        Assert.False(f.Game.fightDown);
    }

    [Fact]
    public void A_limb_joint_targets_the_animated_limb_s_turn_from_where_it_started_undone()
    {
        using var rt = new SceneRuntime();
        rt.BeginBuild();
        var animated = rt.Create("Animated Arm");
        animated.Transform.LocalRotation = Rotations.Euler(10f, 0f, 0f);
        var limb = rt.Create("Physical Arm");
        limb.AddBehaviour(new RigidBody());
        limb.AddBehaviour(new BoxCollider());
        var joint = limb.AddBehaviour<TargetRotationJoint>();
        var copy = limb.AddBehaviour(new copyLimb { targetLimb = animated });
        rt.EndBuild();
        rt.Tick(1f / 60f);
        Assert.True(Rotations.Angle(Rotations.Euler(10f, 0f, 0f), copy.targetInitialRotation) < 0.01f);

        animated.Transform.LocalRotation = Rotations.Euler(40f, 0f, 0f);
        rt.Tick(1f / 60f);

        // Both turns are about x, so they combine to 10 - 40 = -30 degrees, the value copyRotation
        // must also return.
        Quaternion expected = Quaternion.Inverse(Rotations.Euler(40f, 0f, 0f)) * Rotations.Euler(10f, 0f, 0f);
        Assert.True(Rotations.Angle(expected, joint.TargetRotation) < 0.01f);
        Assert.True(Rotations.Angle(Rotations.Euler(-30f, 0f, 0f), copy.copyRotation()) < 0.01f);
    }

    [Fact]
    public void Body_parts_inactive_at_the_start_take_no_blocks_and_stay_out_of_the_ragdoll()
    {
        using var rt = new SceneRuntime();
        rt.BeginBuild();
        var fighter = rt.Create("Fighter");
        var model = rt.Create("Model", fighter);
        var anim = model.AddBehaviour<AnimationPlayer>();
        rt.Create("Puppet", fighter);
        var arm = rt.Create("Arm", fighter);
        arm.AddBehaviour(new RigidBody { IsKinematic = true });
        var spare = rt.Create("Spare", fighter);
        spare.AddBehaviour(new RigidBody { IsKinematic = true });
        // Switched off before EndBuild, so the part is already inactive when the ragdoll and
        // Manager gather bodies.
        spare.SetActive(false);
        var ragdoll = fighter.AddBehaviour(new myRagdoll { anim = anim });
        fighter.AddBehaviour(new Manager { myRagdoll = ragdoll });
        rt.EndBuild();
        rt.Tick(1f / 60f);

        Assert.NotNull(arm.GetBehaviour<getTrigger>());
        Assert.Null(spare.GetBehaviour<getTrigger>());
        // Two bodies exist under the fighter, so a single entry means the spare was passed over.
        Assert.Single(ragdoll.allRb);
        Assert.Single(fighter.GetBehaviour<Manager>()!.rb);
    }
}
