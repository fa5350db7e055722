/*
 * Turns a controller asset into arrays of channel numbers that the player can run by index, and
 * resolves the names passed to its public calls. EnsureBound is the way in: it binds the rig
 * first, then the current asset through Bind and GraphFor, which takes a cached graph, replays one
 * shared by a similar player, or builds it state by state and clip by clip. Each target gets its
 * number from RotationChannel, VectorChannel or FloatChannel, and that number indexes the parallel
 * channel arrays. A missing target is logged and marked -1, and the rest still binds. Buffers must
 * be sized again after channels, clips or layers have grown, so the binding paths end in
 * EnsureBuffers.
 */
using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Animation;

// Binding: tying an asset's tracks to this player's channels (the objects and properties it writes) once,
// so that the frame needs no names and no lookups. Channels only grow; bindings are kept per asset so that
// switching back and forth between a controller and its override costs nothing after the first time.
// The lookups are made when binding first needs them: a scene load builds its figures' players in one go.
public sealed partial class AnimationPlayer
{
    private Dictionary<ControllerAsset, BoundGraph>? _graphs;
    /// <summary>
    /// Keyed by the clip after overrides are resolved, so states or assets that play the same clip
    /// share one binding.
    /// </summary>
    private Dictionary<AnimationClip, ClipBinding>? _clipBindings;
    /// <summary>
    /// Gives the slot of a target in the parallel _rotation arrays; the position, scale and float
    /// indexes do the same for theirs.
    /// </summary>
    private Dictionary<Transform, int>? _rotationIndex;
    // Keyed by reference types only: the library's collections keyed by a tuple are compiled at run time, in the
    // first frame of a scene, where binding happens.
    private Dictionary<Transform, int>? _positionIndex;
    private Dictionary<Transform, int>? _scaleIndex;
    /// <summary>
    /// Behaviour first, then property name: tracks from different clips that key the same property
    /// of the same behaviour meet in one channel and can blend.
    /// </summary>
    private Dictionary<object, Dictionary<string, int>>? _floatIndex;

    /// <summary>
    /// The binding now in play, null until the first Bind. EnsureBound compares its asset with
    /// _controller to notice a switch.
    /// </summary>
    private BoundGraph? _bound;
    private bool _rigBound;
    // Which shared bindings fit this player: its rig at first, then each shared binding's layout after it; null
    // once its channels went their own way. While a graph is built, its lookups are noted for the next players.
    private object? _layout;
    /// <summary>
    /// Non-null only while GraphFor builds a graph that it may share afterwards.
    /// </summary>
    private List<ChannelLookup>? _noting;
    private NotedTargets? _noted;
    /// <summary>
    /// Set by Note when a target was not found; such a graph is kept for this player and not
    /// shared.
    /// </summary>
    private bool _missed;
    private int _bindVersion;
    /// <summary>
    /// Indexed like the bound graph's parameters, so an index from one graph means nothing after a
    /// switch to a different graph.
    /// </summary>
    private float[] _values = Array.Empty<float>();
    private LayerRuntime[] _layers = Array.Empty<LayerRuntime>();

    // Channels: what the pose writes.
    private int _rotationCount;
    /// <summary>
    /// The channel arrays grow ahead of need: only the first _rotationCount entries are in use
    /// here, and likewise for the vector and float arrays with their own counts.
    /// </summary>
    private Transform[] _rotationTargets = Array.Empty<Transform>();
    private Quaternion[] _rotationRest = Array.Empty<Quaternion>();
    private bool[] _rotationAlways = Array.Empty<bool>();
    private int _vectorCount;
    private Transform[] _vectorTargets = Array.Empty<Transform>();
    private bool[] _vectorIsScale = Array.Empty<bool>();
    private Vector3[] _vectorRest = Array.Empty<Vector3>();
    private int _floatCount;
    /// <summary>
    /// Holds the track that first claimed the channel; later tracks for the same property use the
    /// channel but do not replace this entry.
    /// </summary>
    private FloatTrack[] _floatWriters = Array.Empty<FloatTrack>();
    private object[] _floatTargets = Array.Empty<object>();
    private float[] _floatRest = Array.Empty<float>();

