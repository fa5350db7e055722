/*
 * Checks how a rigid body and its transform drive each other while it is hidden, shown, kinematic,
 * dynamic or destroyed. A test builds a small scene with the shared Floor and Block builders,
 * changes the body or its scene object between ticks, then reads back position, velocity or the
 * world's body count. The ticks matter: the physics world acts on those changes as the runtime
 * steps. The using declaration disposes the runtime at the end of a test, so no scene outlives it.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using static Ringline.Engine.Tests.Physics.PhysicsScene;

namespace Ringline.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_hidden_block_shown_at_a_throwing_point_starts_there_and_flies_along_its_impulse()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var block = Block(rt, "Block", new Vector3(5, 3, 5));
        block.SetActive(false);
        Run(rt, 30);
        Assert.Equal(new Vector3(5, 3, 5), block.Transform.Position); // hidden: no physics

        block.Transform.Position = new Vector3(-4, 1.5f, 0);
        block.SetActive(true);
        var body = block.GetBehaviour<RigidBody>()!;
        body.ApplyImpulse(new Vector3(14, 0, 0));
        Assert.Equal(14f, body.Velocity.X, 3); // mass 1: the change of momentum is the change of speed
        rt.Tick(Frame);

        // One step at 14 units per second covers 14 / 60 = 0.233, so x should be near -3.767; the
        // bounds allow a tenth of that step either way.
        Assert.InRange(block.Transform.Position.X, -4f + 14f * Frame * 0.9f, -4f + 14f * Frame * 1.1f);
        rt.Tick(Frame);
        Assert.True(block.Transform.Position.Y < 1.5f, $"gravity acts: {block.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_limb_made_dynamic_falls_and_made_kinematic_again_follows_its_transform()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var limb = rt.Create("Limb");
        limb.Transform.Position = new Vector3(0, 2, 0);
        limb.AddBehaviour(new CapsuleCollider { Radius = 0.1f, Height = 0.6f });
        var body = limb.AddBehaviour(new RigidBody { IsKinematic = true });
        Run(rt, 30);
        Assert.Equal(2f, limb.Transform.Position.Y, 4); // held where its transform says

        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        Run(rt, 90);
        Assert.True(limb.Transform.Position.Y < 0.3f, $"fell: {limb.Transform.Position}");

        body.IsKinematic = true;
        for (int i = 0; i < 30; i++)
        {
            // The last pass has i = 29, which gives y = 1 + 0.58 = 1.58. The 0.03 allowed below
            // for the body is a little more than one pass's rise of 0.02.
            limb.Transform.Position = new Vector3(0, 1 + i * 0.02f, 0);
            rt.Tick(Frame);
        }
        Assert.Equal(1.58f, limb.Transform.Position.Y, 3); // the world no longer writes it back
        Assert.True(MathF.Abs(body.Position.Y - 1.58f) < 0.03f, $"the body keeps up: {body.Position}");
    }

    [Fact]
    public void Torque_spins_a_block_up_to_its_cap_and_gravity_can_be_switched_off()
    {
        using var rt = new SceneRuntime();
        var block = Block(rt, "Block", new Vector3(0, 5, 0));
        var body = block.GetBehaviour<RigidBody>()!;
        body.UseGravity = false;
        // 0.5 / 0.027 is about 18.7 rad/s², so one step of 1/60 s should give roughly 0.31 rad/s,
        // above the 0.1 floor of the check.
        body.AddTorque(new Vector3(0, 0.5f, 0)); // inertia of a 0.4 cube of mass 1 is about 0.027
        rt.Tick(Frame);
        float w = body.AngularVelocity.Y;
        Assert.True(w > 0.1f && w < body.MaxAngularSpeed, $"a small torque over one step: {w}");

        body.AddTorque(new Vector3(90, 90, 90)); // a large torque on a light body is capped
        rt.Tick(Frame);
        Assert.InRange(body.AngularVelocity.Length(), body.MaxAngularSpeed * 0.98f, body.MaxAngularSpeed + 0.001f);
        Run(rt, 30);
        Assert.Equal(5f, block.Transform.Position.Y, 3);
    }

    [Fact]
    public void Destroyed_and_hidden_bodies_leave_the_world_and_a_scene_load_empties_it()
    {
        var scenes = new SceneCatalog();
        scenes.Add(0, "Ring", rt =>
        {
            Floor(rt);
            Block(rt, "A", new Vector3(0, 1, 0));
            Block(rt, "B", new Vector3(1, 1, 0));
            var mover = rt.Create("Mover");
            mover.AddBehaviour<CharacterController>();
        });
        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = scenes });
        rt.LoadSceneNow(0);
        rt.Tick(Frame);
        // The floor, A, B and the mover make four, so a static collider and a character controller
        // count as bodies too.
        Assert.Equal(4, rt.Physics.BodyCount);

        rt.Destroy(rt.Find("A")!);
        rt.Find("B")!.SetActive(false);
        rt.Tick(Frame);
        Assert.Equal(2, rt.Physics.BodyCount);
        // The ray runs down the line where A stood. The floor and the mover also lie on that line,
        // so the mask keeps only the block layer; without it they would be hit and hide the
        // answer.
        bool hitSomething = rt.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, layerMask: 1 << BlockLayer);
        Assert.False(hitSomething, hitSomething ? $"hit {hit.SceneObject} at {hit.Point}" : "");

        rt.LoadSceneNow(0);
        rt.Tick(Frame);
        Assert.Equal(4, rt.Physics.BodyCount); // the old scene's bodies are all gone, the new ones are in
    }
}
