/*
 * Builds the static scenery of the practice gym from primitive shapes, in one method that runs top
 * to bottom and keeps no state. It makes the root and the materials first, then lays floor, wall
 * and mat at fixed coordinates, places the hanger from the point passed in, and ends with the
 * bench and dumbbells. PracticeScene passes the same hang point here and to the bag's builder,
 * which keeps the two lined up.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using static Ringline.Game.Content.ScenePieces;

namespace Ringline.Game.Content;

/// <summary>
/// The gym around the practice bag: a wooden floor (its top at y = 0), a brick-red back wall with a mirror
/// strip, a rubber mat where the boxer works, the bag's hanger and a bench with weights off to the side.
/// </summary>
public static class PracticeGym
{
    /// <summary>
    /// Only the hanger follows bagHangPoint; the rest stays put. The post stands 1.2 behind that
    /// point, so a bag moved far back would push it into the wall, whose front face is at z = 4.05.
    /// </summary>
    public static SceneObject Build(SceneRuntime rt, Vector3 bagHangPoint)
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

        Shape(rt, "Floor", root, PrimitiveShape.Box, new Vector3(30, 0.2f, 16), new Vector3(0, -0.1f, 2), floor);
        // Fifteen seams 0.6 apart, from z = -3.9 to 4.5. Their tops reach y = 0.0025, just clear
        // of the floor, because surfaces sharing a plane would flicker.
        for (int i = -7; i <= 7; i++)
            Shape(rt, $"Seam {i}", root, PrimitiveShape.Box, new Vector3(30, 0.003f, 0.025f), new Vector3(0, 0.001f, i * 0.6f + 0.3f), plank);
        Shape(rt, "Back Wall", root, PrimitiveShape.Box, new Vector3(30, 8, 0.3f), new Vector3(0, 4, 4.2f), wall);
        Shape(rt, "Skirting", root, PrimitiveShape.Box, new Vector3(30, 0.25f, 0.06f), new Vector3(0, 0.125f, 4.03f), trim);
        Shape(rt, "Mirror", root, PrimitiveShape.Box, new Vector3(7, 1.6f, 0.04f), new Vector3(-1.2f, 1.9f, 4.03f), mirror);
        // Extends 0.075 past the mirror on each side, with its face 0.015 farther back (z = 4.025
        // against 4.01), so it shows as a border and does not cover the glass.
        Shape(rt, "Mirror Frame", root, PrimitiveShape.Box, new Vector3(7.15f, 1.75f, 0.03f), new Vector3(-1.2f, 1.9f, 4.04f), trim);
        Shape(rt, "Mat", root, PrimitiveShape.Box, new Vector3(3.6f, 0.03f, 2.4f), new Vector3(-0.5f, 0.015f, 0.1f), mat);

        // The hanger: a post behind the bag and an arm out over it.
        var post = new Vector3(bagHangPoint.X + 0.6f, 0, bagHangPoint.Z + 1.2f);
        float top = bagHangPoint.Y + 0.1f;
        // Boxes are placed by their centre, so half the height puts the post's lower end on the
        // floor.
        Shape(rt, "Hanger Post", root, PrimitiveShape.Box, new Vector3(0.14f, top, 0.14f), new Vector3(post.X, top / 2, post.Z), black);
        Shape(rt, "Hanger Foot", root, PrimitiveShape.Box, new Vector3(0.7f, 0.06f, 0.7f), new Vector3(post.X, 0.03f, post.Z), black);
        Vector3 armFrom = new(post.X, top, post.Z);
        Vector3 armTo = new(bagHangPoint.X, top, bagHangPoint.Z);
        Limb(rt, "Hanger Arm", root, armFrom, armTo, 0.1f, black);
        // Runs from 0.01 below the hang point to 0.11 above it, far enough to reach into the arm.
        Shape(rt, "Hook", root, PrimitiveShape.Cylinder, new Vector3(0.05f, 0.12f, 0.05f), bagHangPoint + new Vector3(0, 0.05f, 0), steel);

        // A bench with a pair of dumbbells, away to the left.
        Shape(rt, "Bench Seat", root, PrimitiveShape.Box, new Vector3(1.3f, 0.1f, 0.36f), new Vector3(-4.2f, 0.48f, 2.3f), leather);
        // Stepping by 2 skips 0 and gives legs at x = -4.7 and -3.7. Their tops, at 0.44, sink
        // 0.01 into the seat.
        for (int side = -1; side <= 1; side += 2)
            Shape(rt, "Bench Leg", root, PrimitiveShape.Box, new Vector3(0.08f, 0.44f, 0.3f), new Vector3(-4.2f + side * 0.5f, 0.22f, 2.3f), steel);
        for (int i = 0; i < 2; i++)
        {
            var bell = rt.Create($"Dumbbell {i + 1}", root);
            // The height of 0.09 is the radius of the weights, so they rest on the floor once the
            // bell lies on its side.
            bell.Transform.LocalPosition = new Vector3(-3.3f + i * 0.45f, 0.09f, 1.7f);
            // The 90 degrees about z lay the upright cylinders flat; the yaw is 15 for the first
            // bell and 45 for the second.
            bell.Transform.LocalRotation = Rotations.Euler(0, 15 + i * 30, 90);
            Shape(rt, "Bar", bell, PrimitiveShape.Cylinder, new Vector3(0.04f, 0.36f, 0.04f), Vector3.Zero, steel);
            Shape(rt, "Weight A", bell, PrimitiveShape.Cylinder, new Vector3(0.18f, 0.07f, 0.18f), new Vector3(0, 0.15f, 0), black);
            Shape(rt, "Weight B", bell, PrimitiveShape.Cylinder, new Vector3(0.18f, 0.07f, 0.18f), new Vector3(0, -0.15f, 0), black);
        }
        return root;
    }
}
