using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Shared;
using static Ringline.Game.Content.Shared.ScenePieces;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// The power block: a cube with its number on its faces.
/// <para>Contract of <see cref="Build"/> (and of every clone of <see cref="Template"/>):</para>
/// <code>
/// Root "Power Block"   tag "Power", layer <see cref="Layer"/>, scale <see cref="StartScale"/> (it grows to 1 when
///  │                   shown); a dynamic RigidBody of <see cref="Mass"/> kg with a BoxCollider of edge
///  │                   <see cref="Size"/>; the fight's power behaviour goes here (the template's finish step)
///  ├ 0 "Body"          its children 0 "Cube" and 1 "Bevel" are the two body parts, each drawn with its own copy
///  │                   of the block material (set their main colour for the green or red look)
///  ├ 1 "Numbers X"     WorldTexts on the two faces across x
///  ├ 2 "Numbers Y"     ... across y (top and bottom)
///  ├ 3 "Numbers Z"     ... across z
///  └ 4 "Trail"         a TrailRenderer following the block
/// </code>
/// <see cref="PowerBlockParts.Labels"/> lists the six WorldTexts (x, y, z pairs in that order); they show "1".
/// </summary>
public static class PowerBlock
{
    /// <summary>The physics layer of the blocks (the fight's block layer, which the opponent's search box looks at).</summary>
    public const int Layer = FightLayers.Blocks;

    public const string Tag = "Power";

    /// <summary>Kilograms: a side figure's impulse of 12 to 16 sends it 5 to 6 units per second.</summary>
    public const float Mass = 2.5f;

    public const float Size = 0.5f;

    public const float StartScale = 0.25f;

    public const int BodyIndex = 0, TrailIndex = 4;

    /// <summary>A template of the block; <paramref name="finish"/> adds the game's behaviours to each clone.</summary>
    public static Template Template(Action<PowerBlockParts>? finish = null) => new("Power Block", rt =>
    {
        var parts = Build(rt);
        finish?.Invoke(parts);
        return parts.Root;
    });

    // The numbered faces, in pairs across each axis: where the pair sits and how each of its two labels is turned.
    private static readonly (string Name, Vector3 Offset, Quaternion Positive, Quaternion Negative)[] Faces =
    [
        ("Numbers X", new Vector3(Size / 2f + 0.006f, 0, 0), Rotations.Euler(0, -90, 0), Rotations.Euler(0, 90, 0)),
        ("Numbers Y", new Vector3(0, (Size / 2f + 0.006f) * 1.06f, 0), Rotations.Euler(90, 0, 0), Rotations.Euler(-90, 0, 0)),
        ("Numbers Z", new Vector3(0, 0, Size / 2f + 0.006f), Rotations.Euler(0, 180, 0), Quaternion.Identity),
    ];

    public static PowerBlockParts Build(SceneRuntime rt)
    {
        var cubeMaterial = new Material("power block cube", Palette.BlockPlain) { Specular = 0.6f, EmissionColor = new Vector4(1f, 1f, 1f, 0.08f) };
        var root = rt.Create("Power Block");
        root.Tag = Tag;
        root.Layer = Layer;
        root.Transform.LocalScale = new Vector3(StartScale);
        var body = root.AddBehaviour(new RigidBody { Mass = Mass, Friction = 0.6f, Restitution = 0.2f, ContinuousCollision = true });
        var collider = root.AddBehaviour(new BoxCollider { Size = new Vector3(Size) });

        var shape = rt.Create("Body", root);
        var cube = Shape(rt, "Cube", shape, PrimitiveShape.Box, new Vector3(Size), Vector3.Zero, cubeMaterial);
        var bevel = Shape(rt, "Bevel", shape, PrimitiveShape.Box, new Vector3(Size * 0.8f, Size * 1.06f, Size * 0.8f), Vector3.Zero, cubeMaterial.Copy("power block bevel"));

        var labels = new WorldText[6];
        for (int a = 0; a < Faces.Length; a++)
        {
            var (name, offset, positive, negative) = Faces[a];
            var holder = rt.Create(name, root);
            for (int side = 0; side < 2; side++)
            {
                var label = rt.Create(side == 0 ? "Plus" : "Minus", holder);
                label.Transform.LocalPosition = side == 0 ? offset : -offset;
                label.Transform.LocalRotation = side == 0 ? positive : negative;
                labels[a * 2 + side] = label.AddBehaviour(new WorldText { Text = "1", Size = 0.3f, Color = new Vector4(1f, 1f, 1f, 1f) });
            }
        }

        var trailObject = rt.Create("Trail", root);
        var trail = trailObject.AddBehaviour(new TrailRenderer
        {
            SegmentLifetime = 0.35f,
            MinVertexDistance = 0.08f,
            StartWidth = 0.32f,
            EndWidth = 0f,
            StartColor = new Vector4(1f, 1f, 1f, 0.8f),
            EndColor = new Vector4(1f, 1f, 1f, 0f),
        });
        return new PowerBlockParts(root, body, collider, cube, bevel, labels, trail);
    }
}
