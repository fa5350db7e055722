/*
 * Compares the game's hand-over code with raylib's own projection, matrix maths and key enum. The
 * camera test sends one point down two paths, through the game camera and, mirrored, through
 * raylib's, and compares the pixels. The matrix test does the same for mesh points, and the key
 * test walks the GameKey enum to show that no two keys share a target.
 */
using System.Numerics;
using Raylib_cs;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Input;
using Ringline.Rendering;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Tests;

/// <summary>The hand-over from the game's left-handed world to raylib's right-handed one (raylib's math, no window).</summary>
[Collection(InProcessGame.Name)]
public class RaylibViewTests
{
    public static TheoryData<float, float, float, float> CameraPoses => new()
    {
        { 0f, 9f, -13f, 42f },
        { 4f, 2f, -6f, 60f },
        { -7f, 12f, 3f, 35f },
    };

    [Theory]
    [MemberData(nameof(CameraPoses))]
    public void Raylib_projects_mirrored_points_where_the_game_camera_says(float x, float y, float z, float fov)
    {
        var rt = new SceneRuntime();
        rt.Screen.Width = 1280;
        rt.Screen.Height = 720;
        var obj = rt.Create("camera");
        obj.Transform.Position = new Vector3(x, y, z);
        obj.Transform.LookAt(new Vector3(0.5f, 0.3f, 0.2f));
        var camera = obj.AddBehaviour(new EngineCamera { FieldOfView = fov });
        Camera3D view = WorldMirror.Camera(camera);
        // The fixed seed gives the same points on each run, with x and z from -6 to 6 and y from 0
        // to 3, so a failure can be repeated.
        var random = new Random(5);
        int checkedPoints = 0;
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(random.NextSingle() * 12 - 6, random.NextSingle() * 3, random.NextSingle() * 12 - 6);
            if (!camera.IsInFront(p)) continue;
            Vector3 ours = camera.WorldToScreenPoint(p);
            Vector2 theirs = Raylib.GetWorldToScreenEx(WorldMirror.Point(p), view, 1280, 720);
            Assert.True(Vector2.Distance(new Vector2(ours.X, ours.Y), theirs) < 0.5f, $"{p}: game camera {ours}, raylib {theirs}");
            checkedPoints++;
        }
        // Points behind the camera are skipped, so without this count a pose that sees almost
        // nothing would pass unchecked.
        Assert.True(checkedPoints > 10);
    }

    [Fact]
    public void A_mirrored_world_matrix_places_mesh_points_where_the_game_puts_them_mirrored()
    {
        Matrix4x4 world = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(10, 70, -20)) *
                          Matrix4x4.CreateTranslation(4, 1, -2);
        Matrix4x4 forRaylib = WorldMirror.Transform(world);
        // The zero point isolates the translation: the world matrix takes it to (4, 1, -2)
        // whatever the scale and rotation are.
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.5f, -0.5f, 0.25f) })
        {
            Vector3 expected = WorldMirror.Point(Vector3.Transform(p, world));
            Vector3 drawn = Raymath.Vector3Transform(p, forRaylib);
            Assert.True(Vector3.Distance(expected, drawn) < 1e-4f, $"{p}: expected {expected}, raylib {drawn}");
        }
        // The scale makes the world determinant 1 * 2 * 3 = 6, so the mirrored matrix must have a
        // negative one.
        Assert.True(world.GetDeterminant() * forRaylib.GetDeterminant() < 0, "the mirror flips handedness (and winding)");
    }

    [Fact]
    public void Every_game_key_has_its_own_raylib_key()
    {
        var seen = new HashSet<KeyboardKey>();
        foreach (GameKey key in Enum.GetValues<GameKey>())
        {
            if (key == GameKey.None) continue;
            var mapped = RaylibKeys.For(key);
            Assert.NotEqual(KeyboardKey.Null, mapped);
            Assert.True(seen.Add(mapped), $"{key} shares {mapped}");
        }
        // Uniqueness alone would still pass if two keys were swapped, so a few pairs are pinned
        // exactly.
        Assert.Equal(KeyboardKey.F11, RaylibKeys.For(GameKey.F11));
        Assert.Equal(KeyboardKey.Q, RaylibKeys.For(GameKey.Q));
        Assert.Equal(KeyboardKey.Seven, RaylibKeys.For(GameKey.D7));
    }
}
