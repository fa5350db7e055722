using Ringline.Engine.Core;

namespace Ringline.Engine.Animation;

/// <summary>
/// Runs a controller on the object it sits on: parameters, layers with weights and playheads, transitions,
/// clip events (method calls by name on this object's behaviours), state hooks, root motion, and the pose
/// written to the bones and animated objects below, once a frame in the animation stage.
/// <para>
/// Play and cross-fade requests take effect at the next animation stage (the same frame when made from a
/// frame tick; the next frame when made from an event or a hook); parameter changes count at once. A disabled
/// player (or one on an inactive object) stands still: no time passes, no events fire, nothing is written;
/// enabled again, it goes on where it stopped.
/// </para>
/// <para>
/// Events fire once each time a playhead crosses them, whatever the frame time or time scale: several passes
/// of a loop in one frame fire several times, in order; an event at 0 fires when the state starts there, one
/// at the end of a clip when the playhead reaches it. During a fade both states play on and fire their
/// events, until the fade ends. In a blend tree, the events of the clip with the most weight fire. A layer at
/// weight 0 still runs its states, transitions and hooks but fires no events; so does the held pose of a fade
/// cut short. Receivers are the behaviours of this player's object; a missing method is logged once per name.
/// </para>
/// </summary>
public sealed partial class AnimationPlayer : Behaviour
{
    private ControllerAsset? _controller;
    private Rig? _rig;
    private float _speed = 1f;

    /// <summary>
    /// The controller or override this player runs. Switching between a controller and an override of it
    /// keeps parameter values, states and playheads; switching to another graph keeps the values of
    /// parameters it shares by name and kind, and starts its layers in their default states.
    /// </summary>
    public ControllerAsset? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>The figure's bones; optional (without one, rotation tracks find their objects by name).</summary>
    public Rig? Rig
    {
        get => _rig;
        set
        {
            if (ReferenceEquals(_rig, value)) return;
            _rig = value;
            _rigBound = false;
        }
    }

    /// <summary>When on, the root tracks of layer 0's clips move and turn <see cref="RootMotionTarget"/>.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>The object root motion moves; this player's own object when null.</summary>
    public Transform? RootMotionTarget { get; set; }

    /// <summary>Playback speed of the whole player, 0 or more.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// Keeps playing (time, transitions, events, hooks, root motion) but leaves the bones where they are: the figure
    /// holds its pose, and shows the pose of the moment again when this is switched off (a held frame, as at a
    /// blow that lands, that leaves every event on time).
    /// </summary>
    public bool HoldPose { get; set; }

    /// <summary>Runs on real time instead of scaled time (interface animations that must not slow down).</summary>
    public bool IgnoreTimeScale { get; set; }

    protected override void OnCreate() => Runtime.Animation.Register(this);

    // ----- parameters -----

    public bool HasParameter(string name) => EnsureBound() && _bound!.Graph.ParameterIndex(name) >= 0;

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, ParameterKind.Float);
        if (i >= 0 && float.IsFinite(value)) _values[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, ParameterKind.Float);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, ParameterKind.Bool);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, ParameterKind.Bool);
        return i >= 0 && _values[i] != 0f;
    }

    /// <summary>Sets a trigger: it stays set until a transition that tests it fires (or it is reset).</summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        if (i >= 0) _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        if (i >= 0) _values[i] = 0f;
    }

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, ParameterKind.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    // ----- layers -----

    public int LayerCount => EnsureBound() ? _layers.Length : 0;

    /// <summary>The index of the layer called <paramref name="name"/>, or -1.</summary>
    public int GetLayerIndex(string name) => EnsureBound() ? _bound!.Graph.LayerIndex(name) : -1;

    public float GetLayerWeight(int layer) => ValidLayer(layer, "GetLayerWeight") ? _layers[layer].Weight : 0f;

    /// <summary>Sets how strongly a layer's pose lies over the layers below, 0 to 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!ValidLayer(layer, "SetLayerWeight")) return;
        _layers[layer].Weight = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 1f) : 0f;
    }

    // ----- playing by name -----

    /// <summary>
    /// Switches a layer (-1: the first layer that has the state) to a state at once, at
    /// <paramref name="normalizedTime"/> of its length. Without a time, a state that already plays goes on,
    /// and another one starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Request(LayerRequest.Play, stateName, layer, normalizedTime, 0f, normalized: false);

    /// <summary>
    /// Fades a layer (-1: the first layer that has the state) into a state over
    /// <paramref name="normalizedTransitionDuration"/> of the length of the state being left (0.1 = a tenth).
    /// The new state starts at <paramref name="normalizedTimeOffset"/> (its beginning when not given).
    /// A cross-fade to the state a fade already leads to is ignored; to the state playing, it restarts it.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(LayerRequest.CrossFade, stateName, layer, normalizedTimeOffset, normalizedTransitionDuration, normalized: true);

    /// <summary>As <see cref="CrossFade"/>, with the fade given in seconds.</summary>
    public void CrossFadeInSeconds(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        Request(LayerRequest.CrossFade, stateName, layer, normalizedTimeOffset, seconds, normalized: false);

    /// <summary>Whether a layer has a state of that name.</summary>
    public bool HasState(int layer, string stateName) =>
        EnsureBound() && layer >= 0 && layer < _layers.Length && _bound!.Graph.Layers[layer].FindState(stateName) != null;

    // ----- what plays -----

    /// <summary>The state a layer plays (during a fade: the state being left).</summary>
    public AnimationStateInfo CurrentState(int layer)
    {
        if (!ValidLayer(layer, "CurrentState")) return default;
        var l = _layers[layer];
        return Info(layer, l.Current, l.CurrentTime, l.CurrentWeights);
    }

    /// <summary>The state a layer fades into, or an invalid info when it is not fading.</summary>
    public AnimationStateInfo NextState(int layer)
    {
        if (!ValidLayer(layer, "NextState")) return default;
        var l = _layers[layer];
        return Info(layer, l.Next, l.NextTime, l.NextWeights);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer, "IsInTransition") && _layers[layer].Next >= 0;

    private AnimationStateInfo Info(int layer, int state, double time, float[] weights)
    {
        if (state < 0) return default;
        var s = _bound!.States[layer][state];
        return new AnimationStateInfo(s.State, (float)time, (float)s.Length(weights), s.Loop);
    }
}
