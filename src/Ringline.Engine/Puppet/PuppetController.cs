using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;

namespace Ringline.Engine.Puppet;

/// <summary>
/// A fighter's active ragdoll: one rigid body per main body part (<see cref="AddMuscle"/>), joined to its parent
/// part by a <see cref="TargetRotationJoint"/> whose limits keep poses human.
/// <para>
/// What each part does follows from its body. A kinematic part follows its animated bone before every physics
/// step, so whatever the animation does, the body parts are where the figure is drawn and things they touch get
/// contacts. A loose (non-kinematic) part is moved by physics and the bone is put where the part is after the
/// animation stage, so the drawn figure falls with it. <see cref="State"/> sets the parts up:
/// </para>
/// <list type="bullet">
/// <item><see cref="PuppetState.Alive"/>: every part kinematic, following the animation.</item>
/// <item><see cref="PuppetState.Dead"/>: every part loose, from rest; the joints only brake a little
/// (<see cref="LimpTorque"/>) and knees and elbows give way (<see cref="PuppetMuscle.Sag"/>), so nothing holds
/// the body up and it collapses under gravity. Parts that overlap
/// when the body goes loose (a glove in front of the face) do not push each other apart; joined parts never
/// collide. Once every part has been still for <see cref="RestTime"/> the body is put to sleep, so it lies
/// without trembling until something knocks it.</item>
/// <item><see cref="PuppetState.Frozen"/>: every part kinematic and held where it is; the figure keeps that pose.</item>
/// </list>
/// Game code may also flip the parts' kinematic flags itself (making them kinematic again and turning the
/// animation back on brings the figure back to life whatever the state says). A loose part while
/// <see cref="State"/> is Alive is driven toward the animated pose by its joint (<see cref="MuscleTorque"/>).
/// </summary>
public sealed class PuppetController : Behaviour
{
    private readonly List<PuppetMuscle> _muscles = new();
    private readonly List<Collider[]> _colliders = new();
    private readonly List<(Collider A, Collider B)> _ignored = new();
    private readonly List<Quaternion> _animatedLocal = new();
    private readonly List<Collider> _scratch = new();
    private PuppetState _state = PuppetState.Alive;
    private float _stillFor;
    private bool _resting;
    private float _fastest;

    /// <summary>Physics sub-steps the world is given (at least) while parts are loose: joined parts stay together.</summary>
    public int LooseSubsteps = 4;

    /// <summary>Most torque (N·m) a dead joint spends braking its part, like stiff joints; 0 is fully limp.</summary>
    public float LimpTorque = 4f;

    /// <summary>Most torque (N·m) an alive joint of a loose part spends turning it toward the animated pose.</summary>
    public float MuscleTorque = 150f;

    /// <summary>Velocity lost per physics step by loose parts (linear, angular), so a fall settles instead of rocking.</summary>
    public float LooseLinearDamping = 0.01f;
    public float LooseAngularDamping = 0.05f;

    /// <summary>A loose part slower than this (units per second, radians per second) counts as still.</summary>
    public float RestSpeed = 0.08f;
    public float RestAngularSpeed = 0.35f;

    /// <summary>Seconds every loose part must stay still before the body is put to sleep.</summary>
    public float RestTime = 0.5f;

    /// <summary>What holds the body up: the animation, nothing, or nothing moves. Setting it sets the parts up again.</summary>
    public PuppetState State
    {
        get => _state;
        set
        {
            _state = value;
            switch (value)
            {
                case PuppetState.Alive:
                    SetKinematic(true);
                    break;
                case PuppetState.Frozen:
                    SetKinematic(true);
                    break;
                default:
                    GoLoose();
                    break;
            }
        }
    }

    public IReadOnlyList<PuppetMuscle> Muscles => _muscles;

    /// <summary>True while every loose part lies asleep (the body has come to rest).</summary>
    public bool IsResting => _resting;

    /// <summary>The speed of the fastest loose part at the last physics step (0 when none is loose).</summary>
    public float FastestSpeed => _fastest;

    /// <summary>
    /// Adds a body part: <paramref name="body"/> (on an object of its own, best a child of this one) stands for
    /// <paramref name="bone"/>, with its centre <paramref name="centerOffset"/> from the bone's origin in the bone's
    /// frame. The body is placed on the bone at once. <paramref name="joint"/> holds it to its parent part.
    /// </summary>
    /// <param name="sag">Degrees about the joint's axis that a dead joint gives way toward (see <see cref="PuppetMuscle.Sag"/>).</param>
    public PuppetMuscle AddMuscle(Transform bone, RigidBody body, Vector3 centerOffset = default, TargetRotationJoint? joint = null, float sag = 0f)
    {
        ArgumentNullException.ThrowIfNull(bone);
        ArgumentNullException.ThrowIfNull(body);
        int depth = 0;
        for (var p = bone.Parent; p != null; p = p.Parent) depth++;
        var muscle = new PuppetMuscle(bone, body, centerOffset, joint, sag, depth);
        muscle.PoseFromBone(out var position, out var rotation);
        body.Transform.SetPositionAndRotation(position, rotation);
        int at = _muscles.Count;
        while (at > 0 && _muscles[at - 1].Depth > depth) at--;
        _muscles.Insert(at, muscle);
        _colliders.Insert(at, Array.Empty<Collider>());
        _animatedLocal.Insert(at, Quaternion.Identity);
        if (_state != PuppetState.Dead) body.IsKinematic = true;
        return muscle;
    }

