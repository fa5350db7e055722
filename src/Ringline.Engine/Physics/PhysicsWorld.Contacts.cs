using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ringline.Engine.Core;

namespace Ringline.Engine.Physics;

// Contacts: the pairs that began touching in this step (solids from Jitter, triggers tested here), ordered by
// registration and delivered to the listeners of both sides.
public sealed partial class PhysicsWorld
{
    private void GatherContacts()
    {
        // _touching holds the pairs of the previous step; _touchingNext is filled afresh and then takes its place.
        _touchingNext.Clear();
        _newContacts.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var native = _bodies[i].Native!;
            if (native.MotionType != MotionType.Dynamic) continue; // every solid contact has a dynamic side
            foreach (var arbiter in native.Contacts) GatherSolid(arbiter);
        }
        GatherTriggers();
        (_touching, _touchingNext) = (_touchingNext, _touching);
        if (_newContacts.Count > 1) _newContacts.Sort(static (a, b) => a.Key.CompareTo(b.Key));
    }

    private void GatherSolid(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        uint used = data.UsageMask & ContactData.MaskContactAll;
        if (used == 0) return;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var a) || !_shapeOwners.TryGetValue(data.Key.Key2, out var b)) return;
        if (!IsLive(a) || !IsLive(b)) return;
        long key = PairKey(a.Id, b.Id);
        if (!_touchingNext.Add(key) || _touching.Contains(key)) return;

        // The arbiter's normal pushes its second body (the one of shape Key2, collider b).
        Vector3 p1 = arbiter.Body1.Position;
        Vector3 p2 = arbiter.Body2.Position;
        var pending = new PendingContact { Key = key };
        Vector3 normalOnB = Vector3.Zero;
        for (int slot = 0; slot < 4; slot++)
        {
            if ((used & (1u << slot)) == 0) continue;
            ref var c = ref ContactSlot(ref data, slot);
            if (pending.Count == 0) normalOnB = c.Normal;
            Vector3 point = 0.5f * (p1 + (Vector3)c.RelativePosition1 + p2 + (Vector3)c.RelativePosition2);
            pending.AddPoint(point);
        }
        SetSides(ref pending, a, b, -normalOnB);
        _newContacts.Add(pending);
    }

    private static ref ContactData.Contact ContactSlot(ref ContactData data, int slot)
    {
        switch (slot)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Triggers take no part in Jitter's contacts; their overlaps are tested here, after the step.</summary>
    private void GatherTriggers()
    {
        // In a scene this small a plain pass over the colliders is cheaper than asking the tree.
        bool scan = _colliders.Count <= ScanLimit;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var trigger = _colliders[i];
            if (!trigger.IsTrigger || trigger.Shape == null || !IsLive(trigger)) continue;
            var bounds = trigger.Shape.WorldBoundingBox;
            if (scan)
            {
                for (int k = 0; k < _colliders.Count; k++)
                    if (k != i) TestTriggerPair(trigger, in bounds, _colliders[k]);
            }
            else
            {
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, in bounds);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is RigidBodyShape shape && shape != trigger.Shape && _shapeOwners.TryGetValue(shape.ShapeId, out var other))
                        TestTriggerPair(trigger, in bounds, other);
                }
                _candidates.Clear();
            }
        }
    }

    private void TestTriggerPair(Collider trigger, in JBoundingBox bounds, Collider other)
    {
        var shape = other.Shape;
        if (shape == null || !IsLive(other)) return;
        if (other.IsTrigger && other.Id < trigger.Id) return; // that pair is tested from the other trigger
        var otherBounds = shape.WorldBoundingBox;
        if (JBoundingBox.Disjoint(in bounds, in otherBounds)) return;
        if (!MayOverlap(trigger, other)) return;
        long key = PairKey(trigger.Id, other.Id);
        if (_touchingNext.Contains(key)) return;
        if (!HasListener(trigger) && !HasListener(other)) return;
        var triggerShape = trigger.Shape!;
        var triggerBody = triggerShape.RigidBody;
        var otherBody = shape.RigidBody;
        JQuaternion ra = triggerBody.Orientation, rb = otherBody.Orientation;
        JVector pa = triggerBody.Position, pb = otherBody.Position;
        if (!NarrowPhase.Overlap(triggerShape, shape, ra, rb, pa, pb)) return;
        _touchingNext.Add(key);
        if (_touching.Contains(key)) return;
        // Only a new pair needs its point and normal; the estimate without refinement is plenty for that.
        NarrowPhase.MprEpa(triggerShape, shape, ra, rb, pa, pb, out var onTrigger, out var onOther, out var normal, out _, float.MaxValue);
        var pending = new PendingContact { Key = key };
        pending.AddPoint(0.5f * ((Vector3)onTrigger + (Vector3)onOther));
        // The normal points from the trigger toward the other collider.
        SetSides(ref pending, trigger, other, -(Vector3)normal);
        _newContacts.Add(pending);
    }

    private bool MayOverlap(Collider trigger, Collider other)
    {
        var a = trigger.NativeBody!;
        var b = other.NativeBody!;
        if (a.MotionType == MotionType.Static && b.MotionType == MotionType.Static) return false;
        if (trigger.Owner != null && trigger.Owner == other.Owner) return false;
        if (!LayersCollideUnchecked(trigger.Layer, other.Layer)) return false;
        return !IsIgnoredPair(trigger, other);
    }

    /// <summary>Orders the pair by registration and stores the normal as seen from the first of the two.</summary>
    private static void SetSides(ref PendingContact pending, Collider a, Collider b, Vector3 normalOnA)
    {
        float len = normalOnA.Length();
        normalOnA = len > 1e-12f ? normalOnA / len : Vector3.UnitY;
        if (a.Id <= b.Id)
        {
            pending.First = a;
            pending.Second = b;
            pending.NormalOnFirst = normalOnA;
        }
        else
        {
            pending.First = b;
            pending.Second = a;
            pending.NormalOnFirst = -normalOnA;
        }
        pending.FirstBody = pending.First.Owner;
        pending.SecondBody = pending.Second.Owner;
    }

    private void DeliverContacts()
    {
        if (_newContacts.Count == 0 || _delivering) return;
        _delivering = true;
        try
        {
            // Listeners may destroy or hide objects; every contact of this step is still told, as it happened.
            for (int i = 0; i < _newContacts.Count; i++)
            {
                var p = _newContacts[i];
                var onFirst = new Contact(p.First, p.Second, p.FirstBody, p.SecondBody, p.NormalOnFirst, p.Count, p.P0, p.P1, p.P2, p.P3);
                Notify(p.First, p.FirstBody, in onFirst);
                var onSecond = new Contact(p.Second, p.First, p.SecondBody, p.FirstBody, -p.NormalOnFirst, p.Count, p.P0, p.P1, p.P2, p.P3);
                Notify(p.Second, p.SecondBody, in onSecond);
            }
        }
        finally
        {
            _newContacts.Clear();
            _delivering = false;
        }
    }

    private void Notify(Collider self, RigidBody? body, in Contact contact)
    {
        var obj = self.SceneObject;
        NotifyListeners(obj, in contact);
        if (body != null && !ReferenceEquals(body.SceneObject, obj)) NotifyListeners(body.SceneObject, in contact);
    }

    private void NotifyListeners(SceneObject obj, in Contact contact)
    {
        for (int i = 0; i < obj.BehaviourCount; i++)
        {
            var b = obj.BehaviourAt(i);
            if (b is not IContactListener listener || !b.Enabled) continue;
            try
            {
                listener.OnContactBegin(in contact);
            }
            catch (Exception e)
            {
                _runtime.ReportException(b, nameof(IContactListener.OnContactBegin), e);
            }
        }
    }

    private static bool HasListener(Collider c)
    {
        if (HasListener(c.SceneObject)) return true;
        var owner = c.Owner;
        return owner != null && !ReferenceEquals(owner.SceneObject, c.SceneObject) && HasListener(owner.SceneObject);
    }

    private static bool HasListener(SceneObject obj)
    {
        for (int i = 0; i < obj.BehaviourCount; i++)
        {
            var b = obj.BehaviourAt(i);
            if (b is IContactListener && b.Enabled) return true;
        }
        return false;
    }

    /// <summary>A contact found in this step for a pair that was not touching in the previous one.</summary>
    private struct PendingContact
    {
        public long Key;
        public Collider First;
        public Collider Second;
        public RigidBody? FirstBody;
        public RigidBody? SecondBody;
        public Vector3 NormalOnFirst;
        public int Count;
        public Vector3 P0, P1, P2, P3;

        public void AddPoint(Vector3 p)
        {
            switch (Count)
            {
                case 0: P0 = p; break;
                case 1: P1 = p; break;
                case 2: P2 = p; break;
                case 3: P3 = p; break;
                default: return;
            }
            Count++;
        }
    }
}