    /// <summary>
    /// Names already complained about, so that a call repeated each frame logs one error and not a
    /// stream of them.
    /// </summary>
    private HashSet<string>? _reportedParameters;
    private HashSet<string>? _reportedStates;
    private HashSet<string>? _reportedReceivers;

    /// <summary>Binds the current asset when needed; false when there is nothing to run.</summary>
    private bool EnsureBound()
    {
        var asset = _controller;
        if (asset == null || IsDestroyed) return false;
        // The rig goes before any clip, so its bones take the first channels and _layout is set
        // before GraphFor looks for a shared binding.
        if (!_rigBound) BindRig();
        if (_bound != null && ReferenceEquals(_bound.Asset, asset)) return true;
        Bind(asset);
        return true;
    }

    /// <summary>
    /// Binds <paramref name="asset"/> now, as a switch to it would, without switching: a figure that turns to an
    /// override in the middle of play (the opponent's fighting clips) then does so without building anything.
    /// The current controller is bound first, so the channels grow in the order they would have.
    /// </summary>
    public void Prepare(ControllerAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (IsDestroyed) return;
        EnsureBound();
        // EnsureBound stops early when no controller is set, so the rig still has to be bound here
        // before the asset's clips claim channels.
        if (!_rigBound) BindRig();
        asset.Freeze();
        var bound = GraphFor(asset);
        // The current layers get room for the larger of the two graphs: with 3 clips per state at
        // most now and 5 in the prepared asset, they are sized for 5.
        EnsureBuffers(Math.Max(_bound?.MaxClips ?? 1, bound.MaxClips));
    }

    private void Bind(ControllerAsset asset)
    {
        // Freezing comes first because bindings store positions in the asset's lists; a track or
        // parameter added later would not be covered by them.
        asset.Freeze();
        var bound = GraphFor(asset);
        var previous = _bound;
        _bound = bound;
        _bindVersion++;
        // An override has the same Graph as its base, so switching between them skips this and
        // keeps _values and _layers as they are. Only a first bind or a different graph starts
        // afresh.
        if (previous == null || previous.Graph != bound.Graph) StartGraph(bound, previous?.Graph);
        // Must follow StartGraph, whose new layers have no buffers yet.
        EnsureBuffers();
    }

    /// <summary>Parameter values carried over by name and kind; layers at their defaults, entered at the next stage.</summary>
    private void StartGraph(BoundGraph bound, AnimationController? previous)
    {
        var graph = bound.Graph;
        // Filled aside because the old _values are still read below. A float "speed" at index 0
        // with value 3.5 that sits at index 2 in the new graph ends up as values[2] = 3.5; if the
        // new graph has it as a bool, it takes its default.
        var values = new float[graph.Parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var p = graph.Parameters[i];
            values[i] = p.DefaultValue;
            if (previous == null) continue;
            int old = previous.ParameterIndex(p.Name);
            if (old >= 0 && old < _values.Length && previous.Parameters[old].Kind == p.Kind) values[i] = _values[old];
        }
        _values = values;

        _layers = new LayerRuntime[graph.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            var layer = graph.Layers[i];
            // Current is -1 for a layer without states, since only then, or when it was set to
            // null, is there no default state.
            _layers[i] = new LayerRuntime
            {
                Weight = layer.DefaultWeight,
                Blending = layer.Blending,
                Current = layer.DefaultState?.Index ?? -1,
                CurrentFresh = true,
            };
        }
    }

    /// <summary>This player's binding of <paramref name="asset"/>: made before, shared by a player like it, or built.</summary>
    private BoundGraph GraphFor(ControllerAsset asset)
    {
        _graphs ??= new Dictionary<ControllerAsset, BoundGraph>();
        if (_graphs.TryGetValue(asset, out var bound)) return bound;
        // Kept in a local because _layout is replaced further down, while Share must file the
        // binding under the layout the player had before.
        var layout = _layout;
        var shared = layout == null ? null : asset.SharedFrom(layout);
        // When Replay fails half-way, the channels it claimed stay; the build below finds them in
        // the indexes and uses them again.
        if (shared != null && Replay(shared))
        {
            bound = shared.Graph;
            _layout = shared.LayoutAfter;
        }
        else
        {
            // Notes are taken only when nothing is shared yet for this layout. After a failed
            // replay, or without a layout, the graph is built for this player alone.
            _noting = shared == null && layout != null ? new List<ChannelLookup>() : null;
            _noted = _noting != null ? new NotedTargets() : null;
            _missed = false;
            bound = BuildGraph(asset);
            if (_noting != null && !_missed)
            {
                var made = new SharedBinding(bound, _noting.ToArray());
                asset.Share(layout!, made);
                _layout = made.LayoutAfter;
            }
            else
            {
                // From here on the channel numbers may differ from those of other players, so
                // later assets are built without sharing too.
                _layout = null;
            }
            _noting = null;
            _noted = null;
        }
        _graphs[asset] = bound;
        return bound;
    }