    /// <summary>Makes room for <paramref name="count"/> parts at once, so a figure built part by part grows nothing.</summary>
    public void ReserveParts(int count)
    {
        if (_muscles.Capacity >= count) return;
        _muscles.Capacity = count;
        _colliders.Capacity = count;
        _animatedLocal.Capacity = count;
    }

    /// <summary>The part that stands for <paramref name="bone"/>, or null.</summary>
    public PuppetMuscle? FindMuscle(Transform bone)
    {
        for (int i = 0; i < _muscles.Count; i++)
            if (_muscles[i].Bone == bone) return _muscles[i];
        return null;
    }

    protected override void OnFirstFrame()
    {
        // Joints are made at the poses the bodies have when they join the world: let that be the figure's rest
        // pose, as built, rather than whatever the animation shows a frame later.
        Runtime.Physics.EnsureSynced();
    }

    protected override void OnPhysicsStep()
    {
        bool anyLoose = false;
        bool allStill = true;
        float fastest = 0f;
        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            var body = m.Body;
            if (body.IsDestroyed || !body.Enabled) continue;
            if (body.IsKinematic)
            {
                if (_state == PuppetState.Frozen) continue;
                m.PoseFromBone(out var position, out var rotation);
                body.Transform.SetPositionAndRotation(position, rotation);
                continue;
            }

            anyLoose = true;
            var native = body.Native;
            if (native != null && native.Damping != (LooseLinearDamping, LooseAngularDamping))
                native.Damping = (LooseLinearDamping, LooseAngularDamping);
            float speed = body.Velocity.Length();
            if (speed > fastest) fastest = speed;
            if (speed > RestSpeed || body.AngularVelocity.Length() > RestAngularSpeed) allStill = false;
            if (!_resting) DriveJoint(m, i);
        }
        _fastest = fastest;

