using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Rendering;

namespace Ringline.Tests;

/// <summary>The renderer's cheaper paths leave out only what cannot show: the fog's work and the steps of round edges.</summary>
[Collection(InProcessGame.Name)]
public class RenderShortcutTests
{
    private static readonly Vector3 Eye = new(0f, 0f, -10f);
    private const float FogStart = 20f;

    // shape, size, centre, turn about y (degrees), reaches past the fog's start
    public static TheoryData<PrimitiveShape, Vector3, Vector3, float, bool> Shapes => new()
    {
        // Wholly near: no fog work.
        { PrimitiveShape.Sphere, new Vector3(1f), new Vector3(0f, 0f, 0f), 0f, false },
        // Far away: fogged.
        { PrimitiveShape.Capsule, new Vector3(0.5f, 1f, 0.5f), new Vector3(0f, 0f, 25f), 0f, true },
        // A long bench whose middle is near but whose far end pokes past the start: its bounding sphere
        // cannot tell, its far corners can.
        { PrimitiveShape.Box, new Vector3(1f, 1f, 16f), new Vector3(0f, 0f, 3f), 0f, true },
        // The same bench turned across the view stays wholly inside (its bounding sphere alone is not sure).
        { PrimitiveShape.Box, new Vector3(1f, 1f, 16f), new Vector3(0f, 0f, 3f), 90f, false },
        // A wide floor under the eye reaches into the fog at its far edge.
        { PrimitiveShape.Plane, new Vector3(40f, 0f, 40f), new Vector3(0f, -2f, 0f), 0f, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_is_drawn_with_fog_exactly_when_some_part_of_it_lies_past_the_fogs_start(
        PrimitiveShape shape, Vector3 size, Vector3 centre, float turn, bool fogged)
    {
        using var rt = new SceneRuntime();
        var obj = rt.Create("shape");
        obj.Transform.Position = centre;
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        var renderer = obj.AddBehaviour(new MeshRenderer { Shape = shape, Size = size });

        Assert.Equal(fogged, RaylibRenderer.ReachesBeyond(renderer, Eye, FogStart));
        // Without fog in the scene nothing pays for it.
        Assert.False(RaylibRenderer.ReachesBeyond(renderer, Eye, float.PositiveInfinity));
    }

    [Theory]
    [InlineData(4f, 360f)]
    [InlineData(18f, 360f)]
    [InlineData(56f, 360f)]
    [InlineData(46f, 90f)]
    [InlineData(7f, 90f)]
    [InlineData(400f, 360f)]
    [InlineData(30f, 137f)]
    public void Round_interface_edges_take_few_pieces_yet_stray_under_half_a_pixel_from_the_curve(float radius, float degrees)
    {
        int pieces = UiPainter.ArcSegments(radius, degrees);
        float step = degrees / pieces * MathF.PI / 180f;
        float miss = radius * (1f - MathF.Cos(step / 2f));
        Assert.True(miss <= 0.5f + 1e-4f, $"{pieces} pieces over {degrees} degrees at radius {radius} miss the curve by {miss:F2} px");
        // Never finer than the old fixed three-degree steps, and one piece fewer would miss by more.
        Assert.True(pieces <= (int)MathF.Ceiling(degrees / 3f));
        if (pieces > 1 && pieces < (int)MathF.Ceiling(degrees / 3f))
        {
            float coarser = degrees / (pieces - 1) * MathF.PI / 180f;
            Assert.True(radius * (1f - MathF.Cos(coarser / 2f)) > 0.5f);
        }
    }
}