    // Makes the shared binding's lookups on this player; true when each found its target and gave the same channel.
    private bool Replay(SharedBinding shared)
    {
        foreach (var lookup in shared.Lookups)
        {
            // Lookups run in the order they were noted, so that new channels are handed out in the
            // same order as on the player that built the graph.
            var target = FindTarget(lookup.Target);
            if (target == null) return false;
            int channel;
            switch (lookup.Kind)
            {
                case ChannelKind.Rotation:
                    channel = RotationChannel(target, null, always: false);
                    break;
                case ChannelKind.Vector:
                    channel = VectorChannel(target, lookup.IsScale);
                    break;
                default:
                    object? behaviour = lookup.Track!.Bind(target.SceneObject);
                    if (behaviour == null) return false;
                    channel = FloatChannel(lookup.Track, behaviour);
                    break;
            }
            // The shared clip bindings hold plain channel numbers. If a prop was channel 20 on the
            // builder but gets 21 here, the shared graph would write to the wrong object, so the
            // replay is given up.
            if (channel != lookup.Channel) return false;
        }
        return true;
    }

    /// <summary>
    /// Records a lookup by its path text, not by the object found: "hand" and "arm/hand" may be one
    /// object here but two on another player, so both have to be replayed.
    /// </summary>
    private void Note(ChannelKind kind, string target, bool isScale, FloatTrack? track, int channel)
    {
        if (channel < 0) _missed = true;
        // Each target once: the same bone keyed by every clip gives the same channel each time.
        if (_noting != null && _noted!.Add(kind, target, isScale, track)) _noting.Add(new ChannelLookup(kind, target, isScale, track, channel));
    }

    /// <summary>
    /// Binds states and transitions into arrays indexed by layer and then by state or transition
    /// order. The largest clip count of any state, at least 1, goes along for sizing the layer
    /// buffers.
    /// </summary>
    private BoundGraph BuildGraph(ControllerAsset asset)
    {
        var graph = asset.Graph;
        var states = new BoundState[graph.Layers.Count][];
        var anyState = new BoundTransition[graph.Layers.Count][];
        int maxClips = 1;
        for (int li = 0; li < graph.Layers.Count; li++)
        {
            var layer = graph.Layers[li];
            states[li] = new BoundState[layer.States.Count];
            for (int si = 0; si < layer.States.Count; si++)
            {
                var bs = BindState(asset, layer.States[si]);
                maxClips = Math.Max(maxClips, bs.Clips.Length);
                states[li][si] = bs;
            }
            for (int si = 0; si < layer.States.Count; si++)
            {
                var state = layer.States[si];
                var transitions = new BoundTransition[state.Transitions.Count];
                for (int t = 0; t < transitions.Length; t++) transitions[t] = BindTransition(graph, state.Transitions[t]);
                states[li][si].Transitions = transitions;
            }
            anyState[li] = new BoundTransition[layer.AnyStateTransitions.Count];
            for (int t = 0; t < anyState[li].Length; t++) anyState[li][t] = BindTransition(graph, layer.AnyStateTransitions[t]);
        }
        return new BoundGraph(asset, states, anyState, maxClips);
    }

