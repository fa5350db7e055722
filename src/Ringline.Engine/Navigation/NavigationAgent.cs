using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's navigation mesh to a destination: it speeds up at <see cref="Acceleration"/>
/// to <see cref="Speed"/>, brakes so that it comes to rest <see cref="StoppingDistance"/> short of the destination,
/// goes around blocked areas and turns toward where it is going. The navigation facility moves it once a frame,
/// after the animation; setting a destination plans at once, so a destination set every frame re-plans every frame.
/// Without a mesh in the scene it walks in a straight line on its current height.
/// </summary>
public sealed class NavigationAgent : Behaviour
{
    // Closer than this to the stopping point the agent holds still.
    private const float ArriveTolerance = 1e-3f;
    // How near the stopping point counts as arrived for callers.
    private const float ArrivedReportTolerance = 0.01f;
    private const float TurnSpeedThreshold = 0.01f;

    /// <summary>Top speed in units per second.</summary>
    public float Speed = 3.5f;

    /// <summary>How fast the velocity may change, in units per second per second; 0 or less changes it at once.</summary>
    public float Acceleration = 8f;

    /// <summary>Turning speed in degrees per second when <see cref="UpdateRotation"/> is on.</summary>
    public float AngularSpeed = 120f;

    /// <summary>The agent comes to rest this far (along its path) short of the destination.</summary>
    public float StoppingDistance;

    /// <summary>Half the walker's width: its centre keeps this far from the floor edge and the blocked areas.</summary>
    public float Radius = 0.3f;

    /// <summary>Height of the object's origin above the floor.</summary>
    public float BaseOffset;

    /// <summary>Turn the object toward its velocity (about the vertical axis only).</summary>
    public bool UpdateRotation = true;

    private readonly NavigationPath _path = new();
    private int _corner;
    private bool _hasPath;
    private Vector3 _destination;
    private Vector3 _velocity;

    /// <summary>The destination on the mesh (the requested point moved onto it).</summary>
    public Vector3 Destination => _destination;

    /// <summary>True from <see cref="SetDestination"/> until <see cref="ResetPath"/> or <see cref="Warp"/>; arriving keeps the path.</summary>
    public bool HasPath => _hasPath;

    /// <summary>A stopped agent brakes at its acceleration and stands until resumed; it keeps its path meanwhile.</summary>
    public bool IsStopped { get; set; }

    /// <summary>How the agent moved in the last frame, in units per second on the floor plane (y is 0).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The walk still ahead along the path to the destination; 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? _path.LengthFrom(FloorPosition(), _corner) : 0f;

    /// <summary>Whether the agent has a path and stands within its stopping distance of the end of it.</summary>
    public bool HasArrived => _hasPath && RemainingDistance <= MathF.Max(StoppingDistance, 0f) + ArrivedReportTolerance;

    /// <summary>The planned corners; the agent is heading for corner <see cref="NextCornerIndex"/>.</summary>
    public NavigationPath Path => _path;

    public int NextCornerIndex => _corner;

    public void Stop() => IsStopped = true;

    public void Resume() => IsStopped = false;

