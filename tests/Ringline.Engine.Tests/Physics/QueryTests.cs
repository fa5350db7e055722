/*
 * Checks ray casts and box overlaps against the physics world: what they hit, what they skip and
 * in which order results come. Scenes are built with the shared helpers, then queried through
 * rt.Physics with layer masks and distance limits. Some queries run before any tick, others after
 * the blocks have settled. Expected values come from the geometry of the boxes.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using static Ringline.Engine.Tests.Physics.PhysicsScene;

namespace Ringline.Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(2f, 3f)]
    [InlineData(-4f, -1.5f)]
    [InlineData(0f, 0f)]
    public void A_ray_through_a_screen_point_hits_the_floor_there_and_a_mask_without_the_floor_misses(float x, float z)
    {
        using var rt = new SceneRuntime();
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var floor = Floor(rt);
        var camObj = rt.Create("Camera");
        camObj.Transform.Position = new Vector3(0, 10, -10);
        camObj.Transform.LookAt(Vector3.Zero);
        var cam = camObj.AddBehaviour<Camera>();
        var target = new Vector3(x, 0, z);
        Vector3 screen = cam.WorldToScreenPoint(target);
        // Completes a round trip: the floor point is projected to the screen, its depth is
        // dropped, and the ray through the remaining two coordinates must come back to the same
        // point.
        Ray ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(rt.Physics.Raycast(ray, out var hit, layerMask: 1 << FloorLayer));
        Assert.True(Vector3.Distance(target, hit.Point) < 1e-2f, $"hit {hit.Point}, expected {target}");
        Assert.Same(floor, hit.SceneObject);
        Assert.Null(hit.Body);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.Equal(Vector3.Distance(ray.Origin, hit.Point), hit.Distance, 3);

        // The inverted mask admits all layers but the floor's, and nothing else stands in the
        // ray's way.
        Assert.False(rt.Physics.Raycast(ray, out _, layerMask: ~(1 << FloorLayer)));
        // At half the distance the ray ends in mid-air, so the limit must turn the hit into a
        // miss.
        Assert.False(rt.Physics.Raycast(ray, out _, maxDistance: hit.Distance * 0.5f));
    }

    [Fact]
    public void An_unlimited_ray_reaches_far_colliders_and_rays_from_inside_a_collider_skip_it()
    {
        using var rt = new SceneRuntime();
        var far = rt.Create("Far");
        far.Transform.Position = new Vector3(0, 0, 50_000);
        far.AddBehaviour(new BoxCollider { Size = new Vector3(2) });
        var room = rt.Create("Room");
        // This box spans -2 to 2 around the origin, so the rays below start inside it and must
        // pass through it without a hit.
        room.AddBehaviour(new BoxCollider { Size = new Vector3(4) });

        Assert.True(rt.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Same(far, hit.SceneObject);
        // The near face is at 50,000 - 1. Floats at this size are about 0.004 apart, so the
        // comparison is made in whole units.
        Assert.Equal(49_999f, hit.Distance, 0);
        Assert.False(rt.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 1000f));
        // A ray without a direction is answered with a miss, not an exception.
        Assert.False(rt.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
    }

    [Fact]
    public void A_box_overlap_returns_the_blocks_inside_in_a_stable_order_and_respects_mask_and_rotation()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var inside = new List<SceneObject>();
        for (int i = 0; i < 3; i++) inside.Add(Block(rt, "In" + i, new Vector3(-1 + i, 0.2f, 0.5f)));
        Block(rt, "Out", new Vector3(4, 0.2f, 0));
        var sameLayerElsewhere = Block(rt, "Corner", new Vector3(2.4f, 0.2f, 2.4f));
        var other = rt.Create("Post");
        other.Transform.Position = new Vector3(0, 0.5f, -0.5f);
        other.AddBehaviour(new CapsuleCollider { Radius = 0.1f, Height = 1f }); // default layer 0
        Run(rt, 30);

        var found = new List<Collider>();
        // The size is given as half extents: the box covers x from -2 to 2 and z from -1 to 1.
        // That holds the row of three and leaves out the blocks at x = 4 and at (2.4, 2.4). The
        // floor overlaps too, but the mask excludes it.
        int n = rt.Physics.OverlapBox(Vector3.Zero, new Vector3(2, 1, 1), Quaternion.Identity, 1 << BlockLayer, found);
        Assert.Equal(3, n);
        Assert.Equal(new[] { "In0", "In1", "In2" }, found.Select(c => c.SceneObject.Name));

        // The added 1 is the bit of layer 0, which brings in the post. It comes last because it
        // was created after the blocks; the reused list holds only the new results.
        n = rt.Physics.OverlapBox(Vector3.Zero, new Vector3(2, 1, 1), Quaternion.Identity, (1 << BlockLayer) | 1, found);
        Assert.Equal(new[] { "In0", "In1", "In2", "Post" }, found.Select(c => c.SceneObject.Name));

        // The same box turned 45 degrees about y reaches the corner block along its long axis and misses the row's ends.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        // The long axis now points along +x and +z. The corner block lies 2.4 * 1.414 = 3.4 along
        // it, within the half length of 4, while In0 is about 1.06 to the side of a box only 0.3
        // wide to each side.
        n = rt.Physics.OverlapBox(new Vector3(0, 0, 0), new Vector3(0.3f, 1, 4), turned, 1 << BlockLayer, found);
        Assert.Contains(sameLayerElsewhere.GetBehaviour<Collider>(), found);
        Assert.DoesNotContain(inside[0].GetBehaviour<Collider>(), found);

        var array = new Collider[2];
        // Three blocks match but the array has room for two: the call fills it, returns the number
        // written and does not throw.
        Assert.Equal(2, rt.Physics.OverlapBox(Vector3.Zero, new Vector3(2, 1, 1), Quaternion.Identity, array, 1 << BlockLayer));
        Assert.Equal("In0", array[0].SceneObject.Name);

        // A block that is destroyed is gone from queries at once.
        rt.Destroy(inside[1]);
        rt.Physics.OverlapBox(Vector3.Zero, new Vector3(2, 1, 1), Quaternion.Identity, 1 << BlockLayer, found);
        Assert.Equal(new[] { "In0", "In2" }, found.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void Colliders_on_children_move_with_their_body_and_are_found_where_the_body_is()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var root = rt.Create("Cart");
        root.Transform.Position = new Vector3(0, 1, 0);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var body = root.AddBehaviour<RigidBody>();
        var wheel = rt.Create("Wheel", root);
        wheel.Transform.LocalPosition = new Vector3(0, 0, 1); // turned 90 degrees: world +x
        wheel.AddBehaviour(new SphereCollider { Radius = 0.3f });
        Run(rt, 1);

        // Aimed at x = 1, where the turned child should be; the single tick of falling does not
        // move it sideways.
        Assert.True(rt.Physics.Raycast(new Ray(new Vector3(1, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(wheel, hit.SceneObject);
        // The hit names the child that owns the collider, but the body of its parent, so code that
        // pushes what it hits acts on the whole cart.
        Assert.Same(body, hit.Body);
        Assert.Same(body, wheel.GetBehaviour<Collider>()!.AttachedBody);
    }
}
