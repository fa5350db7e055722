using System.Numerics;

namespace Ringline.Engine.Core;

/// <summary>
/// Where every scene object of a run keeps its behaviours, and its transform the placement and the place in the
/// hierarchy: run-long arrays owned by the runtime, one slot per live object, so that an object and its transform
/// on the heap are little more than handles. A round reload builds hundreds of objects; their slots come from those
/// the last round gave back, and the arrays grow only when more objects live at once than ever before in the run.
/// An object takes its slot when it is made and gives it back once it is destroyed and every system is done with
/// it; from then on it has no behaviours and its transform reads as a root at the origin.
/// </summary>
internal sealed class ObjectSlots
{
    // Most objects have one or two behaviours: those are held in the slot itself, and only an object with more uses
    // the slot's array, for the third on. The array stays with the slot for the next object that takes it.
    internal struct Members
    {
        public Behaviour? First;
        public Behaviour? Second;
        public Behaviour[]? More;
        public int Count;
    }

    internal struct Placement
    {
        public Vector3 LocalPosition;
        public Quaternion LocalRotation;
        public Vector3 LocalScale;
        public bool Dirty;
        // The cached world values, recomputed after a change up the chain.
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public Matrix4x4 Matrix;

        public static Placement Fresh => new()
        {
            LocalRotation = Quaternion.Identity,
            LocalScale = Vector3.One,
            Dirty = true,
            Rotation = Quaternion.Identity,
            Scale = Vector3.One,
            Matrix = Matrix4x4.Identity,
        };
    }

    // Children are a list threaded through the slots, in the order they joined. Walks by index start from the
    // nearest of the first child, the last child and the child reached last time, so a loop over the children
    // costs one step per child.
    internal struct Links
    {
        public int Parent;
        public int First;
        public int Last;
        public int Next;
        public int Previous;
        public int Count;
        public int CursorIndex;
        public int CursorSlot;

        public static Links Fresh => new() { Parent = -1, First = -1, Last = -1, Next = -1, Previous = -1, CursorSlot = -1 };
    }

    // Room for more objects than a fight or practice has alive at once, made with the run. Placements and links are
    // apart so that each array stays out of the large-object heap at this size.
    private const int InitialSlots = 512;
    private Placement[] _placements = new Placement[InitialSlots];
    private Links[] _links = new Links[InitialSlots];
    private Members[] _members = new Members[InitialSlots];
    private ObjectFlags[] _flags = new ObjectFlags[InitialSlots];
    private Transform?[] _owners = new Transform?[InitialSlots];
    private int[] _free = new int[InitialSlots];
    private int _freeCount;
    private int _used; // slots handed out at least once

    /// <summary>Slots held by live (or not yet given back) objects.</summary>
    public int InUse => _used - _freeCount;

    public ref Placement PlacementOf(int slot) => ref _placements[slot];

    public ref Links LinksOf(int slot) => ref _links[slot];

    public ref Members MembersOf(int slot) => ref _members[slot];

    public ref ObjectFlags FlagsOf(int slot) => ref _flags[slot];

    public Transform OwnerOf(int slot) => _owners[slot]!;

    /// <summary>Adds a behaviour after the slot's others.</summary>
    public void AddMember(int slot, Behaviour behaviour)
    {
        ref var m = ref _members[slot];
        switch (m.Count)
        {
            case 0: m.First = behaviour; break;
            case 1: m.Second = behaviour; break;
            default:
                int at = m.Count - 2;
                if (m.More == null) m.More = new Behaviour[2];
                else if (at == m.More.Length) Array.Resize(ref m.More, m.More.Length * 2);
                m.More[at] = behaviour;
                break;
        }
        m.Count++;
    }

    public Behaviour MemberAt(int slot, int index)
    {
        ref var m = ref _members[slot];
        return index switch
        {
            0 => m.First!,
            1 => m.Second!,
            _ => m.More![index - 2],
        };
    }

    /// <summary>A slot for a new object's transform: at the origin, unturned, unit scale, no parent.</summary>
    public int Take(Transform owner)
    {
        int slot;
        if (_freeCount > 0) slot = _free[--_freeCount];
        else
        {
            if (_used == _placements.Length) Grow();
            slot = _used++;
        }
        _placements[slot] = Placement.Fresh;
        _links[slot] = Links.Fresh;
        _flags[slot] = ObjectFlags.None;
        _owners[slot] = owner;
        return slot;
    }

    private void Grow()
    {
        int size = _placements.Length * 2;
        Array.Resize(ref _placements, size);
        Array.Resize(ref _links, size);
        Array.Resize(ref _members, size);
        Array.Resize(ref _flags, size);
        Array.Resize(ref _owners, size);
        Array.Resize(ref _free, size);
    }

