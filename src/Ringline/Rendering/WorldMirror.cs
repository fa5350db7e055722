using System.Numerics;
using Raylib_cs;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Rendering;

/// <summary>
/// The game's world is left-handed (+x right, +y up, +z forward, into the screen); raylib's is right-handed.
/// Everything handed to raylib is mirrored in x (points, matrices, the camera, the light), which keeps +x on
/// the right of the screen. The mirror turns triangle winding around, so the renderer culls front faces.
/// </summary>
internal static class WorldMirror
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>A row-vector world matrix (v * M) as the mirrored, transposed matrix raylib draws with.</summary>
    public static Matrix4x4 Transform(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>The raylib camera that sees what the game's camera sees.</summary>
    public static Camera3D Camera(EngineCamera camera)
    {
        var t = camera.Transform;
        Vector3 position = t.Position;
        return new Camera3D(Point(position), Point(position + t.Forward), Point(t.Up), camera.FieldOfView, CameraProjection.Perspective);
    }
}
