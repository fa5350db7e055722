using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.Shared.ScenePieces;

namespace Ringline.Game.Content.Practice;

/// <summary>
/// The gym around the practice bag: a wooden floor (its top at y = 0), a brick-red back wall with a mirror
/// strip, a rubber mat where the boxer works, the beam the bags hang from and a bench with weights off to the side.
/// </summary>
public static class PracticeGym
{
    public static SceneObject Build(SceneRuntime rt)
    {
        var root = rt.Create("Gym");
        var floor = new Material("gym floor", new Vector4(0.55f, 0.38f, 0.24f, 1f)) { Specular = 0.2f };
        var plank = new Material("gym floor seam", new Vector4(0.44f, 0.29f, 0.18f, 1f)) { Specular = 0.1f };
        var wall = new Material("gym wall", new Vector4(0.52f, 0.22f, 0.17f, 1f)) { Specular = 0.05f };
        var trim = new Material("gym trim", new Vector4(0.16f, 0.15f, 0.17f, 1f)) { Specular = 0.2f };
        var mirror = new Material("mirror", new Vector4(0.36f, 0.42f, 0.5f, 1f)) { Specular = 1f };
        var mat = new Material("mat", new Vector4(0.12f, 0.24f, 0.52f, 1f)) { Specular = 0.15f };
        var steel = new Material("steel", new Vector4(0.7f, 0.71f, 0.74f, 1f)) { Specular = 0.9f };
        var black = new Material("black iron", new Vector4(0.1f, 0.1f, 0.11f, 1f)) { Specular = 0.5f };
        var leather = new Material("bench leather", new Vector4(0.1f, 0.1f, 0.12f, 1f)) { Specular = 0.3f };

        Shape(rt, "Floor", root, PrimitiveShape.Box, new Vector3(30, 0.2f, 30), new Vector3(6, -0.1f, 2), floor);
        for (int i = 0; i < 24; i++)
            Shape(rt, $"Seam {i}", root, PrimitiveShape.Box, new Vector3(0.025f, 0.003f, 30), new Vector3(-3.2f + i * 0.6f, 0.001f, 2), plank);
        // The wall behind the boxer as the camera sees him from the side, with the mirror, and the side wall.
        Shape(rt, "Back Wall", root, PrimitiveShape.Box, new Vector3(0.3f, 8, 20), new Vector3(-3.4f, 4, 2), wall);
        Shape(rt, "Skirting", root, PrimitiveShape.Box, new Vector3(0.06f, 0.25f, 20), new Vector3(-3.23f, 0.125f, 2), trim);
        Shape(rt, "Mirror", root, PrimitiveShape.Box, new Vector3(0.04f, 1.6f, 6.5f), new Vector3(-3.22f, 1.9f, 0.6f), mirror);
        Shape(rt, "Mirror Frame", root, PrimitiveShape.Box, new Vector3(0.03f, 1.75f, 6.65f), new Vector3(-3.24f, 1.9f, 0.6f), trim);
        Shape(rt, "Side Wall", root, PrimitiveShape.Box, new Vector3(20, 8, 0.3f), new Vector3(6.6f, 4, 4.2f), wall);
        Shape(rt, "Side Skirting", root, PrimitiveShape.Box, new Vector3(20, 0.25f, 0.06f), new Vector3(6.6f, 0.125f, 4.03f), trim);
        Shape(rt, "Mat", root, PrimitiveShape.Box, new Vector3(2.4f, 0.03f, 3.2f), new Vector3(0, 0.015f, 0.1f), mat);

        // The beam the bags' chains hang from.
        Shape(rt, "Ceiling Beam", root, PrimitiveShape.Box, new Vector3(12, 0.3f, 0.3f), new Vector3(0, 4.6f, 0.8f), black);

        // A bench with a pair of dumbbells, away to the left.
        Shape(rt, "Bench Seat", root, PrimitiveShape.Box, new Vector3(0.36f, 0.1f, 1.3f), new Vector3(-2.6f, 0.48f, 2.6f), leather);
        for (int side = -1; side <= 1; side += 2)
            Shape(rt, "Bench Leg", root, PrimitiveShape.Box, new Vector3(0.3f, 0.44f, 0.08f), new Vector3(-2.6f, 0.22f, 2.6f + side * 0.5f), steel);
        for (int i = 0; i < 2; i++)
        {
            var bell = rt.Create($"Dumbbell {i + 1}", root);
            bell.Transform.LocalPosition = new Vector3(-2.0f, 0.09f, 1.6f + i * 0.45f);
            bell.Transform.LocalRotation = Rotations.Euler(0, 15 + i * 30, 90);
            Shape(rt, "Bar", bell, PrimitiveShape.Cylinder, new Vector3(0.04f, 0.36f, 0.04f), Vector3.Zero, steel);
            Shape(rt, "Weight A", bell, PrimitiveShape.Cylinder, new Vector3(0.18f, 0.07f, 0.18f), new Vector3(0, 0.15f, 0), black);
            Shape(rt, "Weight B", bell, PrimitiveShape.Cylinder, new Vector3(0.18f, 0.07f, 0.18f), new Vector3(0, -0.15f, 0), black);
        }
        return root;
    }
}
