/*
 * Builds the boxing ring and the dim hall around it from primitive shapes under one root. Build
 * makes the materials, lays the floor layers, and then uses loops over corner, side, rope level
 * and tier to place posts, ropes and stands. Most ring dimensions follow from HalfSize, while the
 * stands use fixed distances, so a much larger ring would run into them. The canvas top is y = 0
 * and the hall floor lies at y = -1.1, which the heights below build on.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.ScenePieces;

namespace Ringline.Game.Content;

/// <summary>
/// The ring and the hall around it: the canvas (its top at y = 0, ropes at ±<see cref="HalfSize"/> in x and
/// z), the apron, four corner posts with padded turnbuckles (red corner at +x +z, blue at -x -z, the other two
/// neutral white), three ropes a side, and dim stands beyond.
/// </summary>
public static class RingArena
{
    /// <summary>Half the distance between opposite ropes.</summary>
    public const float HalfSize = 5f;

    /// <summary>
    /// Bottom to top. The index also picks the rope's material in Build, so a fourth height needs a
    /// fourth material there or the lookup throws. Being readonly protects the array reference, not
    /// the values in it.
    /// </summary>
    public static readonly float[] RopeHeights = [0.55f, 1.0f, 1.45f];

    public static readonly Vector4 CanvasColor = new(0.80f, 0.77f, 0.70f, 1f);
    public static readonly Vector4 RedCorner = new(0.78f, 0.10f, 0.09f, 1f);
    public static readonly Vector4 BlueCorner = new(0.09f, 0.24f, 0.72f, 1f);

    public static SceneObject Build(SceneRuntime rt)
    {
        var root = rt.Create("Ring");
        var canvas = new Material("canvas", CanvasColor) { Specular = 0.05f };
        var emblem = new Material("emblem", new Vector4(0.62f, 0.12f, 0.10f, 1f)) { Specular = 0.05f };
        var apron = new Material("apron", new Vector4(0.10f, 0.13f, 0.26f, 1f)) { Specular = 0.1f };
        var steel = new Material("post", new Vector4(0.72f, 0.73f, 0.76f, 1f)) { Specular = 0.9f };
        var red = new Material("red corner", RedCorner) { Specular = 0.35f };
        var blue = new Material("blue corner", BlueCorner) { Specular = 0.35f };
        var neutral = new Material("neutral corner", new Vector4(0.92f, 0.92f, 0.90f, 1f)) { Specular = 0.35f };
        var ropeRed = new Material("rope red", new Vector4(0.80f, 0.12f, 0.10f, 1f)) { Specular = 0.5f };
        var ropeWhite = new Material("rope white", new Vector4(0.95f, 0.94f, 0.92f, 1f)) { Specular = 0.5f };
        var ropeBlue = new Material("rope blue", new Vector4(0.12f, 0.25f, 0.75f, 1f)) { Specular = 0.5f };
        var hallFloor = new Material("hall floor", new Vector4(0.11f, 0.10f, 0.11f, 1f)) { Specular = 0f };
        var seats = new Material("stands", new Vector4(0.20f, 0.13f, 0.14f, 1f)) { Specular = 0.05f };

        // The canvas reaches 0.35 past the ropes, giving a square 10.7 wide with the posts
        // standing inside it.
        float edge = HalfSize + 0.35f;
        Shape(rt, "Canvas", root, PrimitiveShape.Box, new Vector3(edge * 2, 0.3f, edge * 2), new Vector3(0, -0.15f, 0), canvas);
        Shape(rt, "Emblem", root, PrimitiveShape.Cylinder, new Vector3(3.2f, 0.02f, 3.2f), new Vector3(0, 0.0f, 0), emblem);
        // A smaller disc in the canvas material laid over the emblem, leaving a red band 0.2 wide.
        // Its top is at 0.022 against the emblem's 0.01, so it covers the middle without flicker.
        Shape(rt, "Emblem Centre", root, PrimitiveShape.Cylinder, new Vector3(2.8f, 0.02f, 2.8f), new Vector3(0, 0.012f, 0), canvas);
        // Sticks out 0.5 beyond the canvas on each side. Its top is 0.05 below the canvas top and
        // its bottom goes 0.05 under the hall floor, so no gap shows at either end.
        Shape(rt, "Apron", root, PrimitiveShape.Box, new Vector3(edge * 2 + 1.0f, 1.1f, edge * 2 + 1.0f), new Vector3(0, -0.6f, 0), apron);
        Shape(rt, "Hall Floor", root, PrimitiveShape.Plane, new Vector3(90, 1, 90), new Vector3(0, -1.1f, 0), hallFloor);

        for (int corner = 0; corner < 4; corner++)
        {
            // The two tests walk round the square: corner 0 is (+x, +z), 1 is (-x, +z), 2 is (-x,
            // -z) and 3 is (+x, -z). Red at 0 and blue at 2 therefore end up diagonally opposite.
            float x = corner is 0 or 3 ? HalfSize : -HalfSize;
            float z = corner is 0 or 1 ? HalfSize : -HalfSize;
            var pad = corner == 0 ? red : corner == 2 ? blue : neutral;
            string name = corner == 0 ? "Red Corner" : corner == 2 ? "Blue Corner" : $"Neutral Corner {corner}";
            var post = rt.Create(name, root);
            post.Transform.LocalPosition = new Vector3(x, 0, z);
            Shape(rt, "Post", post, PrimitiveShape.Cylinder, new Vector3(0.16f, 1.95f, 0.16f), new Vector3(0, 0.975f, 0), steel);
            // Covers heights 0.375 to 1.625, enough to take in the three ropes. The 45 degree turn
            // points a flat face at the ring's centre.
            Shape(rt, "Pad", post, PrimitiveShape.Box, new Vector3(0.34f, 1.25f, 0.34f), new Vector3(0, 1.0f, 0), pad,
                Rotations.Euler(0, 45, 0));
        }

        // In the order of RopeHeights: blue at the bottom, white in the middle, red on top.
        var ropeMaterials = new[] { ropeBlue, ropeWhite, ropeRed };
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 1 run along x at z = +5 and -5; sides 2 and 3 run along z at x = +5 and
            // -5.
            bool alongX = side < 2;
            float offset = side % 2 == 0 ? HalfSize : -HalfSize;
            for (int level = 0; level < RopeHeights.Length; level++)
            {
                var at = alongX ? new Vector3(0, RopeHeights[level], offset) : new Vector3(offset, RopeHeights[level], 0);
                // A cylinder stands along y, so it is tipped about z to lie along x, or about x to
                // lie along z.
                var turn = alongX ? Rotations.Euler(0, 0, 90) : Rotations.Euler(90, 0, 0);
                Shape(rt, $"Rope {side}.{level}", root, PrimitiveShape.Cylinder, new Vector3(0.07f, HalfSize * 2, 0.07f), at, ropeMaterials[level], turn);
            }
        }

        // Stands: three rising tiers on each side of the hall, fading into the dark.
        for (int side = 0; side < 4; side++)
        {
            for (int tier = 0; tier < 3; tier++)
            {
                // The step of 1.8 equals a tier's depth, so the tiers meet without gaps, at 10.5,
                // 12.3 and 14.1 from the centre.
                float distance = 10.5f + tier * 1.8f;
                float height = 0.5f + tier * 0.7f;
                // Half the length is distance + 1, just past the outer face of the neighbouring
                // side's tier at distance + 0.9, which closes the corners.
                float length = 2 * distance + 2f;
                Vector3 size = side < 2 ? new Vector3(length, height, 1.8f) : new Vector3(1.8f, height, length);
                // Adding half the height to -1.1 stands the tiers on the hall floor; their tops
                // come out at -0.6, 0.1 and 0.8.
                Vector3 at = side switch
                {
                    0 => new Vector3(0, -1.1f + height / 2, distance),
                    1 => new Vector3(0, -1.1f + height / 2, -distance),
                    2 => new Vector3(distance, -1.1f + height / 2, 0),
                    _ => new Vector3(-distance, -1.1f + height / 2, 0),
                };
                Shape(rt, $"Stand {side}.{tier}", root, PrimitiveShape.Box, size, at, seats);
            }
        }
        return root;
    }
}
