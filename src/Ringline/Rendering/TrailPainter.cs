using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Rendering;

/// <summary>
/// Draws trail renderers as camera-facing ribbons with per-vertex colour through raylib's immediate batch:
/// blended, seen from either side, depth-tested without depth writes.
/// </summary>
internal sealed class TrailPainter
{
    private Vector3[] _left = new Vector3[256];
    private Vector3[] _right = new Vector3[256];
    private Vector4[] _colors = new Vector4[256];

    /// <summary>Draws inside the 3D mode of <paramref name="camera"/>; leaves depth writes and face culling on.</summary>
    public void Draw(SceneRuntime runtime, EngineCamera camera)
    {
        Vector3 eye = camera.Transform.Position;
        bool any = false;
        foreach (var trail in TrailRegistry.Of(runtime).Trails)
        {
            if (trail.IsDestroyed || !trail.IsActiveAndEnabled || trail.VertexCount < 2) continue;
            if (!camera.DrawsLayer(trail.SceneObject.Layer)) continue;
            int n = trail.VertexCount;
            if (_left.Length < n) Grow(n);
            if (!Edges(trail, eye, _left, _right, _colors)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                Rlgl.Begin(DrawMode.Triangles);
                any = true;
            }
            Emit(n);
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The two edges of the ribbon at each vertex, head first, and the colour there. The edges lie across the
    /// trail and across the line of sight, half the width at that point to either side. Where that direction is
    /// undefined (the trail runs straight at the camera, or two vertices coincide) a neighbour's is used.
    /// Returns false when no vertex has one, which leaves nothing to draw.
    /// </summary>
    public static bool Edges(TrailRenderer trail, Vector3 eye, Span<Vector3> left, Span<Vector3> right, Span<Vector4> colors)
    {
        int n = trail.VertexCount;
        int firstValid = -1;
        Vector3 previous = trail.GetVertex(0), current = previous, next = trail.GetVertex(1);
        for (int i = 0; i < n; i++)
        {
            if (i > 0)
            {
                previous = current;
                current = next;
                next = i + 1 < n ? trail.GetVertex(i + 1) : current;
            }
            Vector3 along = (i + 1 < n ? next : current) - (i > 0 ? previous : current);
            Vector3 side = Vector3.Cross(along, eye - current);
            float lengthSquared = side.LengthSquared();
            // left[] holds the vertex and right[] the unit side until the widths are applied below.
            left[i] = current;
            if (lengthSquared > 1e-12f && float.IsFinite(lengthSquared))
            {
                right[i] = side / MathF.Sqrt(lengthSquared);
                if (firstValid < 0) firstValid = i;
            }
            else
            {
                right[i] = i > 0 && firstValid >= 0 ? right[i - 1] : Vector3.Zero;
            }
        }
        if (firstValid < 0) return false;
        for (int i = 0; i < firstValid; i++) right[i] = right[firstValid];

        float last = n - 1;
        for (int i = 0; i < n; i++)
        {
            float along = i / last;
            Vector3 offset = right[i] * (trail.WidthAt(along) * 0.5f);
            Vector3 vertex = left[i];
            left[i] = vertex - offset;
            right[i] = vertex + offset;
            colors[i] = trail.ColorAt(along);
        }
        return true;
    }

    private void Emit(int n)
    {
        Color previous = RaylibColors.From(_colors[0]);
        for (int i = 1; i < n; i++)
        {
            Color color = RaylibColors.From(_colors[i]);
            Rlgl.CheckRenderBatchLimit(6);
            Vertex(_left[i - 1], previous);
            Vertex(_right[i - 1], previous);
            Vertex(_right[i], color);
            Vertex(_left[i - 1], previous);
            Vertex(_right[i], color);
            Vertex(_left[i], color);
            previous = color;
        }
    }

    private static void Vertex(Vector3 world, Color c)
    {
        Vector3 p = WorldMirror.Point(world);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Grow(int n)
    {
        int size = Math.Max(n, _left.Length * 2);
        _left = new Vector3[size];
        _right = new Vector3[size];
        _colors = new Vector4[size];
    }
}
