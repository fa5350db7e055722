using System.Numerics;
using Ringline.Engine.Navigation;

namespace Ringline.Engine.Tests.Navigation;

public class NavigationMeshTests
{
    private const float Radius = 0.3f;

    // An 8 x 8 ring floor at height 0.5 with 0.5 x 0.5 posts on its corners: a walker of radius 0.3 keeps its
    // centre within 3.7 of the middle and outside [3.45, 4.55] around each post on both axes.
    private static NavigationMesh Ring() => NavigationMesh.RingFloor(new Vector3(0, 0.5f, 0), 8f, 0.5f);

    [Theory]
    [InlineData(1f, 2f, -2f, 1f, -2f)]        // walkable: unchanged, only put on the floor height
    [InlineData(20f, 0f, 0f, 3.7f, 0f)]       // beyond the ropes: onto the line the walker may reach
    [InlineData(0f, -3f, -9f, 0f, -3.7f)]
    [InlineData(3.6f, 0f, 3.5f, 3.6f, 3.45f)] // inside a post: out through the nearest side
    [InlineData(-3.5f, 0f, 3.6f, -3.45f, 3.6f)]
    [InlineData(10f, 0f, 9f, 3.7f, 3.45f)]    // beyond a post's corner: the nearest corner of the notch
    public void Closest_point_keeps_walkable_points_and_moves_the_rest_onto_the_floor(float x, float y, float z, float ex, float ez)
    {
        var mesh = Ring();
        Vector3 p = mesh.ClosestPoint(new Vector3(x, y, z), Radius);
        Assert.Equal(ex, p.X, 3);
        Assert.Equal(ez, p.Z, 3);
        Assert.Equal(0.5f, p.Y);
        Assert.True(mesh.Contains(p, Radius), $"{p} should be walkable");
    }

    [Fact]
    public void Bad_sizes_are_refused_with_a_clear_message_and_non_finite_points_land_on_the_floor()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => new NavigationMesh(Vector3.Zero, 0f, 8f));
        Assert.Contains("width must be a positive length", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Ring().AddBlockedArea(Vector3.Zero, 1f, float.NaN));
        var mesh = Ring();
        Assert.False(mesh.Contains(new Vector3(float.NaN, 0, 0)));
        Assert.True(mesh.Contains(mesh.ClosestPoint(new Vector3(float.PositiveInfinity, 0, 0), Radius), Radius));
    }

    [Fact]
    public void A_path_goes_around_a_blocked_area_by_the_shorter_side_and_every_leg_is_clear()
    {
        var mesh = new NavigationMesh(Vector3.Zero, 8f, 8f);
        mesh.AddBlockedArea(Vector3.Zero, 1f, 1f);
        var path = new NavigationPath();
        Vector3 from = new(-3, 0, 0.2f), to = new(3, 0, 0.2f);

        Assert.False(mesh.IsClear(from, to, Radius));
        Assert.True(mesh.FindPath(from, to, Radius, path));

        Assert.Equal(3, path.Count); // two corners of the grown post, then the destination
        Assert.Equal(to, path.End);
        Vector3 previous = path.Start;
        for (int i = 0; i < path.Count; i++)
        {
            Assert.True(mesh.IsClear(previous, path[i], Radius), $"leg {i} runs through the post");
            Assert.True(mesh.Contains(path[i], Radius));
            if (i < path.Count - 1) Assert.True(path[i].Z > 0.8f, "the start and goal lie on the +z side, so that side is shorter");
            previous = path[i];
        }
        // The shortest way round is a little longer than the straight line and hugs the post.
        Assert.InRange(path.Length, 6.05f, 6.6f);

        Assert.True(mesh.FindPath(new Vector3(-3, 0, 2), new Vector3(3, 0, 2), Radius, path));
        Assert.Equal(1, path.Count); // a clear line needs no corners
    }

    [Fact]
    public void A_destination_walled_off_from_the_start_gives_a_straight_path_and_false()
    {
        var mesh = new NavigationMesh(Vector3.Zero, 8f, 8f);
        mesh.AddBlockedArea(new Vector3(0, 0, 0), 0.4f, 8f); // a wall from rope to rope
        var path = new NavigationPath();
        Assert.False(mesh.FindPath(new Vector3(-2, 0, 0), new Vector3(2, 0, 0), Radius, path));
        Assert.Equal(1, path.Count);
        Assert.Equal(2f, path.End.X, 3);
    }
}
