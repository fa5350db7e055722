/*
 * Checks how a character controller moves against static boxes: standing, sliding, stepping,
 * climbing, falling, being pushed out and stopping at thin walls. Walker builds the mover and Walk
 * steers it through a temporary Drive behaviour, which calls SimpleMove once per frame callback
 * while the runtime ticks. Two tests call Move directly instead, to examine the outcome of a
 * single displacement. The expected positions follow from the mover's radius of 0.4 and the faces
 * of the boxes.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using static Ringline.Engine.Tests.Physics.PhysicsScene;

namespace Ringline.Engine.Tests.Physics;

public class CharacterControllerTests
{
    /// <summary>
    /// The centre sits at half the height (0.9 of 1.8), so the capsule's lowest point is the
    /// object's own position and Position.Y reads as the height of the feet.
    /// </summary>
    private static CharacterController Walker(SceneRuntime rt, Vector3 feet)
    {
        var obj = rt.Create("Walker");
        obj.Transform.Position = feet;
        return obj.AddBehaviour(new CharacterController { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
    }

    /// <summary>
    /// The driver lives on an object of its own and is destroyed afterwards, so a later Walk on the
    /// same mover does not add its speed to this one. The closing tick makes a call last frames + 1
    /// ticks.
    /// </summary>
    private static void Walk(SceneRuntime rt, CharacterController cc, Vector3 speed, int frames, List<CollisionFlags>? seen = null)
    {
        var mover = rt.Create("drive").AddBehaviour(new Drive { Mover = cc, Speed = speed, Seen = seen });
        Run(rt, frames);
        rt.Destroy(mover.SceneObject);
        rt.Tick(Frame);
    }

    private sealed class Drive : Behaviour
    {
        public CharacterController? Mover;
        public Vector3 Speed;
        public List<CollisionFlags>? Seen;

        protected override void OnFrame()
        {
            Mover!.SimpleMove(Speed);
            // Read after the move in the same callback, so the entry describes this frame's move
            // and not the one before.
            Seen?.Add(Mover.Flags);
        }
    }

    [Fact]
    public void It_stands_on_the_floor_and_slides_along_a_wall_it_walks_into_at_an_angle()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        Wall(rt, "Wall", new Vector3(0, 1, 1.5f), new Vector3(20, 2, 0.5f)); // near face at z = 1.25
        var cc = Walker(rt, new Vector3(0, 0.2f, 0));
        Walk(rt, cc, Vector3.Zero, 30);
        Assert.True(cc.IsGrounded);
        Assert.InRange(cc.Transform.Position.Y, -0.01f, 0.05f);

        var seen = new List<CollisionFlags>();
        Walk(rt, cc, new Vector3(2, 0, 2), 60, seen);

        Vector3 p = cc.Transform.Position;
        // The centre can come no nearer than one radius to the face: 1.25 - 0.4 = 0.85, with 0.01
        // of slack.
        Assert.True(p.Z < 1.25f - 0.4f + 0.01f, $"did not enter the wall: z {p.Z}");
        Assert.True(p.Z > 0.75f, $"reached the wall: z {p.Z}");
        // 60 frames at 2 units per second ask for 2 units along x, so passing 1.6 means the wall
        // took away little more than the z part of the motion.
        Assert.True(p.X > 1.6f, $"slid along it: x {p.X}");
        Assert.Contains(seen, f => (f & CollisionFlags.Sides) != 0);
        Assert.True(cc.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void It_steps_up_a_low_ledge_and_is_stopped_by_a_tall_one(float height, bool climbs)
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        // A centre at half the height rests the box on the floor, with its top at exactly the
        // given height.
        Wall(rt, "Ledge", new Vector3(3, height / 2f, 0), new Vector3(2, height, 4)); // from x = 2 to 4
        var cc = Walker(rt, new Vector3(0, 0.05f, 0));
        // 90 frames at 2 units per second ask for 3 units, enough to end on top of the ledge. A
        // blocked mover stops with its centre one radius before the face, at 2 - 0.4 = 1.6.
        Walk(rt, cc, new Vector3(2, 0, 0), 90);

        Vector3 p = cc.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, height - 0.01f, height + 0.05f);
            Assert.True(p.X > 2.5f, $"x {p.X}");
            Assert.True(cc.IsGrounded);
        }
        else
        {
            Assert.InRange(p.Y, -0.01f, 0.05f);
            Assert.InRange(p.X, 1.5f, 2f - 0.4f + 0.01f);
        }
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void It_walks_up_a_gentle_ramp_but_not_a_steep_one(float degrees, bool climbs)
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        // A long slab tilted about z, its lower edge buried at x = 1.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        Vector3 along = Vector3.Transform(Vector3.UnitX, tilt);
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        // From the foot at (1, 0, 0), go half the slab's length up the slope and half its
        // thickness down from the surface. The top face then passes through the foot, which the
        // height formula below relies on.
        Vector3 center = new Vector3(1, 0, 0) + along * 4f - up * 0.5f;
        Wall(rt, "Ramp", center, new Vector3(8, 1, 4), tilt);
        var cc = Walker(rt, new Vector3(-1, 0.05f, 0));
        Walk(rt, cc, new Vector3(2, 0, 0), 120);

        Vector3 p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Y > 0.5f && p.X > 2.5f, $"climbed: {p}");
            // Height of the slope under the mover: at x = 2.5 and 20 degrees it is 0.364 * 1.5 =
            // 0.55. A round end of radius 0.4 touches the slope beside its lowest point, so
            // resting feet sit about 0.026 above this line.
            float surface = MathF.Tan(degrees * MathF.PI / 180f) * (p.X - 1f);
            Assert.InRange(p.Y, surface - 0.25f, surface + 0.1f);
            Assert.True(cc.IsGrounded);
        }
        else Assert.True(p.Y < 0.35f, $"held at the foot of the slope: {p}");
    }

    [Fact]
    public void Under_simple_move_it_walks_off_an_edge_and_falls_into_a_hole()
    {
        using var rt = new SceneRuntime();
        Wall(rt, "Near", new Vector3(-3, -0.5f, 0), new Vector3(4, 1, 4)); // x from -5 to -1
        Wall(rt, "Far", new Vector3(4, -0.5f, 0), new Vector3(4, 1, 4));   // x from 2 to 6: a 3 wide hole between
        var cc = Walker(rt, new Vector3(-2, 0.05f, 0));
        Walk(rt, cc, new Vector3(1.5f, 0, 0), 60); // walks to x = -0.5, over the hole
        // The asked speed is now zero but SimpleMove is still called, so the drop must come from
        // the fall it builds up by itself.
        Walk(rt, cc, Vector3.Zero, 60);

        Assert.False(cc.IsGrounded);
        Assert.True(cc.Transform.Position.Y < -3f, $"fell: {cc.Transform.Position}");
        Assert.True(cc.Velocity.Y < -5f, $"falling faster and faster: {cc.Velocity}");
    }

    [Fact]
    public void A_mover_placed_inside_a_wall_is_pushed_out_by_its_next_move()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        Wall(rt, "Wall", new Vector3(1, 1, 0), new Vector3(1, 2, 4)); // near face at x = 0.5
        var cc = Walker(rt, new Vector3(0.3f, 0.05f, 0));             // the capsule reaches x = 0.7
        rt.Tick(Frame);

        // With no displacement asked for, resolving the overlap is the only reason for x to
        // change. The nearest free centre is 0.5 - 0.4 = 0.1.
        cc.Move(Vector3.Zero);

        Assert.InRange(cc.Transform.Position.X, 0.5f - 0.4f - 0.05f, 0.5f - 0.4f + 0.001f);
        Assert.InRange(cc.Transform.Position.Y, 0f, 0.06f);
    }

    [Fact]
    public void A_long_move_stops_at_a_thin_wall_instead_of_passing_it_and_bodies_see_the_mover()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        Wall(rt, "Thin", new Vector3(3, 1, 0), new Vector3(0.05f, 2, 4));
        var cc = Walker(rt, new Vector3(0, 0.05f, 0));
        rt.Tick(Frame);

        // The displacement of 10 is far longer than the wall's thickness of 0.05, so a check of
        // the end point alone would find free space. The path has to be swept, which stops the
        // centre at or before 3 - 0.025 - 0.4 = 2.575.
        var flags = cc.Move(new Vector3(10, 0, 0));

        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.InRange(cc.Transform.Position.X, 2.4f, 3f - 0.025f - 0.4f);
        rt.Tick(Frame);
        rt.Tick(Frame);
        // The ray starts above the mover's head and meets it before the floor. The collider it
        // reports is the controller itself, so no separate collider is needed for queries to find
        // a mover.
        Assert.True(rt.Physics.Raycast(new Ray(new Vector3(cc.Transform.Position.X, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(cc, hit.Collider);
    }
}
