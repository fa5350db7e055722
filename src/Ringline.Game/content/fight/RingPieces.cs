using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// Where the ring's shapes go as <see cref="FightRing"/> lays them out: objects of their own under a root (the ring
/// showcase, where each piece can be found by name), or one list that becomes a <see cref="ShapeSet"/> (the fight,
/// whose every round draws the same set instead of building a hundred and more objects again).
/// </summary>
public sealed class RingPieces
{
    private readonly SceneRuntime? _rt;
    private readonly SceneObject? _root;
    private readonly List<ShapeInstance>? _shapes;
    private SceneObject? _group;
    private Vector3 _groupAt;

    private RingPieces(SceneRuntime? rt, SceneObject? root, List<ShapeInstance>? shapes)
    {
        _rt = rt;
        _root = root;
        _shapes = shapes;
    }

    /// <summary>Each piece an object with a mesh renderer under <paramref name="root"/>.</summary>
    public static RingPieces Objects(SceneRuntime rt, SceneObject root) => new(rt, root, null);

    /// <summary>Each piece a shape of one set (see <see cref="ToSet"/>).</summary>
    public static RingPieces Shapes() => new(null, null, new List<ShapeInstance>(256));

    /// <summary>Pieces until <see cref="EndGroup"/> stand relative to <paramref name="position"/> (a corner post and its pad).</summary>
    public void BeginGroup(string name, Vector3 position)
    {
        _groupAt = position;
        if (_rt == null) return;
        _group = _rt.Create(name, _root);
        _group.Transform.LocalPosition = position;
    }

    public void EndGroup()
    {
        _group = null;
        _groupAt = Vector3.Zero;
    }

    public void Shape(string name, PrimitiveShape shape, Vector3 size, Vector3 position, Material material, Quaternion? rotation = null)
    {
        if (_rt != null)
        {
            ScenePieces.Shape(_rt, name, _group ?? _root, shape, size, position, material, rotation);
            return;
        }
        _shapes!.Add(new ShapeInstance(name, shape, size, _groupAt + position, rotation ?? Quaternion.Identity, material));
    }

    /// <summary>The shapes laid out so far, as one set.</summary>
    public ShapeSet ToSet(string name) => new(name, _shapes ?? throw new InvalidOperationException("these pieces were built as objects"));
}
