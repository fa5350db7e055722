using System.Numerics;

namespace Ringline.Engine.Core;

/// <summary>
/// Where a scene object is: local position, rotation and scale relative to its parent, and the world
/// placement derived from them. World values are cached and recomputed only after a change up the chain.
/// The values themselves live in the runtime's run-long slots (<see cref="ObjectSlots"/>): a transform is a
/// handle to its object's slot. A destroyed object's transform, once its slot is given back at the end of the
/// frame, reads as a root at the origin with no children, and changes to it are dropped.
/// </summary>
public sealed class Transform
{
    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    private int Slot => SceneObject.Slot;
    private ObjectSlots Slots => SceneObject.Runtime.ObjectSlots;

    public Transform? Parent
    {
        get
        {
            int slot = Slot;
            if (slot < 0) return null;
            var slots = Slots;
            int parent = slots.LinksOf(slot).Parent;
            return parent < 0 ? null : slots.OwnerOf(parent);
        }
    }

    public int ChildCount
    {
        get
        {
            int slot = Slot;
            return slot < 0 ? 0 : Slots.LinksOf(slot).Count;
        }
    }

    public Transform GetChild(int index)
    {
        int slot = Slot;
        var slots = Slots;
        if (slot < 0 || (uint)index >= (uint)slots.LinksOf(slot).Count) throw new ArgumentOutOfRangeException(nameof(index));
        return slots.OwnerOf(slots.ChildAt(slot, index));
    }

    public Vector3 LocalPosition
    {
        get
        {
            int slot = Slot;
            return slot < 0 ? Vector3.Zero : Slots.PlacementOf(slot).LocalPosition;
        }
        set
        {
            int slot = Slot;
            if (slot < 0) return;
            var slots = Slots;
            slots.PlacementOf(slot).LocalPosition = value;
            slots.MarkDirty(slot);
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            int slot = Slot;
            return slot < 0 ? Quaternion.Identity : Slots.PlacementOf(slot).LocalRotation;
        }
        set
        {
            int slot = Slot;
            if (slot < 0) return;
            var slots = Slots;
            slots.PlacementOf(slot).LocalRotation = Quaternion.Normalize(value);
            slots.MarkDirty(slot);
        }
    }

    public Vector3 LocalScale
    {
        get
        {
            int slot = Slot;
            return slot < 0 ? Vector3.One : Slots.PlacementOf(slot).LocalScale;
        }
        set
        {
            int slot = Slot;
            if (slot < 0) return;
            var slots = Slots;
            slots.PlacementOf(slot).LocalScale = value;
            slots.MarkDirty(slot);
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(LocalRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get => World.Position;
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get => World.Rotation;
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>The product of the scales up the chain (exact without rotated non-uniform scales).</summary>
    public Vector3 LossyScale => World.Scale;

    /// <summary>Scale, rotation and translation to world space, in row-vector form (v * M).</summary>
    public Matrix4x4 WorldMatrix => World.Matrix;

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
        int slot = Slot;
        if (parent == Parent || slot < 0) return;
        if (parent != null && parent.SceneObject.Runtime != SceneObject.Runtime)
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of '{parent.SceneObject.Name}', which belongs to another runtime");
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent!.SceneObject.Name}'");
        if (parent != null && parent.SceneObject.IsDestroyed)
        {
            // What is moved under a destroyed object goes with it, as its children do.
            SceneObject.Runtime.Destroy(SceneObject);
            if (parent.Slot < 0) return;
        }
        int parentSlot = parent?.Slot ?? -1;
        // Only a move that keeps the world placement needs it (an object built under its parent does not).
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepWorld)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }
        var slots = Slots;
        slots.Unlink(slot);
        slots.Link(slot, parentSlot);
        if (keepWorld)
        {
            ref var n = ref slots.PlacementOf(slot);
            n.LocalPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            n.LocalRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            n.LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        slots.MarkDirty(slot);
        SceneObject.OnParentChanged();
    }

    /// <summary>
    /// Puts a newly made object under its parent: what <see cref="SetParent"/> does with its local values kept, without
    /// the checks a new object cannot fail (it has no children and no parent yet).
    /// </summary>
    internal void JoinAtCreation(Transform parent)
    {
        if (parent.SceneObject.Runtime != SceneObject.Runtime || parent.SceneObject.IsDestroyed)
        {
            SetParent(parent, keepWorld: false);
            return;
        }
        Slots.Link(Slot, parent.Slot);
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
        int slot = Slot;
        if (slot < 0) return null;
        var slots = Slots;
        for (int c = slots.LinksOf(slot).First; c >= 0; c = slots.LinksOf(c).Next)
        {
            var child = slots.OwnerOf(c);
            if (child.SceneObject.Name == name) return child;
        }
        return null;
    }

    /// <summary>The first object with this name anywhere below, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        int slot = Slot;
        if (slot < 0) return null;
        var slots = Slots;
        for (int c = slots.LinksOf(slot).First; c >= 0; c = slots.LinksOf(c).Next)
        {
            var child = slots.OwnerOf(c);
            if (child.SceneObject.Name == name) return child;
            var found = child.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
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
        else LocalRotation = LocalRotation * turn;
    }

    /// <summary>Turns by an angle in degrees about an axis, given in the object's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldAxes = false)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rotations.DegToRad);
        if (worldAxes) Rotation = turn * Rotation;
        else LocalRotation = LocalRotation * turn;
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
        ref readonly var w = ref World;
        Vector3 d = Vector3.Transform(world - w.Position, Quaternion.Inverse(w.Rotation));
        return new Vector3(SafeDiv(d.X, w.Scale.X), SafeDiv(d.Y, w.Scale.Y), SafeDiv(d.Z, w.Scale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    internal void DetachFromParentForDestroy()
    {
        int slot = Slot;
        if (slot >= 0) Slots.Unlink(slot);
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    // The world values, brought up to date; a transform whose slot was given back is at the origin.
    private ref readonly ObjectSlots.Placement World
    {
        get
        {
            int slot = Slot;
            if (slot < 0) return ref Destroyed;
            return ref Slots.Refreshed(slot);
        }
    }

    private static readonly ObjectSlots.Placement Destroyed = ObjectSlots.Placement.Fresh with { Dirty = false };
}
