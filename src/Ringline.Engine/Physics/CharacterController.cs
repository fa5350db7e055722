using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Ringline.Engine.Physics;

/// <summary>
/// An upright capsule that walks its object through the world: <see cref="Move"/> goes as far as the solid
/// colliders let it, slides along walls, climbs steps up to <see cref="StepOffset"/> and slopes up to
/// <see cref="SlopeLimit"/>; <see cref="SimpleMove"/> takes a horizontal speed and adds gravity itself.
/// The capsule is also a collider that pushes dynamic bodies and is hit by rays.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlides = 4;
    private const int MaxDepenetrations = 3;
    private const float Tiny = 1e-5f;

    private float _radius = 0.5f;
    private float _height = 2f;
    private float _fallSpeed;

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeChanged(); }
    }

    /// <summary>Overall height, caps included.</summary>
    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeChanged(); }
    }

    /// <summary>Steepest ground, in degrees from flat, that the mover walks up and stands on.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Tallest ledge the mover steps onto while walking.</summary>
    public float StepOffset = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches, so the next move starts clear.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>Whether the last move ended standing on walkable ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags Flags { get; private set; }

    /// <summary>The distance the last move really covered, per second of that frame.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>
    /// Walks the capsule by <paramref name="motion"/> (world units), stopped by solid colliders whose layers
    /// collide with this object's layer, sliding along what it hits.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || !float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) return CollisionFlags.None;
        var world = Runtime.Physics;
        world.EnsureSynced();
        var t = Transform;
        Vector3 offset = Vector3.Transform(Center, t.Rotation);
        Vector3 start = t.Position + offset;
        float radius = Extent(_radius);
        float halfLength = MathF.Max(_height * 0.5f - radius, 0f);
        float skin = MathF.Max(SkinWidth, 1e-3f);
        float walkableY = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));

        Vector3 from = Depenetrate(world, start, radius, halfLength);
        float stepUp = motion.X * motion.X + motion.Z * motion.Z > Tiny * Tiny ? MathF.Max(StepOffset, 0f) : 0f;
        Vector3 pos = Attempt(world, from, motion, stepUp, radius, halfLength, skin, walkableY, out var flags);
        // A step that does not end on walkable ground (a wall, a steep slope) is not taken.
        if (stepUp > 0f && (flags & CollisionFlags.Below) == 0)
            pos = Attempt(world, from, motion, 0f, radius, halfLength, skin, walkableY, out flags);

        t.Position = pos - offset;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        Flags = flags;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>
    /// Walks at <paramref name="speed"/> (units per second; its vertical part is ignored) for this frame, falling
    /// under the world's gravity while there is no ground. Returns whether the mover stands on ground.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        float gravity = Runtime.Physics.Gravity.Y;
        float vertical = (IsGrounded ? 0f : _fallSpeed) + gravity * dt;
        Move(new Vector3(speed.X * dt, vertical * dt, speed.Z * dt));
        _fallSpeed = IsGrounded ? 0f : vertical;
        return IsGrounded;
    }

    private Vector3 Attempt(PhysicsWorld world, Vector3 pos, Vector3 motion, float stepUp, float radius, float halfLength, float skin, float walkableY, out CollisionFlags flags)
    {
        flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float rise = MathF.Max(motion.Y, 0f);
        float drop = MathF.Max(-motion.Y, 0f);

        // Up: the step height (so ledges can be walked onto) plus any upward motion.
        float lifted = 0f;
        float up = stepUp + rise;
        if (up > Tiny)
        {
            if (world.SweepCapsule(this, radius, halfLength, pos, Vector3.UnitY, up, skin, out float d, out _))
            {
                lifted = d;
                if (rise > Tiny && d < up) flags |= CollisionFlags.Above;
            }
            else lifted = up;
            pos.Y += lifted;
        }

        // Across: slide along walls; slopes too steep to walk count as walls.
        pos = Slide(world, pos, horizontal, radius, halfLength, skin, walkableY, flattenSteep: true, ref flags);

        // Down: undo the step, apply downward motion, and look a little further for ground to stand on.
        float down = MathF.Max(lifted - rise, 0f) + drop;
        float probe = down + 2f * skin;
        if (world.SweepCapsule(this, radius, halfLength, pos, -Vector3.UnitY, probe, skin, out float ground, out Vector3 normal, out Vector3 touch))
        {
            float moved = MathF.Min(ground, down);
            pos.Y -= moved;
            if (normal.Y >= walkableY || StandsOnEdge(world, pos, touch, normal, walkableY)) flags |= CollisionFlags.Below;
            else
            {
                // Steep ground below: slide down along it with what is left of the fall.
                flags |= CollisionFlags.Sides;
                pos = Slide(world, pos, new Vector3(0f, -(down - moved), 0f), radius, halfLength, skin, walkableY, flattenSteep: false, ref flags);
            }
        }
        else pos.Y -= down;
        return pos;
    }

    /// <summary>
    /// The round bottom meets the edge of a ledge at a slant; what counts is the surface just past the touching
    /// point, which is flat for a ledge and steep for a slope.
    /// </summary>
    private bool StandsOnEdge(PhysicsWorld world, Vector3 center, Vector3 touch, Vector3 normal, float walkableY)
    {
        var outward = new Vector3(touch.X - center.X, 0f, touch.Z - center.Z);
        if (outward.LengthSquared() < Tiny) outward = new Vector3(-normal.X, 0f, -normal.Z);
        if (outward.LengthSquared() < Tiny) return false;
        outward = Vector3.Normalize(outward);
        Vector3 from = touch + outward * 0.01f + new Vector3(0f, 0.05f, 0f);
        return world.SurfaceBelow(this, from, 0.1f, out Vector3 surface) && surface.Y >= walkableY;
    }

    private Vector3 Slide(PhysicsWorld world, Vector3 pos, Vector3 motion, float radius, float halfLength, float skin, float walkableY, bool flattenSteep, ref CollisionFlags flags)
    {
        Vector3 remaining = motion;
        Vector3 wanted = motion;
        for (int i = 0; i < MaxSlides; i++)
        {
            float length = remaining.Length();
            if (length < Tiny) break;
            Vector3 dir = remaining / length;
            if (!world.SweepCapsule(this, radius, halfLength, pos, dir, length, skin, out float d, out Vector3 normal))
            {
                pos += remaining;
                break;
            }
            pos += dir * d;
            flags |= normal.Y >= walkableY ? CollisionFlags.Below : normal.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
            remaining = dir * (length - d);
            if (flattenSteep && normal.Y < walkableY && normal.Y > -0.5f)
            {
                // A wall: slide horizontally along it instead of climbing it.
                var flat = new Vector3(normal.X, 0f, normal.Z);
                if (flat.LengthSquared() > Tiny) normal = Vector3.Normalize(flat);
            }
            remaining -= normal * Vector3.Dot(remaining, normal);
            if (Vector3.Dot(remaining, wanted) <= 0f) break;
        }
        return pos;
    }

    private Vector3 Depenetrate(PhysicsWorld world, Vector3 pos, float radius, float halfLength)
    {
        for (int i = 0; i < MaxDepenetrations; i++)
        {
            if (!world.CapsulePenetration(this, radius, halfLength, pos, out Vector3 push)) break;
            pos += push;
        }
        return pos;
    }

    internal override bool HasOwnMovingBody => true;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion turn)
    {
        turn = Quaternion.Identity;
        float radius = Extent(_radius);
        return new CapsuleShape(radius, MathF.Max(_height - 2f * radius, 0f));
    }
}
