/*
 * Checks the point list, the local and world spaces, and the width and colour gradients of a line
 * renderer. Each test makes its own runtime and adds the renderer to a fresh object, so no state
 * passes between tests. No frame is ticked, so the results come straight from reading the
 * renderer.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void Points_keep_their_values_as_the_count_grows_and_shrinks()
    {
        var rt = new SceneRuntime();
        var line = rt.Create("path").AddBehaviour<LineRenderer>();
        for (int i = 0; i < 20; i++)
        {
            line.PositionCount++;
            line.SetPosition(line.PositionCount - 1, new Vector3(i, 0, 0));
        }
        Assert.Equal(20, line.PositionCount);
        Assert.Equal(new Vector3(19, 0, 0), line.GetPosition(19));
        // Shrinking to 3 and growing to 5 drops the old values at indices 3 and 4, so a stale (4,
        // 0, 0) must not come back.
        line.PositionCount = 3;
        line.PositionCount = 5;
        Assert.Equal(new Vector3(2, 0, 0), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(4)); // regrown points start at the origin
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(5, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);

        // The count goes from 5 to 2 here without being set, because SetPositions takes it from
        // the points passed in.
        line.SetPositions([Vector3.One, Vector3.UnitY]);
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(Vector3.UnitY, line.Positions[1]);
    }

    [Fact]
    public void Local_points_move_with_the_object_and_world_points_do_not()
    {
        var rt = new SceneRuntime();
        var obj = rt.Create("path");
        obj.Transform.Position = new Vector3(0, 0, 5);
        var line = obj.AddBehaviour<LineRenderer>();
        line.PositionCount = 1;
        line.SetPosition(0, new Vector3(1, 0, 0));
        Assert.Equal(new Vector3(1, 0, 0), line.WorldPosition(0));
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(1, 0, 5), line.WorldPosition(0));
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end()
    {
        var rt = new SceneRuntime();
        var line = rt.Create("path").AddBehaviour(new LineRenderer
        {
            StartWidth = 0.2f,
            EndWidth = 0.4f,
            StartColor = new Vector4(1, 0, 0, 1),
            EndColor = new Vector4(0, 0, 1, 0),
        });
        // Halfway gives 0.2 + 0.5 * 0.2 = 0.3, and a position past 1 is held at the end width.
        Assert.Equal(0.3f, line.WidthAt(0.5f), 5);
        Assert.Equal(0.4f, line.WidthAt(2f), 5);
        Assert.Equal(new Vector4(0.5f, 0, 0.5f, 0.5f), line.ColorAt(0.5f));
    }
}