    /// <summary>
    /// Keeps the clips in the tree's own order, so entry i belongs to the tree's child i. Parameter
    /// slots stay at -1 where the motion uses none, and a state without a motion gets an empty clip
    /// array.
    /// </summary>
    private BoundState BindState(ControllerAsset asset, AnimationState state)
    {
        var graph = asset.Graph;
        ClipBinding[] clips;
        int a = -1, b = -1;
        switch (state.Motion)
        {
            case AnimationClip clip:
                // Resolve swaps in an override's replacement; layers, states and parameters still
                // come from the base graph.
                clips = new[] { BindClip(asset.Resolve(clip)) };
                break;
            case BlendTree1D tree:
                clips = new ClipBinding[tree.Count];
                for (int i = 0; i < clips.Length; i++) clips[i] = BindClip(asset.Resolve(tree.GetClip(i)));
                a = TreeParameter(graph, state, tree.Parameter);
                break;
            case BlendTree2D tree:
                clips = new ClipBinding[tree.Count];
                for (int i = 0; i < clips.Length; i++) clips[i] = BindClip(asset.Resolve(tree.GetClip(i)));
                a = TreeParameter(graph, state, tree.ParameterX);
                b = TreeParameter(graph, state, tree.ParameterY);
                break;
            default:
                clips = Array.Empty<ClipBinding>();
                break;
        }
        int speed = state.SpeedParameter == null ? -1 : TreeParameter(graph, state, state.SpeedParameter);
        return new BoundState(state, clips, a, b, speed);
    }

    /// <summary>
    /// Returns -1 for an unknown parameter. One of the wrong kind is logged, but its index is still
    /// returned.
    /// </summary>
    private int TreeParameter(AnimationController graph, AnimationState state, string name)
    {
        int i = graph.ParameterIndex(name);
        if (i < 0) Log.Error($"controller '{graph.Name}': state '{state.Name}' uses parameter '{name}', which the controller does not have (on '{Name}')");
        else if (graph.Parameters[i].Kind != ParameterKind.Float)
            Log.Error($"controller '{graph.Name}': state '{state.Name}' blends by '{name}', which is not a float (on '{Name}')");
        return i;
    }

    /// <summary>
    /// Replaces parameter names by indexes, one per condition in the same order. One unknown
    /// parameter makes the whole transition unusable, as does having neither a condition nor an
    /// exit time.
    /// </summary>
    private BoundTransition BindTransition(AnimationController graph, AnimationTransition t)
    {
        int n = t.Conditions.Count;
        var parameters = new int[n];
        var triggers = new bool[n];
        bool usable = n > 0 || t.HasExitTime;
        if (!usable) Log.Error($"controller '{graph.Name}': transition {t} has neither a condition nor an exit time and never fires");
        for (int i = 0; i < n; i++)
        {
            var c = t.Conditions[i];
            int p = graph.ParameterIndex(c.Parameter);
            if (p < 0)
            {
                Log.Error($"controller '{graph.Name}': transition {t} tests parameter '{c.Parameter}', which the controller does not have; it never fires");
                usable = false;
                // Stored in place of -1; the cleared usable flag is what marks the transition as
                // dead.
                p = 0;
            }
            else
            {
                // True only for a trigger tested with If; floats, bools and triggers tested in
                // another mode stay false.
                triggers[i] = graph.Parameters[p].Kind == ParameterKind.Trigger && c.Mode == ConditionMode.If;
            }
            parameters[i] = p;
        }
        return new BoundTransition(t, t.To.Index, parameters, triggers, usable);
    }

