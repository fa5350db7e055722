using System.Numerics;

namespace Ringline.Engine.Core;

/// <summary>
/// Where a scene object is: local position, rotation and scale relative to its parent, and the world
/// placement derived from them. World values are cached and recomputed only after a change up the chain.
/// </summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    // Most objects are leaves (a shape, a label): their array of children is made with the first child.
    private Transform[]? _children;
    private int _childCount;

    private bool _dirty = true;
    // An interface element is placed by its rectangle and rarely asked where it is in the world: its world
    // placement is made the first time someone asks, and kept with the object's other rare parts. Every other
    // object's transform carries one from the start (a Placed transform), so moving it later never allocates.

    private Transform(SceneObject owner) => SceneObject = owner;

    internal static Transform For(SceneObject owner, bool interfaceElement) => interfaceElement ? new Transform(owner) : new Placed(owner);

    private ref WorldPlacement World => ref (this is Placed placed ? ref placed.Data : ref SceneObject.InterfaceWorld.Data);

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public Transform? Parent => _parent;
    public int ChildCount => _childCount;
    public Transform GetChild(int index) => (uint)index < (uint)_childCount ? _children![index] : throw new ArgumentOutOfRangeException(nameof(index));

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return World.Position; }
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return World.Rotation; }
        set => LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales up the chain (exact without rotated non-uniform scales).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return World.Scale; }
    }

    /// <summary>Scale, rotation and translation to world space, in row-vector form (v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return World.Matrix; }
    }

    public Vector3 Forward => Vector3.Transform(Rotations.Forward, Rotation);
    public Vector3 Up => Vector3.Transform(Rotations.Up, Rotation);
    public Vector3 Right => Vector3.Transform(Rotations.Right, Rotation);

    /// <summary>Places and turns the object in world space in one go.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Moves the object under a new parent (or to the root with null). With <paramref name="keepWorld"/>
    /// its world placement stays as it was; otherwise its local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'");
        // Only a move that keeps the world placement needs it (an object built under its parent does not).
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorld)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        _parent?.RemoveChild(this);
        _parent = parent;
        parent?.AddChild(this);
        if (keepWorld)
        {
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    /// <summary>The direct child with this name, or a descendant when the name is a path like "arm/hand".</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/');
        if (slash >= 0)
        {
            Transform? step = Find(name.Substring(0, slash));
            return step?.Find(name.Substring(slash + 1));
        }
        for (int i = 0; i < _childCount; i++)
            if (_children![i].SceneObject.Name == name) return _children[i];
        return null;
    }

    /// <summary>The first object with this name anywhere below, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < _childCount; i++)
        {
            var child = _children![i];
            if (child.SceneObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Rotations.Up);

    public void LookAt(Transform target) => LookAt(target.Position, Rotations.Up);

    /// <summary>Turns by Euler angles in degrees about the object's own axes, or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldAxes = false)
    {
        Quaternion turn = Rotations.Euler(eulerDegrees);
        if (worldAxes) Rotation = turn * Rotation;
        else LocalRotation = _localRotation * turn;
    }

    /// <summary>Turns by an angle in degrees about an axis, given in the object's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldAxes = false)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.DegToRad);
        if (worldAxes) Rotation = turn * Rotation;
        else LocalRotation = _localRotation * turn;
    }

    /// <summary>Moves by an offset in world space, or in the object's own frame.</summary>
    public void Translate(Vector3 offset, bool worldAxes = true)
    {
        Position += worldAxes ? offset : Vector3.Transform(offset, Rotation);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        ref var w = ref World;
        Vector3 d = Vector3.Transform(world - w.Position, Quaternion.Inverse(w.Rotation));
        return new Vector3(SafeDiv(d.X, w.Scale.X), SafeDiv(d.Y, w.Scale.Y), SafeDiv(d.Z, w.Scale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    internal void DetachFromParentForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
    }

    private void AddChild(Transform child)
    {
        if (_children == null) _children = new Transform[2];
        else if (_childCount == _children.Length) Array.Resize(ref _children, _childCount * 2);
        _children[_childCount++] = child;
    }

    private void RemoveChild(Transform child)
    {
        int index = Array.IndexOf(_children!, child, 0, _childCount);
        if (index < 0) return;
        _childCount--;
        Array.Copy(_children!, index + 1, _children!, index, _childCount - index);
        _children![_childCount] = null!;
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkDirty()
    {
        // A dirty transform's children are always dirty too, so the walk can stop here.
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _childCount; i++) _children![i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        ref var w = ref World;
        if (_parent == null)
        {
            w.Position = _localPosition;
            w.Rotation = _localRotation;
            w.Scale = _localScale;
        }
        else
        {
            _parent.Refresh();
            ref var p = ref _parent.World;
            w.Rotation = Quaternion.Normalize(p.Rotation * _localRotation);
            w.Scale = p.Scale * _localScale;
            w.Position = Vector3.Transform(_localPosition, p.Matrix);
        }
        w.Matrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                   Matrix4x4.CreateTranslation(_localPosition);
        if (_parent != null) w.Matrix *= _parent.World.Matrix;
        _dirty = false;
    }

    // The cached world values, recomputed after a change up the chain.
    internal struct WorldPlacement
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public Matrix4x4 Matrix;

        public static WorldPlacement Identity => new() { Rotation = Quaternion.Identity, Scale = Vector3.One, Matrix = Matrix4x4.Identity };
    }

    // An interface element's world placement, once asked for.
    internal sealed class WorldBox
    {
        public WorldPlacement Data = WorldPlacement.Identity;
    }

    // The transform of every object but an interface element: its world placement inside it.
    private sealed class Placed(SceneObject owner) : Transform(owner)
    {
        public WorldPlacement Data = WorldPlacement.Identity;
    }
}
