using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Engine.Ui;

namespace Ringline.Game.Tests.ui;

/// <summary>
/// What a frame of a fight shows, read the way a viewer would: where things land on the screen through the
/// rendering camera, whether a rope or post of the ring as it is built stands between the lens and a point,
/// which interface elements are drawn where, and the boxers' body parts.
/// </summary>
internal sealed class ShowLook
{
    private readonly FightScenePlay _play;
    private readonly List<(Vector3 A, Vector3 B, float Radius, string Name)> _obstacles = new();

    public ShowLook(FightScenePlay play)
    {
        _play = play;
        // The ropes and the corner posts with their pads, from their drawn shapes: objects of their own, or one set.
        foreach (var o in play.Runtime.Objects)
        {
            if (o.IsDestroyed) continue;
            var mesh = o.GetBehaviour<MeshRenderer>();
            if (mesh == null) continue;
            bool rope = o.Name.StartsWith("Rope ", StringComparison.Ordinal) && mesh.Shape == PrimitiveShape.Cylinder;
            bool post = o.Name is "Post" or "Pad";
            if (!rope && !post) continue;
            Vector3 centre = mesh.WorldCenter;
            Vector3 up = o.Transform.Up * (mesh.Size.Y * 0.5f);
            float radius = o.Name == "Pad" ? mesh.Size.X * 0.7072f : mesh.Size.X * 0.5f;
            _obstacles.Add((centre - up, centre + up, radius, o.Name));
        }
        // The same pieces where the ring is drawn as one set of shapes.
        foreach (var set in play.Runtime.Rendering.ShapeSets)
        {
            if (set.IsDestroyed || set.Set == null) continue;
            for (int i = 0; i < set.Set.Count; i++)
            {
                var shape = set.Set[i];
                bool rope = shape.Name.StartsWith("Rope ", StringComparison.Ordinal) && shape.Shape == PrimitiveShape.Cylinder;
                bool post = shape.Name is "Post" or "Pad";
                if (!rope && !post) continue;
                Vector3 centre = set.Transform.TransformPoint(shape.Position);
                Vector3 up = set.Transform.TransformDirection(shape.Up) * (shape.Size.Y * 0.5f);
                float radius = shape.Name == "Pad" ? shape.Size.X * 0.7072f : shape.Size.X * 0.5f;
                _obstacles.Add((centre - up, centre + up, radius, shape.Name));
            }
        }
        if (_obstacles.Count < 16) throw new InvalidOperationException($"only {_obstacles.Count} ropes and posts found");
    }

    public Camera Camera => _play.Runtime.Rendering.MainCamera!;

    public int Width => _play.Runtime.Screen.Width;
    public int Height => _play.Runtime.Screen.Height;

    /// <summary>
    /// The rope or post the segment from the lens to <paramref name="target"/> passes through, or null. One the
    /// target lies against (within a quarter metre: a fallen arm over the top rope) is not between lens and target.
    /// </summary>
    public string? Blocker(Vector3 target)
    {
        Vector3 eye = Camera.Transform.Position;
        foreach (var (a, b, radius, name) in _obstacles)
            if (RingSight.SegmentDistance(eye, target, a, b) < radius && RingSight.SegmentDistance(target, target, a, b) > radius + 0.25f) return name;
        return null;
    }

    /// <summary>A world point as the viewport shows it (0..1, y up), z its depth.</summary>
    public Vector3 Viewport(Vector3 world) => Camera.WorldToViewportPoint(world);

    /// <summary>The screen box (pixels, y down) a sphere of <paramref name="radius"/> at <paramref name="world"/> covers.</summary>
    public UiScreenRect ScreenBox(Vector3 world, float radius)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        float tanHalf = MathF.Tan(Camera.FieldOfView * 0.5f * Rotations.DegToRad);
        float r = radius / (MathF.Max(s.Z, 0.01f) * tanHalf) * 0.5f * Height;
        return new UiScreenRect(s.X - r, s.Y - r, 2 * r, 2 * r);
    }

    /// <summary>Every interface element drawn now (images by their rectangle, texts by their extent, where drawn), with its path.</summary>
    public List<(string Name, UiScreenRect Rect)> DrawnHud()
    {
        var found = new List<(string, UiScreenRect)>();
        float screen = Width * (float)Height;
        foreach (var e in UiLayoutCheck.VisibleElements(_play.Runtime.Ui))
        {
            // Whole-screen layers (the dimming under a panel) cover everything by design; they are not elements.
            if (e.Rect.Width * e.Rect.Height > 0.8f * screen) continue;
            found.Add((e.Path + (e.Text != null ? $" \"{e.Text}\"" : ""), e.Rect));
        }
        return found;
    }

    /// <summary>Where the text <paramref name="text"/> is drawn now, each place it shows.</summary>
    public List<UiScreenRect> DrawnText(string text) =>
        UiLayoutCheck.VisibleElements(_play.Runtime.Ui).Where(e => e.Text == text).Select(e => e.Rect).ToList();

    /// <summary>Lays the interface out as this frame draws it (a window does it when it draws).</summary>
    public void LayOut() => _play.Runtime.Ui.GetDrawList();

    public static bool Overlap(UiScreenRect a, UiScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>A boxer's face point (where the blow effect shows), from its model.</summary>
    public static Vector3 Face(SceneObject fighter) => fighter.Transform.GetChild(0).FindDeep("Head Position")!.Position;

    public static Transform Head(SceneObject fighter) => fighter.Transform.GetChild(0).FindDeep("Head")!;

    public static List<Collider> Colliders(SceneObject fighter)
    {
        var list = new List<Collider>();
        fighter.Transform.GetChild(1).SceneObject.GetBehavioursInChildren(list);
        return list;
    }

    public static List<RigidBody> Bodies(SceneObject fighter)
    {
        var list = new List<RigidBody>();
        fighter.Transform.GetChild(1).SceneObject.GetBehavioursInChildren(list);
        return list;
    }

    /// <summary>Whether both boxers are trading blows this frame.</summary>
    public static bool InExchange(FightScenePlay play) =>
        play.Match.player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.attack
        && play.Match.enemy.GetBehaviour<enemyManager>()!.enemyStates == enemyManager.eStates.attack;
}