    /// <summary>
    /// Gives each track of the clip a channel, matched by position: rotations[2] is the channel of
    /// the third rotation track, or -1 when its target is missing. Every outcome goes to Note,
    /// misses included, because one miss rules out sharing.
    /// </summary>
    private ClipBinding BindClip(AnimationClip clip)
    {
        clip.Freeze();
        _clipBindings ??= new Dictionary<AnimationClip, ClipBinding>();
        // A clip bound before returns here, so its missing targets are not logged again.
        if (_clipBindings.TryGetValue(clip, out var existing)) return existing;

        var rotations = new int[clip.RotationTracks.Count];
        for (int i = 0; i < rotations.Length; i++)
        {
            var track = clip.RotationTracks[i];
            var target = FindTarget(track.Target);
            if (target == null)
            {
                Log.Error($"clip '{clip.Name}' turns '{track.Target}', which is not under '{Name}'");
                rotations[i] = -1;
                Note(ChannelKind.Rotation, track.Target, false, null, -1);
                continue;
            }
            rotations[i] = RotationChannel(target, null, always: false);
            Note(ChannelKind.Rotation, track.Target, false, null, rotations[i]);
        }

        var vectors = new int[clip.VectorTracks.Count];
        for (int i = 0; i < vectors.Length; i++)
        {
            var track = clip.VectorTracks[i];
            var target = FindTarget(track.Target);
            if (target == null)
            {
                Log.Error($"clip '{clip.Name}' {(track.IsScale ? "scales" : "moves")} '{track.Target}', which is not under '{Name}'");
                vectors[i] = -1;
                Note(ChannelKind.Vector, track.Target, track.IsScale, null, -1);
                continue;
            }
            vectors[i] = VectorChannel(target, track.IsScale);
            Note(ChannelKind.Vector, track.Target, track.IsScale, null, vectors[i]);
        }

        var floats = new int[clip.FloatTracks.Count];
        for (int i = 0; i < floats.Length; i++)
        {
            var track = clip.FloatTracks[i];
            var target = FindTarget(track.Target);
            // The target may exist and still lack the behaviour; both cases end in -1, but the
            // message below tells them apart.
            object? behaviour = target == null ? null : track.Bind(target.SceneObject);
            if (behaviour == null)
            {
                Log.Error(target == null
                    ? $"clip '{clip.Name}' keys '{track.Property}' of '{track.Target}', which is not under '{Name}'"
                    : $"clip '{clip.Name}' keys '{track.Property}' of '{track.Target}', which has no {track.BehaviourType.Name}");
                floats[i] = -1;
                Note(ChannelKind.Float, track.Target, false, track, -1);
                continue;
            }
            floats[i] = FloatChannel(track, behaviour);
            Note(ChannelKind.Float, track.Target, false, track, floats[i]);
        }

        var binding = new ClipBinding(clip, rotations, vectors, floats);
        _clipBindings[clip] = binding;
        return binding;
    }

    /// <summary>
    /// Claims a rotation channel for each bone, in rig order, with the rig's own rest rotation. A
    /// missing bone is logged and skipped. Without a rig, _layout stays null and the player's
    /// graphs are not shared.
    /// </summary>
    private void BindRig()
    {
        _rigBound = true;
        // A fresh player on a rig whose bones are all found starts from the rig's layout; anything else binds alone.
        bool fresh = _rotationCount == 0 && _vectorCount == 0 && _floatCount == 0;
        // Has to be read before the loop, which itself adds rotation channels.
        _layout = null;
        if (_rig == null) return;
        bool found = true;
        for (int i = 0; i < _rig.BoneCount; i++)
        {
            string bone = _rig.BoneName(i);
            var target = FindTarget(bone);
            if (target == null)
            {
                Log.Error($"rig '{_rig.Name}': bone '{bone}' is not under '{Name}'");
                found = false;
                continue;
            }
            RotationChannel(target, _rig.RestRotation(i), always: true);
        }
        // Channel numbers can be compared between players only if no bone was skipped: with bone 1
        // missing, bone 2 would take channel 1 instead of 2.
        if (fresh && found) _layout = _rig;
        EnsureBuffers();
    }

    /// <summary>"" is this object, "a/b" a path below it, a plain name the first object of that name below it.</summary>
    private Transform? FindTarget(string path)
    {
        if (path.Length == 0) return Transform;
        // "arm/hand" is tried as a path only, while "hand" falls back to a search at any depth.
        // Null means not found, and the callers report it.
        return Transform.Find(path) ?? (path.Contains('/') ? null : Transform.FindDeep(path));
    }

