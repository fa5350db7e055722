using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Rendering;

namespace Ringline.Rendering;

/// <summary>
/// Draws line renderers as ribbons of triangles through raylib's immediate batch: each point gets a side
/// vector across the line (facing the camera, or lying flat across the object's up axis), so the ribbon keeps
/// its width along bends.
/// </summary>
internal static class LineRibbons
{
    // Flat ribbons sit this far above their plane, so a line drawn on the floor shows over the floor's
    // painted marks and shadow discs (which rise up to 0.035) instead of fighting with them.
    private const float FlatLift = 0.04f;

    public static void Draw(LineRenderer line, Vector3 eye)
    {
        int count = line.PositionCount;
        Vector3 up = line.Transform.Up;
        Vector3 lift = line.FacesCamera ? Vector3.Zero : up * FlatLift;
        Vector3 previousLeft = default, previousRight = default;
        Color previousColor = default;
        bool havePrevious = false;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = line.WorldPosition(i);
            Vector3 before = line.WorldPosition(i > 0 ? i - 1 : i);
            Vector3 after = line.WorldPosition(i < count - 1 ? i + 1 : i);
            Vector3 along = after - before;
            if (along.LengthSquared() < 1e-12f)
            {
                // Repeated points: keep the last side vector so the ribbon does not pinch.
                if (!havePrevious) continue;
                along = p - before;
                if (along.LengthSquared() < 1e-12f) continue;
            }
            Vector3 across = line.FacesCamera ? Vector3.Cross(along, eye - p) : Vector3.Cross(up, along);
            if (across.LengthSquared() < 1e-12f) continue;
            float t = count <= 1 ? 0f : (float)i / (count - 1);
            across = Vector3.Normalize(across) * (line.WidthAt(t) * 0.5f);
            Vector3 left = WorldMirror.Point(p + lift - across);
            Vector3 right = WorldMirror.Point(p + lift + across);
            Color color = RaylibColors.From(line.ColorAtPoint(i));
            if (havePrevious)
            {
                Rlgl.CheckRenderBatchLimit(6);
                Vertex(previousLeft, previousColor);
                Vertex(previousRight, previousColor);
                Vertex(right, color);
                Vertex(previousLeft, previousColor);
                Vertex(right, color);
                Vertex(left, color);
            }
            previousLeft = left;
            previousRight = right;
            previousColor = color;
            havePrevious = true;
        }
    }

    private static void Vertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
