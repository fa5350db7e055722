using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Animation;

/// <summary>
/// A stretch of keyed animation: local rotations of bones, local positions and scales of named objects,
/// numbers of behaviours through a setter, an optional root track (how far the whole figure moves, for root
/// motion) and events that call methods by name at given times. Target paths are relative to the animated
/// object: "" is the object itself, "arm/hand" a path, and a plain name is looked up anywhere below.
/// Build the clip completely before a player uses it.
/// </summary>
public sealed class AnimationClip : AnimationMotion
{
    private readonly List<RotationTrack> _rotations = new();
    private readonly List<VectorTrack> _vectors = new();
    private readonly List<FloatTrack> _floats = new();
    private readonly List<ClipEvent> _events = new();
    private double[] _eventPoints = Array.Empty<double>();

    /// <param name="name">The clip's name (used in log lines and by override controllers).</param>
    /// <param name="length">Length in seconds, above 0.</param>
    /// <param name="loop">Whether the clip starts over at its end.</param>
    public AnimationClip(string name, float length, bool loop = false) : base(name)
    {
        if (!float.IsFinite(length) || length <= 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, $"clip '{name}' needs a length above 0 seconds");
        Length = length;
        Loop = loop;
    }

    /// <summary>Seconds from the first frame to the last.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>The clip's events in time order (events at the same time keep the order they were added in).</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>True when the clip has a root track that can move the figure.</summary>
    public bool HasRootMotion => RootPositions != null || RootRotations != null;

    internal List<RotationTrack> RotationTracks => _rotations;
    internal List<VectorTrack> VectorTracks => _vectors;
    internal List<FloatTrack> FloatTracks => _floats;
    internal VectorTrack? RootPositions { get; private set; }
    internal RotationTrack? RootRotations { get; private set; }

    /// <summary>Event times as fractions of the length, for the playhead (which runs in fractions).</summary>
    internal double[] EventPoints => _eventPoints;

    /// <summary>Keys local rotations of a bone of the rig (or any named object under the animated object), linearly.</summary>
    public AnimationClip AddRotationTrack(string bone, params RotationKey[] keys) => AddRotationTrack(bone, KeyInterpolation.Linear, keys);