    /// <summary>
    /// Returns the target's existing channel or claims the next one. A clip's claim (always false)
    /// on a rig bone leaves its flag and rest alone, while a rig's claim on a channel made by a
    /// clip sets both.
    /// </summary>
    private int RotationChannel(Transform target, Quaternion? rest, bool always)
    {
        _rotationIndex ??= new Dictionary<Transform, int>();
        if (_rotationIndex.TryGetValue(target, out int i))
        {
            if (always)
            {
                _rotationAlways[i] = true;
                if (rest.HasValue) _rotationRest[i] = rest.Value;
            }
            return i;
        }
        i = _rotationCount++;
        Grow(ref _rotationTargets, _rotationCount);
        Grow(ref _rotationRest, _rotationCount);
        Grow(ref _rotationAlways, _rotationCount);
        _rotationTargets[i] = target;
        // Without a rest from the rig, the rotation the object has at this moment becomes its
        // rest, so a target should stand in its rest pose when it is first bound.
        _rotationRest[i] = rest ?? target.LocalRotation;
        _rotationAlways[i] = always;
        _rotationIndex[target] = i;
        return i;
    }

    /// <summary>
    /// Positions and scales share one run of numbers but have separate indexes: an object keyed for
    /// both may hold channel 4 for its position and 5 for its scale. The rest value is what the
    /// object has when the channel is claimed.
    /// </summary>
    private int VectorChannel(Transform target, bool isScale)
    {
        var index = isScale ? _scaleIndex ??= new Dictionary<Transform, int>() : _positionIndex ??= new Dictionary<Transform, int>();
        if (index.TryGetValue(target, out int i)) return i;
        i = _vectorCount++;
        Grow(ref _vectorTargets, _vectorCount);
        Grow(ref _vectorIsScale, _vectorCount);
        Grow(ref _vectorRest, _vectorCount);
        _vectorTargets[i] = target;
        _vectorIsScale[i] = isScale;
        _vectorRest[i] = isScale ? target.LocalScale : target.LocalPosition;
        index[target] = i;
        return i;
    }

    private int FloatChannel(FloatTrack track, object behaviour)
    {
        _floatIndex ??= new Dictionary<object, Dictionary<string, int>>();
        if (!_floatIndex.TryGetValue(behaviour, out var properties)) _floatIndex[behaviour] = properties = new Dictionary<string, int>(StringComparer.Ordinal);
        if (properties.TryGetValue(track.Property, out int i)) return i;
        float rest = 0f;
        // The getter is the caller's code and may throw. The error is reported, the rest value
        // stays 0 and the channel is made all the same.
        try
        {
            rest = track.Get(behaviour);
        }
        catch (Exception e)
        {
            Runtime.ReportException($"the getter of '{track.Property}' on '{track.Target}' (animated by '{Name}')", e);
        }
        i = _floatCount++;
        Grow(ref _floatWriters, _floatCount);
        Grow(ref _floatTargets, _floatCount);
        Grow(ref _floatRest, _floatCount);
        _floatWriters[i] = track;
        _floatTargets[i] = behaviour;
        _floatRest[i] = rest;
        properties[track.Property] = i;
        return i;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        // Doubling keeps copies rare as channels arrive one by one: lengths go 0, 1, 2, 4, 8.
        // Taking the larger of the two gets an empty array started, as twice 0 is still 0.
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    // ----- lookups from the public calls -----

    private int Parameter(string name, ParameterKind kind)
    {
        // Binds on demand, so the returned index fits the controller set now, even right after a
        // switch. Each failure is reported and gives -1, which callers must check before indexing
        // _values.
        if (!EnsureBound())
        {
            ReportParameter(name, $"'{Name}' has no animation controller; parameter '{name}' is ignored");
            return -1;
        }
        var graph = _bound!.Graph;
        int i = graph.ParameterIndex(name);
        if (i < 0)
        {
            ReportParameter(name, $"controller '{graph.Name}' on '{Name}' has no parameter '{name}'");
            return -1;
        }
        var actual = graph.Parameters[i].Kind;
        // A trigger is a bool that transitions turn off: it can be read and written as one.
        if (actual != kind && !(kind == ParameterKind.Bool && actual == ParameterKind.Trigger))
        {
            // The leniency goes one way: asking for a bool finds a trigger, but asking for a
            // trigger finds no bool.
            ReportParameter(name, $"parameter '{name}' of controller '{graph.Name}' on '{Name}' is a {actual}, not a {kind}");
            return -1;
        }
        return i;
    }

    private bool ValidLayer(int layer, string call)
    {
        if (!EnsureBound())
        {
            // The "#" keeps these keys apart from ordinary state names, which share the same set.
            // One key serves all calls, so a missing controller is logged here once.
            if (!IsDestroyed) ReportState("#no controller", $"'{Name}' has no animation controller; {call} is ignored");
            return false;
        }
        if (layer >= 0 && layer < _layers.Length) return true;
        ReportState("#" + call, $"{call}: controller '{_bound!.Graph.Name}' on '{Name}' has no layer {layer}");
        return false;
    }

    /// <summary>
    /// Only records what is asked for; the state does not change here. Each layer holds a single
    /// request, so a second one overwrites the first if that is still waiting. A negative layer
    /// means the lowest layer that has a state of this name.
    /// </summary>
    private void Request(LayerRequest kind, string stateName, int layer, float time, float duration, bool normalized)
    {
        if (!EnsureBound())
        {
            ReportState(stateName, $"'{Name}' has no animation controller; state '{stateName}' is not played");
            return;
        }
        var graph = _bound!.Graph;
        int state = -1;
        if (layer < 0)
        {
            for (int i = 0; i < graph.Layers.Count && state < 0; i++)
            {
                var found = graph.Layers[i].FindState(stateName);
                if (found != null)
                {
                    layer = i;
                    state = found.Index;
                }
            }
        }
        else if (layer < graph.Layers.Count)
        {
            state = graph.Layers[layer].FindState(stateName)?.Index ?? -1;
        }
        if (state < 0)
        {
            // The layer is still negative when the search over all layers failed, so the message
            // names none; a layer beyond the last is mentioned in brackets.
            ReportState(stateName, layer < 0 || layer >= graph.Layers.Count
                ? $"controller '{graph.Name}' on '{Name}' has no state '{stateName}'" + (layer >= graph.Layers.Count ? $" (and no layer {layer})" : "")
                : $"controller '{graph.Name}' on '{Name}' has no state '{stateName}' on layer {layer}");
            return;
        }
        var l = _layers[layer];
        l.Request = kind;
        l.RequestState = state;
        // Odd numbers are tamed before they are stored: a NaN time becomes negative infinity, and
        // a negative, NaN or infinite duration becomes 0.
        l.RequestTime = float.IsNaN(time) ? float.NegativeInfinity : time;
        l.RequestDuration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        l.RequestNormalized = normalized;
        l.RequestStamp = _stageCount;
    }

    /// <summary>
    /// Logs once per name, whatever the message: after "has no parameter" was logged for a name, a
    /// wrong-kind error for that name stays silent.
    /// </summary>
    private void ReportParameter(string name, string message)
    {
        _reportedParameters ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reportedParameters.Add(name)) Log.Error(message);
    }

