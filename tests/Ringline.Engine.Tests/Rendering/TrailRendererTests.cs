/*
 * Drives a trail renderer frame by frame and checks which points it records, when it drops them
 * and what it hands over for drawing. MakeTrail builds the trail; Walk moves it and ticks, while
 * Wait only ticks, so the tests control both distance and time. Points are indexed from oldest to
 * newest, whereas vertices run from the head back to the oldest point. Points leave by age, by a
 * full ring, by Clear or by hiding the object.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The settings are all given before EndBuild. The minimum distance of 0.1 is well below the
    /// one unit that Walk moves per frame, so distance never holds back a point there.
    /// </summary>
    private static TrailRenderer MakeTrail(SceneRuntime rt, float lifetime, int maxPoints = 1024)
    {
        rt.BeginBuild();
        var trail = rt.Create("Trail").AddBehaviour<TrailRenderer>();
        trail.SegmentLifetime = lifetime;
        trail.MinVertexDistance = 0.1f;
        trail.MaxPoints = maxPoints;
        rt.EndBuild();
        return trail;
    }

    // One unit along x per frame: every frame leaves a point.
    private static void Walk(SceneRuntime rt, TrailRenderer trail, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The move comes before the tick, so the first recorded point lies at x = 1 and not at
            // the origin.
            trail.Transform.Position += Vector3.UnitX;
            rt.Tick(Frame);
        }
    }

    private static void Wait(SceneRuntime rt, int frames)
    {
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    [Fact]
    public void A_trail_made_after_another_was_destroyed_takes_over_its_points_and_starts_empty()
    {
        var rt = new SceneRuntime();
        var first = MakeTrail(rt, lifetime: 10f);
        Walk(rt, first, 20);
        rt.Destroy(first.SceneObject);
        // This tick lets a frame pass after the destruction and before the allocation count
        // begins.
        rt.Tick(Frame);

        // The count covers this thread alone, so tests running in parallel on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var second = MakeTrail(rt, lifetime: 10f);
        second.Transform.Position = new Vector3(0f, 5f, 0f);
        Walk(rt, second, 3);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Its own three points only, none of the first trail's.
        Assert.Equal(3, second.PointCount);
        // The first trail ran along y = 0, so a height of 5 shows that a point belongs to the
        // second.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(5f, second.GetPoint(i).Position.Y));
        // A ring of 1024 points takes 24 kB; the new object a few hundred bytes.
        Assert.True(bytes < 4 * 1024, $"the second trail allocated {bytes} bytes");
    }

    [Fact]
    public void Points_expire_after_the_segment_lifetime()
    {
        var rt = new SceneRuntime();
        var trail = MakeTrail(rt, 0.5f);
        Walk(rt, trail, 60);

        // Half a second at 60 frames a second is 30 points, one per frame; the range allows one
        // either way for rounding at the age limit.
        Assert.InRange(trail.PointCount, 29, 31);
        double now = rt.Time.TimeAsDouble;
        for (int i = 0; i < trail.PointCount; i++) Assert.True(now - trail.GetPoint(i).Time <= 0.5 + 1e-9);
        Assert.Equal(trail.Transform.Position, trail.GetPoint(trail.PointCount - 1).Position);

        // 40 frames are about 0.67 s, longer than the lifetime of 0.5 s, so every point from the
        // walk itself has run out.
        Wait(rt, 40);
        Assert.Equal(1, trail.PointCount); // only the resting place is left
        Assert.Equal(trail.Transform.Position, trail.GetPoint(0).Position);
    }

    [Fact]
    public void With_an_infinite_lifetime_points_never_expire_until_the_lifetime_is_shortened()
    {
        var rt = new SceneRuntime();
        var trail = MakeTrail(rt, float.PositiveInfinity);
        Walk(rt, trail, 100);
        Wait(rt, 600);
        Assert.Equal(100, trail.PointCount);
        Assert.Equal(new Vector3(1, 0, 0), trail.GetPoint(0).Position);

        // The end of a walk: the stroke's trail fades out within a few frames.
        trail.SegmentLifetime = 0.05f;
        // Four frames are about 0.067 s, just past the new lifetime of 0.05 s. The shorter
        // lifetime therefore applies to points already recorded, too.
        Wait(rt, 4);
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Clear_empties_the_trail_and_recording_starts_again_where_the_object_is()
    {
        var rt = new SceneRuntime();
        var trail = MakeTrail(rt, float.PositiveInfinity);
        Walk(rt, trail, 10);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        Assert.Equal(0, trail.VertexCount);

        // The move happens after Clear and before the tick, so the single new point must be at the
        // new place, with no link back to the walk.
        trail.Transform.Position = new Vector3(-5, 0.2f, 3);
        rt.Tick(Frame);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(-5, 0.2f, 3), trail.GetPoint(0).Position);
    }

    [Fact]
    public void Showing_a_hidden_trail_starts_a_fresh_one()
    {
        var rt = new SceneRuntime();
        var trail = MakeTrail(rt, float.PositiveInfinity);
        Walk(rt, trail, 10);
        // No tick falls between hiding and showing, so the change of state alone must drop the ten
        // old points.
        trail.SceneObject.SetActive(false);
        trail.SceneObject.SetActive(true);
        trail.Transform.Position = new Vector3(0, 0, 7);
        rt.Tick(Frame);
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(0, 0, 7), trail.GetPoint(0).Position);
    }

    [Fact]
    public void Points_are_at_least_the_minimum_distance_apart_and_the_head_is_drawn_first()
    {
        var rt = new SceneRuntime();
        var trail = MakeTrail(rt, float.PositiveInfinity);
        // Steps of 0.04 pass the minimum distance on every third frame (0.12 > 0.1). The first
        // point is at 0.04 and the tenth at 1.12, while the object stops at 1.20, only 0.08
        // further, so the head lies off the last point.
        for (int i = 0; i < 30; i++)
        {
            trail.Transform.Position += new Vector3(0.04f, 0, 0);
            rt.Tick(Frame);
        }
        for (int i = 1; i < trail.PointCount; i++)
            Assert.True(Vector3.Distance(trail.GetPoint(i).Position, trail.GetPoint(i - 1).Position) > 0.1f);

        Vector3 here = trail.Transform.Position;
        Assert.NotEqual(here, trail.GetPoint(trail.PointCount - 1).Position);
        // The extra vertex is the object's present position, drawn ahead of the recorded points so
        // that the trail reaches the object between two points.
        Assert.Equal(trail.PointCount + 1, trail.VertexCount);
        Assert.Equal(here, trail.GetVertex(0));
        Assert.Equal(trail.GetPoint(0).Position, trail.GetVertex(trail.VertexCount - 1));

        // Without emission the present position is no longer added, and only recorded points are
        // drawn.
        trail.Emitting = false;
        rt.Tick(Frame);
        Assert.Equal(trail.PointCount, trail.VertexCount);
    }

    [Fact]
    public void A_full_ring_gives_up_its_oldest_points()
    {
        var rt = new SceneRuntime();
        var trail = MakeTrail(rt, float.PositiveInfinity, maxPoints: 8);
        Walk(rt, trail, 20);
        Assert.Equal(8, trail.PointCount);
        // Twenty steps leave points at x = 1 to 20; a ring of eight keeps the newest, 13 to 20,
        // and index 0 is the oldest of those.
        for (int i = 0; i < 8; i++) Assert.Equal(new Vector3(13 + i, 0, 0), trail.GetPoint(i).Position);
    }

    [Fact]
    public void Width_and_colour_run_from_the_start_values_at_the_head_to_the_end_values_at_the_tail()
    {
        var rt = new SceneRuntime();
        var trail = MakeTrail(rt, 1f);
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.StartColor = new Vector4(0, 1, 0, 1);
        trail.EndColor = new Vector4(0, 1, 0, 0);
        Assert.Equal(0.4f, trail.WidthAt(0f));
        Assert.Equal(0.2f, trail.WidthAt(0.5f), 5);
        // Values past the tail are clamped: carrying the line on to 2 would give a width of -0.4.
        Assert.Equal(0f, trail.WidthAt(2f));
        Assert.Equal(new Vector4(0, 1, 0, 1), trail.ColorAt(0f));
        Assert.Equal(new Vector4(0, 1, 0, 0.5f), trail.ColorAt(0.5f));
    }
}
