using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringline.Engine.Physics;

// Spare bodies: a body whose object has gone is emptied and kept in the world, fixed and shapeless, for the next
// object that needs one. Every round is a fresh load of its scene, and a new native body costs about 400 bytes (its
// lists of shapes, contacts and constraints, and its island); a spare one costs nothing. It comes back as a new one
// would be: no shape, no contact, no constraint, no connection to another body, at rest.
//
// The world's results depend on the order its bodies were made in (a new body's id is larger than any other's):
// spare bodies handed out in the order they were retired made seeded games come out differently. So a spare is
// handed out oldest first, and only when its id comes after every body's in play: the bodies of a load keep the
// order they would have had as new ones, and seeded games play as they do with new bodies.
public sealed partial class PhysicsWorld
{
    /// <summary>Bodies kept beyond this many are taken out of the world.</summary>
    private const int MostSpareBodies = 64;

    // By id, the largest first: the last is the oldest.
    private readonly List<JRigidBody> _spareBodies = new();
    private readonly List<Arbiter> _retiringContacts = new();
    private readonly List<Constraint> _retiringConstraints = new();
    private readonly List<RigidBodyShape> _retiringShapes = new();

    // The bodies given out and not yet retired, and the largest id among them (or above it, after retirements).
    private int _bodiesInPlay;
    private ulong _newestInPlay;

    // What a new body starts with, read off the first one.
    private float _newFriction, _newRestitution;
    private bool _newGravity = true;
    private bool _newBodyRead;

    /// <summary>A body for the world: a spare one whose id comes after every body's in play, or a new one.</summary>
    private JRigidBody TakeBody()
    {
        var body = TakeSpare() ?? NewBody();
        _bodiesInPlay++;
        if (body.RigidBodyId > _newestInPlay) _newestInPlay = body.RigidBodyId;
        return body;
    }

    private JRigidBody? TakeSpare()
    {
        // The oldest of those after the newest in play, so that the rest can still follow it.
        for (int i = _spareBodies.Count - 1; i >= 0; i--)
        {
            var body = _spareBodies[i];
            if (body.RigidBodyId <= _newestInPlay) continue;
            _spareBodies.RemoveAt(i);
            if (!IsEmpty(body))
            {
                if (body.IsValid) _world.Remove(body);
                return null;
            }
            body.Friction = _newFriction;
            body.Restitution = _newRestitution;
            body.AffectedByGravity = _newGravity;
            body.EnableCcd = false;
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(JSymmetricMatrix.Identity, 1f);
            body.SetActivationState(true);
            return body;
        }
        return null;
    }

    private JRigidBody NewBody()
    {
        var body = _world.CreateRigidBody();
        if (!_newBodyRead)
        {
            _newBodyRead = true;
            _newFriction = body.Friction;
            _newRestitution = body.Restitution;
            _newGravity = body.AffectedByGravity;
        }
        return body;
    }

    /// <summary>
    /// Takes a body out of play, as <c>World.Remove</c> would: its constraints and contacts go and its shapes leave
    /// the world. It stays in the world, fixed, shapeless and still, until <see cref="TakeBody"/> gives it out again.
    /// </summary>
    private void RetireBody(JRigidBody body)
    {
        if (!body.IsValid) return;
        if (--_bodiesInPlay <= 0)
        {
            _bodiesInPlay = 0;
            _newestInPlay = 0;
        }
        if (_spareBodies.Count >= MostSpareBodies)
        {
            _world.Remove(body);
            return;
        }
        foreach (var constraint in body.Constraints) _retiringConstraints.Add(constraint);
        foreach (var constraint in _retiringConstraints) _world.Remove(constraint);
        _retiringConstraints.Clear();
        foreach (var contact in body.Contacts) _retiringContacts.Add(contact);
        foreach (var contact in _retiringContacts) _world.Remove(contact);
        _retiringContacts.Clear();
        foreach (var shape in body.Shapes) _retiringShapes.Add(shape);
        foreach (var shape in _retiringShapes) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        _retiringShapes.Clear();
        if (body.MotionType != MotionType.Static)
        {
            // A fixed body has no motion to keep, and takes none.
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        body.Tag = null;
        if (!IsEmpty(body))
        {
            _world.Remove(body);
            return;
        }
        int at = _spareBodies.Count;
        while (at > 0 && _spareBodies[at - 1].RigidBodyId < body.RigidBodyId) at--;
        _spareBodies.Insert(at, body);
    }

    private static bool IsEmpty(JRigidBody body) =>
        body.IsValid && body.Shapes.Count == 0 && body.Contacts.Count == 0 && body.Constraints.Count == 0 && body.Connections.Count == 0;

    /// <summary>Spare bodies waiting in the world (not counted in <see cref="BodyCount"/>).</summary>
    internal int SpareBodyCount => _spareBodies.Count;
}