    public AnimationClip AddRotationTrack(string bone, KeyInterpolation interpolation, params RotationKey[] keys)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(bone);
        _rotations.Add(new RotationTrack(bone, keys, interpolation, Length, Name, $"the rotation track of '{bone}'"));
        return this;
    }

    /// <summary>Keys the local position of a named object under the animated object.</summary>
    public AnimationClip AddPositionTrack(string path, params VectorKey[] keys) => AddPositionTrack(path, KeyInterpolation.Linear, keys);

    public AnimationClip AddPositionTrack(string path, KeyInterpolation interpolation, params VectorKey[] keys)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(path);
        _vectors.Add(new VectorTrack(path, false, keys, interpolation, Length, Name, $"the position track of '{path}'"));
        return this;
    }

    /// <summary>Keys the local scale of a named object under the animated object.</summary>
    public AnimationClip AddScaleTrack(string path, params VectorKey[] keys) => AddScaleTrack(path, KeyInterpolation.Linear, keys);

    public AnimationClip AddScaleTrack(string path, KeyInterpolation interpolation, params VectorKey[] keys)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(path);
        _vectors.Add(new VectorTrack(path, true, keys, interpolation, Length, Name, $"the scale track of '{path}'"));
        return this;
    }

    /// <summary>
    /// Keys a number of the behaviour <typeparamref name="T"/> on a named object under the animated object
    /// (an image's colour alpha, say). <paramref name="property"/> names the number, so that clips keying the
    /// same property of the same object blend; the getter reads its value at rest. Use static lambdas.
    /// </summary>
    public AnimationClip AddFloatTrack<T>(string path, string property, Func<T, float> getter, Action<T, float> setter, params FloatKey[] keys)
        where T : Behaviour => AddFloatTrack(path, property, getter, setter, KeyInterpolation.Linear, keys);

    public AnimationClip AddFloatTrack<T>(string path, string property, Func<T, float> getter, Action<T, float> setter,
        KeyInterpolation interpolation, params FloatKey[] keys) where T : Behaviour
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(path);
        ArgumentException.ThrowIfNullOrEmpty(property);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _floats.Add(new BehaviourFloatTrack<T>(path, property, getter, setter, keys, interpolation, Length, Name));
        return this;
    }

    /// <summary>
    /// The root track: where the figure stands relative to where the clip started (in the figure's own frame,
    /// +z forward), and optionally how it turns. With root motion on, the player moves its object by the change.
    /// </summary>
    public AnimationClip SetRootMotion(VectorKey[] positions, RotationKey[]? rotations = null)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(positions);
        RootPositions = new VectorTrack("", false, positions, KeyInterpolation.Linear, Length, Name, "the root position track");
        RootRotations = rotations == null ? null : new RotationTrack("", rotations, KeyInterpolation.Linear, Length, Name, "the root rotation track");
        return this;
    }

    /// <summary>
    /// Calls <paramref name="method"/> on the animated object's behaviours each time the playhead crosses
    /// <paramref name="time"/> (seconds, 0 to <see cref="Length"/>), with <paramref name="argument"/> when the method takes one.
    /// </summary>
    public AnimationClip AddEvent(float time, string method, object? argument = null, int times = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(times, 1);
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (!float.IsFinite(time) || time < 0f || time > Length)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"clip '{Name}': event '{method}' at {time} s lies outside the clip's 0 to {Length} s");
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, new ClipEvent(time, method, argument, times));
        return this;
    }

    internal override void Freeze()
    {
        if (IsFrozen) return;
        _eventPoints = new double[_events.Count];
        for (int i = 0; i < _events.Count; i++) _eventPoints[i] = _events[i].Time / (double)Length;
        base.Freeze();
    }

    /// <summary>The clip time in seconds at a playhead given in fractions of the length.</summary>
    internal float TimeAt(double normalized)
    {
        if (normalized <= 0) return 0f;
        if (!Loop) return normalized >= 1 ? Length : (float)(normalized * Length);
        double frac = normalized - Math.Floor(normalized);
        // The exact end of a pass shows the last frame rather than jumping to the first.
        if (frac == 0 && normalized > 0) return Length;
        return (float)(frac * Length);
    }

    /// <summary>How far the root moves and turns while the playhead goes from <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal void RootDelta(double from, double to, out Vector3 move, out Quaternion turn)
    {
        move = Vector3.Zero;
        turn = Quaternion.Identity;
        if (to <= from) return;
        if (!Loop)
        {
            float a = TimeAt(from), b = TimeAt(to);
            if (RootPositions != null) move = RootPositions.Sample(b) - RootPositions.Sample(a);
            if (RootRotations != null) turn = Quaternion.Inverse(RootRotations.Sample(a)) * RootRotations.Sample(b);
            return;
        }
        double wholeFrom = Math.Floor(from), wholeTo = Math.Floor(to);
        int passes = (int)Math.Min(wholeTo - wholeFrom, 1_000_000);
        float ta = (float)((from - wholeFrom) * Length);
        float tb = (float)((to - wholeTo) * Length);
        if (RootPositions != null)
        {
            Vector3 lap = RootPositions.Sample(Length) - RootPositions.Sample(0f);
            move = RootPositions.Sample(tb) - RootPositions.Sample(ta) + lap * passes;
        }
        if (RootRotations != null)
        {
            Quaternion start = RootRotations.Sample(ta), end = RootRotations.Sample(tb);
            if (passes == 0)
            {
                turn = Quaternion.Inverse(start) * end;
            }
            else
            {
                // From here to the end of this pass, whole passes, then from the start to the playhead.
                Quaternion first = RootRotations.Sample(0f), last = RootRotations.Sample(Length);
                Quaternion lap = Quaternion.Inverse(first) * last;
                turn = Quaternion.Inverse(start) * last;
                for (int i = 1; i < passes && i < 64; i++) turn *= lap;
                turn *= Quaternion.Inverse(first) * end;
            }
            turn = Quaternion.Normalize(turn);
        }
    }
}
