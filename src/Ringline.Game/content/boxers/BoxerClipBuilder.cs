using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// Makes an <see cref="AnimationClip"/> for the shared skeleton out of poses at times: one rotation track per
/// bone it keys (all bones unless <see cref="Only"/> narrows them, so a layer changes only what it is about),
/// a position track for the hips when any pose moves them, events and an optional root track.
/// A looping clip ends on its first pose unless a last key is given.
/// </summary>
public sealed class BoxerClipBuilder
{
    private readonly string _name;
    private readonly float _length;
    private readonly bool _loop;
    // Lists of classes, not of tuples: clips are built while a scene is made, before its first frame, and the
    // library's lists of a value type are compiled at run time there.
    private readonly List<PoseKey> _keys = new();
    private readonly List<PendingEvent> _events = new();
    private string[] _bones = BoxerRig.Bones;
    private KeyInterpolation _interpolation = KeyInterpolation.Smooth;
    private VectorKey[]? _root;

    public BoxerClipBuilder(string name, float length, bool loop = false)
    {
        _name = name;
        _length = length;
        _loop = loop;
    }

    public BoxerClipBuilder Key(float time, BoxerPose pose)
    {
        if (time < 0f || time > _length) throw new ArgumentOutOfRangeException(nameof(time), time, $"clip '{_name}' is {_length} s long");
        _keys.Add(new PoseKey(time, pose));
        return this;
    }

    /// <summary>Keys only these bones.</summary>
    public BoxerClipBuilder Only(params string[] bones)
    {
        _bones = bones;
        return this;
    }

    /// <summary>How the pose moves between keys (smooth by default: each move eases in and out).</summary>
    public BoxerClipBuilder Moving(KeyInterpolation interpolation)
    {
        _interpolation = interpolation;
        return this;
    }

    /// <summary>An event at <paramref name="time"/>, fired <paramref name="times"/> times over when the playhead crosses it.</summary>
    public BoxerClipBuilder Event(float time, string method, int times = 1)
    {
        _events.Add(new PendingEvent(time, method, times));
        return this;
    }

    /// <summary>Root motion: where the figure stands relative to where the clip started (its own frame, +z forward).</summary>
    public BoxerClipBuilder Root(params VectorKey[] keys)
    {
        _root = keys;
        return this;
    }

    public AnimationClip Build()
    {
        if (_keys.Count == 0) throw new InvalidOperationException($"clip '{_name}' has no poses");
        var keys = new List<PoseKey>(_keys);
        keys.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        if (_loop && keys[^1].Time < _length) keys.Add(new PoseKey(_length, keys[0].Pose));

        var clip = new AnimationClip(_name, _length, _loop);
        foreach (var bone in _bones)
        {
            bool still = true;
            for (int i = 1; i < keys.Count && still; i++) still = keys[i].Pose[bone] == keys[0].Pose[bone];
            var track = new RotationKey[still ? 1 : keys.Count];
            for (int i = 0; i < track.Length; i++)
            {
                Vector3 e = keys[i].Pose[bone];
                track[i] = new RotationKey(keys[i].Time, Rotations.Euler(e.X, e.Y, e.Z));
            }
            clip.AddRotationTrack(bone, _interpolation, track);
        }
        if (Array.IndexOf(_bones, BoxerRig.Hips) >= 0 && keys.Exists(static k => k.Pose.HipsOffset != Vector3.Zero))
        {
            var track = new VectorKey[keys.Count];
            var stand = new Vector3(0, BoxerRig.HipHeight, 0);
            for (int i = 0; i < track.Length; i++) track[i] = new VectorKey(keys[i].Time, stand + keys[i].Pose.HipsOffset);
            clip.AddPositionTrack(BoxerRig.Hips, _interpolation, track);
        }
        for (int i = 0; i < _events.Count; i++) clip.AddEvent(_events[i].Time, _events[i].Method, times: _events[i].Times);
        if (_root != null) clip.SetRootMotion(_root);
        return clip;
    }

    private sealed record PoseKey(float Time, BoxerPose Pose);

    private sealed record PendingEvent(float Time, string Method, int Times);
}