    /// <summary>
    /// Heads for <paramref name="target"/>, moved onto the mesh first (a point beyond the ropes lands on their
    /// line, one inside a post lands beside it). Returns false, keeping the old destination, for a non-finite
    /// point, and false when no walk reaches the destination (the agent then heads straight for it).
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Warning($"navigation agent '{Name}': destination {target} is not a finite point; keeping the old one");
            return false;
        }
        var mesh = Runtime.Navigation.Mesh;
        Vector3 from = FloorPosition();
        bool reached = true;
        if (mesh != null)
        {
            _destination = mesh.ClosestPoint(target, Radius);
            reached = mesh.FindPath(from, _destination, Radius, _path);
        }
        else
        {
            _destination = new Vector3(target.X, from.Y, target.Z);
            _path.Clear();
            _path.Start = from;
            _path.Add(_destination);
        }
        _corner = 0;
        _hasPath = true;
        return reached;
    }

    /// <summary>Drops the path; the agent brakes to a stand.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _path.Clear();
        _corner = 0;
    }

    /// <summary>Puts the agent with its feet at a floor point (moved onto the mesh) at once, standing still and without a path.</summary>
    public void Warp(Vector3 position)
    {
        var mesh = Runtime.Navigation.Mesh;
        Vector3 p = mesh != null ? mesh.ClosestPoint(position, Radius) : position;
        Transform.Position = p + new Vector3(0, BaseOffset, 0);
        _velocity = Vector3.Zero;
        ResetPath();
    }

    protected override void OnCreate() => Runtime.Navigation.Register(this);

    protected override void OnDisabled() => _velocity = Vector3.Zero;

    /// <summary>One frame of walking: steer along the path, move, stay on the mesh, turn.</summary>
    internal void Step(float seconds, NavigationMesh? mesh)
    {
        if (seconds <= 0f) return;
        Transform t = Transform;
        Vector3 pos = FloorPosition(mesh);
        if (mesh != null) pos = mesh.ClosestPoint(pos, Radius);

        float accel = Acceleration > 0f ? Acceleration : float.PositiveInfinity;
        Vector3 desired = Vector3.Zero;
        bool holding = false;
        bool finalLeg = false;
        float toStop = 0f;
        Vector3 heading = Vector3.Zero;
        if (_hasPath && !IsStopped)
        {
            FollowCorners(pos, mesh);
            Vector3 toNext = Flat(_path[_corner] - pos);
            float dNext = toNext.Length();
            toStop = _path.LengthFrom(pos, _corner) - MathF.Max(StoppingDistance, 0f);
            if (toStop <= ArriveTolerance || dNext < 1e-6f)
            {
                holding = true;
            }
            else
            {
                heading = toNext / dNext;
                float speed = MathF.Min(MathF.Max(Speed, 0f), BrakingSpeed(toStop, accel, seconds));
                desired = heading * speed;
                finalLeg = _corner == _path.Count - 1;
            }
        }

        Vector3 velocity = float.IsPositiveInfinity(accel) ? desired : Rotations.MoveTowards(_velocity, desired, accel * seconds);
        Vector3 step = velocity * seconds;
        if (holding) step = Vector3.Zero;
        else if (finalLeg && step.Length() >= toStop) step = heading * toStop; // land on the stopping point, not past it

        Vector3 next = pos + step;
        if (mesh != null) next = mesh.ClosestPoint(next, Radius);
        _velocity = Flat(next - pos) / seconds;
        t.Position = new Vector3(next.X, next.Y + BaseOffset, next.Z);

        if (UpdateRotation && _velocity.LengthSquared() > TurnSpeedThreshold * TurnSpeedThreshold)
        {
            Quaternion facing = Rotations.LookRotation(_velocity);
            t.Rotation = Rotations.RotateTowards(t.Rotation, facing, MathF.Max(AngularSpeed, 0f) * seconds);
        }
    }

    // The fastest speed from which frame-by-frame braking at the acceleration still comes to rest within
    // <distance>: speeds a·dt, 2·a·dt, ... n·a·dt cover a·dt²·n(n+1)/2, solved for n.
    private static float BrakingSpeed(float distance, float accel, float seconds)
    {
        if (float.IsPositiveInfinity(accel)) return float.PositiveInfinity;
        float perFrame = accel * seconds;
        return perFrame * (MathF.Sqrt(1f + 8f * distance / (perFrame * seconds)) - 1f) * 0.5f;
    }

    // Skips corners the agent can already walk past in a straight line, and re-plans when the way to the
    // next corner is blocked (the agent was pushed or cut a corner).
    private void FollowCorners(Vector3 pos, NavigationMesh? mesh)
    {
        if (mesh == null) return;
        while (_corner < _path.Count - 1 && mesh.IsClear(pos, _path[_corner + 1], Radius)) _corner++;
        if (!mesh.IsClear(pos, _path[_corner], Radius))
        {
            mesh.FindPath(pos, _destination, Radius, _path);
            _corner = 0;
        }
    }

    private Vector3 FloorPosition() => FloorPosition(Runtime.Navigation.Mesh);

    private Vector3 FloorPosition(NavigationMesh? mesh)
    {
        Vector3 p = Transform.Position;
        return new Vector3(p.X, mesh?.Height ?? p.Y - BaseOffset, p.Z);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
