/*
 * Assembles a boxer from primitive shapes hung directly under one root object, so moving or
 * turning the root carries the whole figure. Build makes the mirrored limbs in a loop, then the
 * single pieces on the centre line, with positions given relative to the root. The caller supplies
 * skin, trunks and glove materials, while shoes, belt and shadow get new ones on each call.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.Shared.ScenePieces;

namespace Ringline.Game.Content.Boxers;

/// <summary>A boxer made of shapes, standing on its root (feet at y = 0) and facing +z with its guard up.</summary>
public static class SimpleFigure
{
    /// <summary>Height of the soft shadow discs above the canvas: over the emblem, below everything else.</summary>
    public const float ShadowHeight = 0.03f;

    /// <summary>A see-through dark disc material for shadows under figures and blocks.</summary>
    public static Material ShadowMaterial() => new("shadow", new Vector4(0.05f, 0.03f, 0.02f, 0.35f)) { Unlit = true };

    public static SceneObject Build(SceneRuntime rt, string name, Material skin, Material trunks, Material gloves)
    {
        var root = rt.Create(name);
        var shoes = new Material("shoes", new Vector4(0.12f, 0.12f, 0.14f, 1f)) { Specular = 0.4f };
        var belt = new Material("belt", new Vector4(0.95f, 0.93f, 0.88f, 1f)) { Specular = 0.3f };

        // Runs twice, with side -1 then 1; multiplying x by it mirrors each piece, so the legs
        // stand at x = -0.13 and 0.13.
        for (int side = -1; side <= 1; side += 2)
        {
            float x = 0.13f * side;
            string s = side < 0 ? "Left" : "Right";
            Limb(rt, $"{s} Leg", root, new Vector3(x, 0.12f, 0), new Vector3(x, 0.86f, 0), 0.2f, skin);
            // Centred at half its 0.12 height, the shoe spans y 0 to 0.12, where the leg begins.
            Shape(rt, $"{s} Shoe", root, PrimitiveShape.Box, new Vector3(0.17f, 0.12f, 0.3f), new Vector3(x, 0.06f, 0.04f), shoes);
            Limb(rt, $"{s} Upper Arm", root, new Vector3(0.29f * side, 1.52f, 0), new Vector3(0.33f * side, 1.24f, 0.14f), 0.14f, skin);
            // Starts at the upper arm's end point; change both together or the elbow comes apart.
            Limb(rt, $"{s} Forearm", root, new Vector3(0.33f * side, 1.24f, 0.14f), new Vector3(0.19f * side, 1.44f, 0.34f), 0.13f, skin);
            Shape(rt, $"{s} Glove", root, PrimitiveShape.Sphere, new Vector3(0.22f, 0.22f, 0.25f), new Vector3(0.18f * side, 1.48f, 0.38f), gloves);
        }
        Shape(rt, "Shadow", root, PrimitiveShape.Cylinder, new Vector3(0.9f, 0.004f, 0.75f), new Vector3(0, ShadowHeight, 0.05f), ShadowMaterial());
        Shape(rt, "Trunks", root, PrimitiveShape.Cylinder, new Vector3(0.5f, 0.34f, 0.34f), new Vector3(0, 0.9f, 0), trunks);
        // Slightly wider than trunks and torso (0.51 against 0.5), so it shows around them where
        // they meet.
        Shape(rt, "Belt", root, PrimitiveShape.Cylinder, new Vector3(0.51f, 0.07f, 0.35f), new Vector3(0, 1.08f, 0), belt);
        Shape(rt, "Torso", root, PrimitiveShape.Capsule, new Vector3(0.5f, 0.74f, 0.32f), new Vector3(0, 1.33f, 0), skin);
        Shape(rt, "Head", root, PrimitiveShape.Sphere, new Vector3(0.27f, 0.31f, 0.29f), new Vector3(0, 1.84f, 0.02f), skin);
        return root;
    }
}
