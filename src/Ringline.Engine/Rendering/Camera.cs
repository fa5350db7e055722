using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// A perspective camera at its object's placement, looking along the object's forward (+z) axis.
/// Screen points are in pixels with y down, viewport points in 0..1 with y up (0,0 bottom left).
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;
    public float NearPlane = 0.1f;
    public float FarPlane = 200f;

    /// <summary>Layers this camera draws (bit n for layer n).</summary>
    public int CullingMask = -1;

    /// <summary>Asks the renderer to keep a depth texture for effects that need scene depth.</summary>
    public bool DepthTexture;

    /// <summary>Colour behind everything, r g b a in 0..1.</summary>
    public Vector4 Background = new(0.08f, 0.09f, 0.12f, 1f);

    /// <summary>The scene's main camera is the one the renderer draws with and input rays start from.</summary>
    public bool IsMain = true;

    public ScreenInfo Screen => Runtime.Screen;

    /// <summary>Whether objects on this layer (0 to 31) are drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    protected override void OnCreate()
    {
        if (IsMain) Runtime.Rendering.MainCamera = this;
    }

    protected override void OnDestroyed()
    {
        if (Runtime.Rendering.MainCamera == this) Runtime.Rendering.MainCamera = null;
    }

    /// <summary>World to view space: the camera at the origin looking down +z, +x right and +y up.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Whether a world point lies in front of the camera (projections of points behind it are meaningless).</summary>
    public bool IsInFront(Vector3 world) => Vector3.Dot(world - Transform.Position, Transform.Forward) > 0f;

    /// <summary>A world point as a viewport point (x, y in 0..1, y up) and its depth along the view axis in z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, ViewMatrix);
        float depth = v.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.DegToRad);
        float ndcY = v.Y / (depth * tanHalf);
        float ndcX = v.X / (depth * tanHalf * Screen.Aspect);
        return new Vector3(ndcX * 0.5f + 0.5f, ndcY * 0.5f + 0.5f, v.Z);
    }

    /// <summary>A world point in screen pixels (y down) and its depth along the view axis in z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 vp = WorldToViewportPoint(world);
        return new Vector3(vp.X * Screen.Width, (1f - vp.Y) * Screen.Height, vp.Z);
    }

    /// <summary>The ray from the camera through a screen point in pixels (y down).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float vx = Screen.Width <= 0 ? 0.5f : screen.X / Screen.Width;
        float vy = Screen.Height <= 0 ? 0.5f : 1f - screen.Y / Screen.Height;
        return ViewportPointToRay(new Vector2(vx, vy));
    }

    /// <summary>The ray from the camera through a viewport point (0..1, y up).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Rotations.DegToRad);
        float x = (viewport.X * 2f - 1f) * tanHalf * Screen.Aspect;
        float y = (viewport.Y * 2f - 1f) * tanHalf;
        Vector3 local = Vector3.Normalize(new Vector3(x, y, 1f));
        return new Ray(Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }

    /// <summary>A screen point back into the world at a distance along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
    {
        Ray r = ScreenPointToRay(screen);
        float along = Vector3.Dot(r.Direction, Transform.Forward);
        return r.Origin + r.Direction * (along <= 1e-6f ? depth : depth / along);
    }
}
