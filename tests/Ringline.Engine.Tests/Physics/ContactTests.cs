/*
 * Checks which contacts are reported, to whom, in what order and with what data. The tests place
 * blocks, kinematic parts and trigger zones, tick the runtime, then compare the journals that
 * ContactLog behaviours have filled. An entry reads "listener>other", so one touching pair gives
 * two entries when both sides have a log. Whole journals are compared where a repeated or extra
 * contact must fail the test, and a single entry is looked up where others are expected too.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using static Ringline.Engine.Tests.Physics.PhysicsScene;

namespace Ringline.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_thrown_block_lands_on_the_floor_and_reports_its_first_contact_once()
    {
        using var rt = new SceneRuntime();
        var floor = Floor(rt);
        var floorLog = floor.AddBehaviour<ContactLog>();
        var block = Block(rt, "Block", new Vector3(-3, 1.5f, 0));
        var body = block.GetBehaviour<RigidBody>()!;
        body.ApplyImpulse(new Vector3(3, 2, 0)); // mass 1: 3 units/s sideways, 2 up

        Run(rt, 180);

        var log = block.GetBehaviour<ContactLog>()!;
        // The block goes on touching the floor for the rest of the three seconds, yet the journal
        // holds one entry: the start of a contact is told, not its continuation. A second report
        // after a bounce would fail here too.
        Assert.Equal(new[] { "Block>Floor" }, log.Journal);
        Assert.Equal(new[] { "Floor>Block" }, floorLog.Journal);
        var c = log.Contacts[0];
        // The contact is described from the listener's side: Body is the block's own, and
        // OtherBody is null because the floor has no rigid body.
        Assert.Same(body, c.Body);
        Assert.Null(c.OtherBody);
        Assert.False(c.IsTrigger);
        Assert.True(c.Normal.Y > 0.9f, $"the floor pushes the block up, normal {c.Normal}");
        Assert.InRange(c.PointCount, 1, 4);
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        // Both sides hear of the same contact with opposite normals, each pointing towards the
        // listener: up for the block, down for the floor.
        Assert.Equal(-c.Normal, floorLog.Contacts[0].Normal);
        // The block flew, landed to the right of where it started and now rests on the floor, written back to its transform.
        Assert.True(block.Transform.Position.X > -2f, $"x {block.Transform.Position.X}");
        // A cube of edge 0.4 rests with its centre at 0.2, so this allows 0.05 either way.
        Assert.InRange(block.Transform.Position.Y, 0.15f, 0.25f);
        Assert.True(body.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Contacts_of_one_step_arrive_in_registration_order_and_the_order_repeats()
    {
        // Builds a new runtime and journal on each call, so the two drops share nothing and equal
        // lists mean the order is repeatable.
        static List<string> Drop(bool reversedPlacement)
        {
            using var rt = new SceneRuntime();
            var journal = new List<string>();
            Floor(rt).AddBehaviour(new ContactLog { Journal = journal });
            // Same height for all, so they land in the same step; x placement must not decide the order.
            for (int i = 0; i < 5; i++)
            {
                // Runs -4, -2, 0, 2, 4, or the same from 4 down. The spacing of 2 keeps cubes of
                // edge 0.4 from touching each other, so the floor is the only thing they meet.
                float x = reversedPlacement ? 4 - 2 * i : -4 + 2 * i;
                Block(rt, "B" + i, new Vector3(x, 1f, 0), journal);
            }
            Run(rt, 90);
            return journal;
        }

        var first = Drop(false);
        // Floor registered first, so each pair is told to the floor, then to the block; pairs in block order.
        var expected = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            expected.Add("Floor>B" + i);
            expected.Add($"B{i}>Floor");
        }
        Assert.Equal(expected, first);
        // B0 now lands on the far right instead of the far left, but is still told first: creation
        // order decides, not position.
        Assert.Equal(expected, Drop(true));
    }

    [Fact]
    public void A_kinematic_part_moved_by_its_transform_touches_a_resting_block_and_pushes_it()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var block = Block(rt, "Block", new Vector3(0, 0.2f, 0));
        var fist = rt.Create("Fist");
        // A radius of 0.2 at height 0.25 leaves 0.05 under the fist, so the floor stays out of its
        // journal.
        fist.Transform.Position = new Vector3(-2, 0.25f, 0);
        fist.AddBehaviour(new SphereCollider { Radius = 0.2f });
        fist.AddBehaviour(new RigidBody { IsKinematic = true });
        var fistLog = fist.AddBehaviour<ContactLog>();
        Run(rt, 120); // the block settles and rests

        for (int i = 0; i < 90; i++)
        {
            // The surfaces meet when the fist's centre reaches x = -0.4, after about 54 of the 90
            // steps. The rest carry it to x = 0.7, so a block that is really pushed ends well
            // beyond the 0.3 checked below.
            fist.Transform.Position += new Vector3(0.03f, 0, 0); // 1.8 units per second, as an animation would
            rt.Tick(Frame);
        }

        Assert.Equal(new[] { "Fist>Block" }, fistLog.Journal);
        // Only looked up, because the block's journal also holds its contact with the floor.
        Assert.Contains("Block>Fist", block.GetBehaviour<ContactLog>()!.Journal);
        Assert.True(block.Transform.Position.X > 0.3f, $"the fist shoved the block, x {block.Transform.Position.X}");
        // The body may trail by about one step of 0.03, so the tolerance is a little wider than
        // that.
        Assert.True(MathF.Abs(fist.GetBehaviour<RigidBody>()!.Position.X - fist.Transform.Position.X) < 0.05f, "the kinematic body keeps up with its transform");
    }

    [Theory]
    [InlineData(true)]  // a kinematic body part's trigger, as on a fighter
    [InlineData(false)] // a static trigger volume
    public void A_trigger_reports_the_block_once_but_does_not_push_it(bool kinematicTrigger)
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var block = Block(rt, "Block", new Vector3(0, 0.2f, 0));
        var zone = rt.Create("Zone");
        zone.Transform.Position = new Vector3(kinematicTrigger ? -2 : 0, 0.55f, 0); // clear of the floor
        zone.AddBehaviour(new BoxCollider { Size = new Vector3(0.6f, 1, 0.6f), IsTrigger = true });
        if (kinematicTrigger) zone.AddBehaviour(new RigidBody { IsKinematic = true });
        var zoneLog = zone.AddBehaviour<ContactLog>();
        // The static zone already overlaps the block, so its contact begins during this settling
        // time. The moving zone is still 2 units away and begins its contact in the loop below.
        Run(rt, 60);
        Vector3 rest = block.Transform.Position;

        for (int i = 0; i < 60; i++)
        {
            // 60 steps of 0.05 take the zone from x = -2 to 1. It overlaps the block while its
            // centre is between -0.5 and 0.5, so it enters, passes and leaves within the loop.
            if (kinematicTrigger) zone.Transform.Position += new Vector3(0.05f, 0, 0); // passes right through the block
            rt.Tick(Frame);
        }

        Assert.Equal(new[] { "Zone>Block" }, zoneLog.Journal);
        var c = zoneLog.Contacts[0];
        Assert.True(c.IsTrigger);
        Assert.True(MathF.Abs(c.Point.X) < 0.6f && c.Point.Y > -0.05f && c.Point.Y < 0.6f, $"the point is where the two meet: {c.Point}");
        if (kinematicTrigger) Assert.True(c.Normal.X < -0.5f, $"coming from the left, the zone is pushed back left: {c.Normal}");
        Assert.Contains("Block>Zone", block.GetBehaviour<ContactLog>()!.Journal);
        // A solid part sweeping through would have carried the block along; a trigger may only
        // report it, so the block must still be where it settled.
        Assert.True(Vector3.Distance(rest, block.Transform.Position) < 0.02f, $"the block stayed put: {rest} -> {block.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_trigger_sees_static_scenery_and_a_static_trigger_sees_nothing_static()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var foot = rt.Create("Foot");
        // A radius of 0.2 at height 0.1 reaches 0.1 below the floor's surface, and the foot lies
        // inside the zone as well, so both overlaps exist from the start.
        foot.Transform.Position = new Vector3(0, 0.1f, 0);
        foot.AddBehaviour(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        foot.AddBehaviour(new RigidBody { IsKinematic = true });
        var footLog = foot.AddBehaviour<ContactLog>();
        var zone = rt.Create("Zone");
        zone.AddBehaviour(new BoxCollider { Size = new Vector3(1, 1, 1), IsTrigger = true });
        var zoneLog = zone.AddBehaviour<ContactLog>();

        Run(rt, 10);

        // A trigger with a kinematic body is told about static colliders, the floor before the
        // zone because the floor was created first.
        Assert.Equal(new[] { "Foot>Floor", "Foot>Zone" }, footLog.Journal);
        Assert.Equal(new[] { "Zone>Foot" }, zoneLog.Journal); // the zone overlaps the floor too, but both are static
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_without_contacts()
    {
        using var rt = new SceneRuntime();
        rt.Physics.SetLayersCollide(FloorLayer, BlockLayer, false);
        // Asked with the layers swapped, to show that the setting holds for the pair in either
        // order.
        Assert.False(rt.Physics.LayersCollide(BlockLayer, FloorLayer));
        Floor(rt);
        var block = Block(rt, "Block", new Vector3(0, 1, 0));
        Run(rt, 60);
        Assert.True(block.Transform.Position.Y < -2f);
        Assert.Empty(block.GetBehaviour<ContactLog>()!.Journal);
        // Layers are used as bits of a 32-bit mask, so 31 is the highest and 32 must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.Physics.SetLayersCollide(32, 0, true));
    }

    [Fact]
    public void A_failing_listener_is_logged_and_every_contact_of_the_step_is_still_told_even_after_a_destroy()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var block = Block(rt, "Block", new Vector3(0, 0.5f, 0));
        // Fetched before the run, because the block is destroyed during it and can no longer be
        // looked up in the scene afterwards.
        var log = block.GetBehaviour<ContactLog>()!;
        // A fighter's two parts reach the block in one step; the first takes it (destroys it) and throws.
        var taken = new List<string>();
        // Each part reaches from 0.3 to 0.05 of the middle line, while the block extends to 0.2,
        // so both overlap it by 0.15 in the same step.
        SceneObject Part(string name, float x)
        {
            var part = rt.Create(name);
            part.Transform.Position = new Vector3(x, 0.5f, 0);
            part.AddBehaviour(new SphereCollider { Radius = 0.25f, IsTrigger = true });
            part.AddBehaviour(new RigidBody { IsKinematic = true });
            part.AddBehaviour(new ContactLog
            {
                Throw = name == "Left",
                OnBegin = c =>
                {
                    // Block sets the "Power" tag, so contacts with anything else neither count as
                    // taking it nor destroy anything.
                    if (!c.Other.SceneObject.CompareTag("Power")) return;
                    // Destroy marks the object at once, so the second part of the same step sees
                    // "late" although its contact is still delivered.
                    taken.Add(name + (c.Other.IsDestroyed ? " late" : " takes"));
                    rt.Destroy(c.Other.SceneObject);
                },
            });
            return part;
        }
        Part("Left", -0.3f);
        Part("Right", 0.3f);

        Run(rt, 3);

        // Left was created first and is told first. Its exception comes after the callback has
        // run, and must not keep the contact from reaching Right.
        Assert.Equal(new[] { "Left takes", "Right late" }, taken);
        Assert.Contains("Block>Left", log.Journal); // the block hears of its contacts although it was destroyed first
        Assert.Contains("Block>Right", log.Journal);
        // One failing call gives one log entry, so the failure is neither lost nor repeated in
        // later steps.
        Assert.Equal(1, rt.Log.Count("listener failure"));
        Assert.DoesNotContain(rt.Objects, o => o.Name == "Block");
    }

    [Fact]
    public void A_block_growing_in_while_it_rests_does_not_report_its_floor_contact_again()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var block = Block(rt, "Block", new Vector3(0, 0.2f, 0));
        // Half scale makes the edge 0.2, so the block starts 0.1 above the floor, drops and rests
        // with its centre near 0.1.
        block.Transform.LocalScale = new Vector3(0.5f);
        Run(rt, 30);
        for (int i = 1; i <= 24; i++)
        {
            // Grows evenly to exactly full size: i = 12 gives 0.75, an edge of 0.3. The centre has
            // to rise from 0.1 to 0.2 as it grows, and the contact must survive that without
            // beginning anew.
            block.Transform.LocalScale = new Vector3(0.5f + 0.5f * i / 24f);
            rt.Tick(Frame);
        }
        Run(rt, 30);

        Assert.Equal(new[] { "Block>Floor" }, block.GetBehaviour<ContactLog>()!.Journal);
        Assert.InRange(block.Transform.Position.Y, 0.15f, 0.25f); // a full-size 0.4 box resting on the floor

        // Shrunk and grown in again: its shape takes each new size in place, so the growing costs nothing per step.
        long bytes = AllocationProbe.FewestBytes(() =>
        {
            // The first loop shrinks from 1 to 0.5 and the second grows back to 1, so the measured
            // action ends at the scale it started from and can be repeated under the same
            // conditions.
            for (int i = 0; i <= 24; i++)
            {
                block.Transform.LocalScale = new Vector3(1f - 0.5f * i / 24f);
                rt.Tick(Frame);
            }
            for (int i = 1; i <= 24; i++)
            {
                block.Transform.LocalScale = new Vector3(0.5f + 0.5f * i / 24f);
                rt.Tick(Frame);
            }
        });
        Assert.Equal(0, bytes);
        Run(rt, 30);
        Assert.InRange(block.Transform.Position.Y, 0.15f, 0.25f);
    }
}