    /// <summary>
    /// Takes a destroyed object's slot back: it leaves its parent's children. Its children are destroyed with it
    /// (an object moved under a destroyed one is destroyed too) and give theirs back in the same pass.
    /// </summary>
    public void GiveBack(int slot)
    {
        Unlink(slot);
        for (int c = _links[slot].First; c >= 0;)
        {
            int next = _links[c].Next;
            _links[c].Parent = -1;
            _links[c].Previous = -1;
            _links[c].Next = -1;
            c = next;
        }
        // What it held is let go here; the placement and links are written afresh when the slot is taken again.
        ref var m = ref _members[slot];
        if (m.Count > 2) Array.Clear(m.More!, 0, m.Count - 2);
        m.First = null;
        m.Second = null;
        m.Count = 0;
        _owners[slot] = null;
        _free[_freeCount++] = slot;
    }

    /// <summary>Makes <paramref name="child"/> the last child of <paramref name="parent"/> (-1: a root).</summary>
    public void Link(int child, int parent)
    {
        ref var c = ref _links[child];
        c.Parent = parent;
        c.Next = -1;
        c.Previous = -1;
        if (parent < 0) return;
        ref var p = ref _links[parent];
        c.Previous = p.Last;
        if (p.Last >= 0) _links[p.Last].Next = child;
        else p.First = child;
        p.Last = child;
        p.Count++;
    }

    /// <summary>Takes a slot out of its parent's children; it keeps its own children.</summary>
    public void Unlink(int child)
    {
        ref var c = ref _links[child];
        if (c.Parent < 0) return;
        ref var p = ref _links[c.Parent];
        if (c.Previous >= 0) _links[c.Previous].Next = c.Next;
        else p.First = c.Next;
        if (c.Next >= 0) _links[c.Next].Previous = c.Previous;
        else p.Last = c.Previous;
        p.Count--;
        p.CursorSlot = -1;
        c.Parent = -1;
        c.Next = -1;
        c.Previous = -1;
    }

    /// <summary>The slot of a parent's child by its index in joining order.</summary>
    public int ChildAt(int parent, int index)
    {
        ref var p = ref _links[parent];
        // The usual walk: the first child, then each next one.
        if (index == 0) return Remember(ref p, 0, p.First);
        if (p.CursorSlot >= 0 && index == p.CursorIndex + 1) return Remember(ref p, index, _links[p.CursorSlot].Next);
        int fromLast = p.Count - 1 - index;
        int at, slot;
        if (p.CursorSlot >= 0 && Math.Abs(index - p.CursorIndex) < Math.Min(index, fromLast))
        {
            at = p.CursorIndex;
            slot = p.CursorSlot;
        }
        else if (index <= fromLast)
        {
            at = 0;
            slot = p.First;
        }
        else
        {
            at = p.Count - 1;
            slot = p.Last;
        }
        for (; at < index; at++) slot = _links[slot].Next;
        for (; at > index; at--) slot = _links[slot].Previous;
        return Remember(ref p, index, slot);
    }

    private static int Remember(ref Links parent, int index, int slot)
    {
        parent.CursorIndex = index;
        parent.CursorSlot = slot;
        return slot;
    }

    /// <summary>Marks a slot's world values stale, and its children's (a stale slot's children are always stale).</summary>
    public void MarkDirty(int slot)
    {
        ref var n = ref _placements[slot];
        if (n.Dirty) return;
        n.Dirty = true;
        for (int c = _links[slot].First; c >= 0; c = _links[c].Next) MarkDirty(c);
    }

    /// <summary>Brings a slot's world values up to date, its parents' first.</summary>
    public ref Placement Refreshed(int slot)
    {
        ref var n = ref _placements[slot];
        if (!n.Dirty) return ref n;
        int parent = _links[slot].Parent;
        if (parent < 0)
        {
            n.Position = n.LocalPosition;
            n.Rotation = n.LocalRotation;
            n.Scale = n.LocalScale;
        }
        else
        {
            ref var p = ref Refreshed(parent);
            n.Rotation = Quaternion.Normalize(p.Rotation * n.LocalRotation);
            n.Scale = p.Scale * n.LocalScale;
            n.Position = Vector3.Transform(n.LocalPosition, p.Matrix);
        }
        n.Matrix = Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateFromQuaternion(n.LocalRotation) *
                   Matrix4x4.CreateTranslation(n.LocalPosition);
        if (parent >= 0) n.Matrix *= _placements[parent].Matrix;
        n.Dirty = false;
        return ref n;
    }
}