        if (!anyLoose)
        {
            _resting = false;
            _stillFor = 0f;
            return;
        }
        var physics = Runtime.Physics;
        if (physics.Substeps < LooseSubsteps) physics.Substeps = LooseSubsteps;
        if (_resting)
        {
            // Something knocked the body awake: it settles again before it sleeps again.
            if (!AllAsleep()) { _resting = false; _stillFor = 0f; }
            return;
        }
        _stillFor = allStill ? _stillFor + Time.FixedDeltaTime : 0f;
        if (_stillFor >= RestTime) Sleep();
    }

    protected override void OnLateFrame()
    {
        for (int i = 0; i < _muscles.Count; i++)
        {
            var m = _muscles[i];
            var body = m.Body;
            if (body.IsDestroyed || !body.Enabled) continue;
            if (body.IsKinematic && _state != PuppetState.Frozen) continue;
            // What the animation asked of this bone (for muscles that drive a loose part toward it).
            var parentBone = ParentBone(m);
            _animatedLocal[i] = parentBone == null ? m.Bone.Rotation : Quaternion.Inverse(parentBone.Rotation) * m.Bone.Rotation;
            m.BoneFromBody();
        }
    }

    // ----- states -----

    private void SetKinematic(bool kinematic)
    {
        for (int i = 0; i < _muscles.Count; i++)
        {
            var body = _muscles[i].Body;
            if (!body.IsDestroyed) body.IsKinematic = kinematic;
        }
        _resting = false;
        _stillFor = 0f;
    }

    private void GoLoose()
    {
        bool started = false;
        for (int i = 0; i < _muscles.Count; i++)
        {
            var body = _muscles[i].Body;
            if (body.IsDestroyed || !body.IsKinematic) continue;
            body.IsKinematic = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            started = true;
        }
        _resting = false;
        _stillFor = 0f;
        if (started) IgnoreOverlappingParts();
    }

    private void DriveJoint(PuppetMuscle m, int index)
    {
        var joint = m.Joint;
        if (joint == null || joint.IsDestroyed || !joint.IsConnected || joint.ConnectedBody is not { } parent) return;
        // The servo turns the part to (starting relative rotation) × target⁻¹ relative to its parent part.
        Quaternion start = joint.StartRelative;
        Quaternion wanted;
        if (_state == PuppetState.Alive)
        {
            wanted = _animatedLocal[index];
            joint.MaximumTorque = MuscleTorque;
        }
        else
        {
            // Aim at the pose the part has now (or a little further along its sag): the drive then only resists
            // motion, up to the limp torque, and lets a sagging joint give way.
            wanted = Quaternion.Inverse(parent.Rotation) * m.Body.Rotation;
            if (m.Sag != 0f && joint.Axis.LengthSquared() > 1e-12f)
                wanted *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(joint.Axis), m.Sag * Rotations.DegToRad);
            joint.MaximumTorque = LimpTorque;
        }
        joint.TargetRotation = Quaternion.Inverse(wanted) * start;
    }

    private Transform? ParentBone(PuppetMuscle m)
    {
        var parentBody = m.Joint?.ConnectedBody;
        if (parentBody == null) return null;
        for (int i = 0; i < _muscles.Count; i++)
            if (_muscles[i].Body == parentBody) return _muscles[i].Bone;
        return null;
    }

    // ----- rest -----

    private void Sleep()
    {
        var world = Runtime.Physics.Native;
        for (int i = 0; i < _muscles.Count; i++)
        {
            var native = _muscles[i].Body.Native;
            if (native == null || _muscles[i].Body.IsKinematic || !native.IsActive) continue;
            world.ForceSleepIsland(native.Island);
        }
        _resting = true;
        _fastest = 0f;
    }

    private bool AllAsleep()
    {
        for (int i = 0; i < _muscles.Count; i++)
        {
            var body = _muscles[i].Body;
            if (body.IsDestroyed || !body.Enabled || body.IsKinematic) continue;
            if (body.Native is { IsActive: true }) return false;
        }
        return true;
    }

    // ----- self-collision -----

    /// <summary>
    /// Parts that are not joined still collide (an arm falls onto the chest), except those that overlap at the
    /// moment the body goes loose, which would otherwise burst apart.
    /// </summary>
    private void IgnoreOverlappingParts()
    {
        var physics = Runtime.Physics;
        for (int i = 0; i < _ignored.Count; i++) physics.IgnoreCollision(_ignored[i].A, _ignored[i].B, false);
        _ignored.Clear();
        for (int i = 0; i < _muscles.Count; i++)
        {
            if (_colliders[i].Length == 0)
            {
                _muscles[i].Body.SceneObject.GetBehavioursInChildren(_scratch);
                _colliders[i] = _scratch.ToArray();
                _scratch.Clear();
            }
        }
        for (int i = 0; i < _muscles.Count; i++)
        {
            for (int k = i + 1; k < _muscles.Count; k++)
            {
                if (Joined(_muscles[i], _muscles[k])) continue;
                foreach (var a in _colliders[i])
                {
                    foreach (var b in _colliders[k])
                    {
                        if (a.IsTrigger || b.IsTrigger || !Overlap(a, b)) continue;
                        physics.IgnoreCollision(a, b);
                        _ignored.Add((a, b));
                    }
                }
            }
        }
    }

    private static bool Joined(PuppetMuscle a, PuppetMuscle b) =>
        (a.Joint != null && a.Joint.ConnectedBody == b.Body) || (b.Joint != null && b.Joint.ConnectedBody == a.Body);

    private static bool Overlap(Collider a, Collider b)
    {
        Segment(a, out var a0, out var a1, out float ra);
        Segment(b, out var b0, out var b1, out float rb);
        return SegmentDistance.Between(a0, a1, b0, b1) < ra + rb + 0.01f;
    }

    /// <summary>A collider as a swept sphere (a box as the capsule round its longest axis) in world space.</summary>
    private static void Segment(Collider c, out Vector3 from, out Vector3 to, out float radius)
    {
        var t = c.Transform;
        Vector3 scale = Vector3.Abs(t.LossyScale);
        Vector3 center = t.TransformPoint(c.Center);
        Vector3 half = Vector3.Zero;
        switch (c)
        {
            case SphereCollider s:
                radius = s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                break;
            case CapsuleCollider k:
            {
                Vector3 axis = k.Axis switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };
                float along = Vector3.Dot(axis, scale);
                float across = k.Axis switch
                {
                    CapsuleAxis.X => MathF.Max(scale.Y, scale.Z),
                    CapsuleAxis.Z => MathF.Max(scale.X, scale.Y),
                    _ => MathF.Max(scale.X, scale.Z),
                };
                radius = k.Radius * across;
                half = axis * MathF.Max(k.Height * along / 2f - radius, 0f);
                break;
            }
            case BoxCollider box:
            {
                Vector3 size = box.Size * scale;
                if (size.X >= size.Y && size.X >= size.Z) { half = new Vector3(size.X / 2f, 0, 0); radius = MathF.Max(size.Y, size.Z) / 2f; }
                else if (size.Y >= size.Z) { half = new Vector3(0, size.Y / 2f, 0); radius = MathF.Max(size.X, size.Z) / 2f; }
                else { half = new Vector3(0, 0, size.Z / 2f); radius = MathF.Max(size.X, size.Y) / 2f; }
                half = Vector3.Normalize(half) * MathF.Max(half.Length() - radius, 0f);
                break;
            }
            default:
                radius = 0f;
                break;
        }
        Vector3 offset = Vector3.Transform(half, t.Rotation);
        from = center - offset;
        to = center + offset;
    }
}