    private void ReportState(string name, string message)
    {
        _reportedStates ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reportedStates.Add(name)) Log.Error(message);
    }

    private void EnsureBuffers() => EnsureBuffers(_bound?.MaxClips ?? 1);

    private void EnsureBuffers(int clips)
    {
        // Uses the channel counts, not the longer array lengths. While only the rig is bound there
        // are no layers yet, and just the pose buffers are sized.
        foreach (var l in _layers) l.EnsureCapacity(_rotationCount, _vectorCount, _floatCount, clips);
        EnsurePoseBuffers();
    }

    // The targets a graph's binding has noted, each once.
    private sealed class NotedTargets
    {
        private readonly HashSet<string> _rotations = new(StringComparer.Ordinal);
        private readonly HashSet<string> _positions = new(StringComparer.Ordinal);
        private readonly HashSet<string> _scales = new(StringComparer.Ordinal);
        /// <summary>
        /// Floats are noted by track and not by path, because Replay needs the track itself to find
        /// the behaviour and read the property.
        /// </summary>
        private readonly HashSet<FloatTrack> _floats = new();

        /// <summary>
        /// Returns true only the first time, which is when Note adds the lookup. The track may be
        /// null for rotations and vectors, but not for floats.
        /// </summary>
        public bool Add(ChannelKind kind, string target, bool isScale, FloatTrack? track) => kind switch
        {
            ChannelKind.Rotation => _rotations.Add(target),
            ChannelKind.Vector => (isScale ? _scales : _positions).Add(target),
            _ => _floats.Add(track!),
        };
    }
}
