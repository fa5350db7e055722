namespace Ringline.Engine.Core;

/// <summary>
/// A thing in the scene: a name, a tag, a layer, an active flag, a transform in the hierarchy and the
/// behaviours that give it life. Create one with <see cref="SceneRuntime.Create"/>.
/// </summary>
public sealed class SceneObject
{
    // The behaviours are in the object's slot (ObjectSlots), the third and later ones in an array the slot keeps.
    // Tags and the behaviour view are rare: they live in a holder made for the first of them.
    private Rare? _rare;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private byte _layer;

    internal SceneObject(SceneRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform(this);
        Slot = runtime.ObjectSlots.Take(Transform);
    }

    public SceneRuntime Runtime { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => _rare?.Tag ?? Untagged;
        set
        {
            if (_rare == null && value == Untagged) return;
            (_rare ??= new Rare()).Tag = value;
        }
    }

    private const string Untagged = "Untagged";
    public Transform Transform { get; }

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
            _layer = (byte)value;
        }
    }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active: the object takes part in the scene.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Set at once by a destroy; the object is gone for every purpose from then on.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when another scene is loaded.</summary>
    public bool SurvivesLoads
    {
        get => HasFlag(ObjectFlags.SurvivesLoads);
        internal set => SetFlag(ObjectFlags.SurvivesLoads, value);
    }

    /// <summary>Still queued in a scene or template build, so creation has not run yet.</summary>
    internal bool Pending
    {
        get => HasFlag(ObjectFlags.Pending);
        set => SetFlag(ObjectFlags.Pending, value);
    }

    // A destroyed object, once its slot is given back, has neither flag, and setting one changes nothing.
    private bool HasFlag(ObjectFlags flag) => Slot >= 0 && (Runtime.ObjectSlots.FlagsOf(Slot) & flag) != 0;

    private void SetFlag(ObjectFlags flag, bool on)
    {
        if (Slot < 0) return;
        ref var flags = ref Runtime.ObjectSlots.FlagsOf(Slot);
        flags = on ? flags | flag : flags & ~flag;
    }

    /// <summary>
    /// Where the runtime keeps this object's placement and hierarchy (<see cref="ObjectSlots"/>); -1 once the
    /// object is destroyed and the slot given back.
    /// </summary>
    internal int Slot { get; private set; }

    /// <summary>Hands the slot back to the runtime, once the object is destroyed and every system is done with it.</summary>
    internal void GiveBackSlot()
    {
        Runtime.ObjectSlots.GiveBack(Slot);
        Slot = -1;
    }

    public IReadOnlyList<Behaviour> Behaviours => (_rare ??= new Rare()).View ??= new BehaviourView(this);

    internal int BehaviourCount => Slot < 0 ? 0 : Runtime.ObjectSlots.MembersOf(Slot).Count;

    internal Behaviour BehaviourAt(int index) => Runtime.ObjectSlots.MemberAt(Slot, index);

    /// <summary>True when the reference leads to an object that is still in the scene.</summary>
    public static bool Exists(SceneObject? obj) => obj != null && !obj.IsDestroyed;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Adds a behaviour; on a live object its creation callback runs at once.</summary>
    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        var b = new T();
        AddBehaviour(b);
        return b;
    }

    /// <summary>Adds an already constructed behaviour (fields may be set before adding).</summary>
    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {typeof(T).Name} to destroyed '{Name}'");
        behaviour.Attach(this);
        Runtime.ObjectSlots.AddMember(Slot, behaviour);
        behaviour.OnAdded();
        Runtime.OnBehaviourAdded(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        if (Slot < 0) return null;
        ref var m = ref Runtime.ObjectSlots.MembersOf(Slot);
        if (m.First is T a) return a;
        if (m.Second is T b) return b;
        for (int i = 2; i < m.Count; i++)
            if (m.More![i - 2] is T t) return t;
        return null;
    }

    /// <summary>Adds every behaviour of type T on this object to <paramref name="into"/>.</summary>
    public void GetBehaviours<T>(List<T> into) where T : class
    {
        for (int i = 0; i < BehaviourCount; i++)
            if (BehaviourAt(i) is T t) into.Add(t);
    }

    /// <summary>The first T on this object or below it (depth first); inactive objects are skipped unless asked.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetBehaviourInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every T on this object and below it to <paramref name="into"/>.</summary>
    public void GetBehavioursInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetBehaviours(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetBehavioursInChildren(into, includeInactive);
    }

    /// <summary>The first T on this object or one of its parents, nearest first.</summary>
    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetBehaviour<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Shows or hides the object (and so its children); behaviours get enabled and disabled callbacks.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Calls the method <paramref name="methodName"/> on every behaviour of this object that has one. When no
    /// behaviour has it, a message that requires a receiver logs an error; one that does not is dropped.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        bool received = false;
        for (int i = 0; i < BehaviourCount; i++)
        {
            var b = BehaviourAt(i);
            var call = NamedCalls.Find(b.GetType(), methodName);
            if (call == null) continue;
            received = true;
            Runtime.InvokeNamed(b, call, argument);
        }
        if (!received && requireReceiver)
            Runtime.Log.Error($"message '{methodName}' has no receiver on '{Name}'");
    }

    internal void OnParentChanged() => RefreshActiveInHierarchy();

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (!Pending)
        {
            if (now) Runtime.OnObjectActivated(this);
            else Runtime.OnObjectDeactivated(this);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
    }

    private sealed class Rare
    {
        public string? Tag;
        public BehaviourView? View;
    }

    // What Behaviours hands out: a live view of the array, made the first time someone asks.
    private sealed class BehaviourView(SceneObject owner) : IReadOnlyList<Behaviour>
    {
        public int Count => owner.BehaviourCount;

        public Behaviour this[int index] => (uint)index < (uint)owner.BehaviourCount ? owner.BehaviourAt(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<Behaviour> GetEnumerator()
        {
            for (int i = 0; i < owner.BehaviourCount; i++) yield return owner.BehaviourAt(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public override string ToString() => Name;
}
