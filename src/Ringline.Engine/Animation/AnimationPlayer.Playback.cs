using Ringline.Engine.Core;

namespace Ringline.Engine.Animation;

// Playback: once a frame, per layer in order: a request from code, the playheads, the clip events they
// cross, the end of a fade, then at most one transition. Calls into game code (events, hooks) can change
// this player; after each one the stage checks that the player still runs the same binding and is still
// enabled, and otherwise stops for this frame.
public sealed partial class AnimationPlayer
{
    private long _stageCount;
    private int _stageVersion;

    internal void Advance(float scaledSeconds, float unscaledSeconds)
    {
        if (!EnsureBound()) return;
        _stageCount++;
        _stageVersion = _bindVersion;
        float dt = (IgnoreTimeScale ? unscaledSeconds : scaledSeconds) * _speed;
        if (!(dt > 0f)) dt = 0f;
        BeginRootMotion();

        var states = _bound!.States;
        for (int li = 0; li < _layers.Length; li++)
        {
            var layer = _layers[li];
            if (!layer.Started)
            {
                layer.Started = true;
                if (layer.Current >= 0)
                {
                    states[li][layer.Current].Weights(_values, layer.CurrentWeights);
                    if (!CallHooks(li, layer.Current, enter: true)) return;
                }
            }
            if (layer.Request != LayerRequest.None && layer.RequestStamp < _stageCount && !ApplyRequest(li)) return;
            if (!AdvanceLayer(li, dt)) return;
            if (layer.Next >= 0 && layer.Elapsed >= layer.Duration && !FinishTransition(li)) return;
            if (!TakeTransition(li)) return;
        }

        EndRootMotion();
        if (HoldPose) return;
        EvaluatePose();
        WritePose();
    }

    /// <summary>False when game code called from the stage has rebound, disabled or destroyed this player.</summary>
    private bool StillRunning => _bindVersion == _stageVersion && IsActiveAndEnabled;

    private bool ApplyRequest(int li)
    {
        var layer = _layers[li];
        var kind = layer.Request;
        layer.Request = LayerRequest.None;
        int target = layer.RequestState;
        bool keepTime = float.IsNegativeInfinity(layer.RequestTime);
        double offset = keepTime ? 0 : Math.Max(0f, layer.RequestTime);
        if (kind == LayerRequest.Play)
        {
            if (keepTime && layer.Current == target && layer.Next < 0) return true;
            // Playing the state a fade leads to ends the fade there and then.
            if (keepTime && layer.Next == target) return FinishTransition(li);
            return SwitchTo(li, target, offset);
        }
        if (keepTime && layer.Next >= 0 && layer.Next == target) return true;
        double seconds = layer.RequestDuration;
        if (layer.RequestNormalized)
        {
            var states = _bound!.States[li];
            if (layer.Next >= 0) seconds *= states[layer.Next].Length(layer.NextWeights);
            else if (layer.Current >= 0) seconds *= states[layer.Current].Length(layer.CurrentWeights);
            else seconds *= states[target].Length(layer.NextWeights);
        }
        return FadeTo(li, target, (float)seconds, offset);
    }

    /// <summary>Moves the playheads of the playing and the incoming state and fires the events they cross.</summary>
    private bool AdvanceLayer(int li, float dt)
    {
        var layer = _layers[li];
        if (layer.Current < 0) return true;
        var states = _bound!.States[li];
        if (layer.Next >= 0) layer.Elapsed += dt;
        float share = layer.NextShare;
        bool fires = layer.Weight > 0f;

        if (!layer.SourceHeld)
        {
            var s = states[layer.Current];
            s.Weights(_values, layer.CurrentWeights);
            layer.CurrentPrevious = layer.CurrentTime;
            layer.CurrentTime += dt * s.Speed(_values) / s.Length(layer.CurrentWeights);
            bool fresh = layer.CurrentFresh;
            layer.CurrentFresh = false;
            if (li == 0) AddRootMotion(s, layer.CurrentWeights, layer.CurrentPrevious, layer.CurrentTime, (1f - share) * layer.Weight);
            if (fires && !FireEvents(layer, s, layer.CurrentWeights, layer.CurrentPrevious, layer.CurrentTime, fresh)) return false;
        }
        if (layer.Next >= 0)
        {
            var s = states[layer.Next];
            s.Weights(_values, layer.NextWeights);
            layer.NextPrevious = layer.NextTime;
            layer.NextTime += dt * s.Speed(_values) / s.Length(layer.NextWeights);
            bool fresh = layer.NextFresh;
            layer.NextFresh = false;
            if (li == 0) AddRootMotion(s, layer.NextWeights, layer.NextPrevious, layer.NextTime, share * layer.Weight);
            if (fires && !FireEvents(layer, s, layer.NextWeights, layer.NextPrevious, layer.NextTime, fresh)) return false;
        }
        return true;
    }

    /// <summary>
    /// Fires each event of the state's heaviest clip once for every time the playhead passed it, in order:
    /// from just after <paramref name="from"/> up to and including <paramref name="to"/> (including
    /// <paramref name="from"/> itself on the state's first step, so that an event at the start fires too).
    /// An event fired several times over (a blow that lands many times) fires its calls one after another. An
    /// event call that asks its layer to play or fade to another state ends the frame's events on that layer:
    /// the hits of a blow stop at the one that knocks the fighter out.
    /// </summary>
    private bool FireEvents(LayerRuntime layer, BoundState state, float[] weights, double from, double to, bool includeStart)
    {
        int d = state.Dominant(weights);
        if (d < 0) return true;
        var clip = state.Clips[d].Clip;
        var points = clip.EventPoints;
        if (points.Length == 0 || to < from) return true;
        if (!clip.Loop)
        {
            for (int i = 0; i < points.Length; i++)
            {
                double p = points[i];
                if (p > to) break;
                if (p > from || (includeStart && p >= from))
                {
                    for (int n = clip.Events[i].Times; n > 0; n--)
                    {
                        Fire(clip, i);
                        if (!StillRunning) return false;
                        if (layer.Request != LayerRequest.None) return true;
                    }
                }
            }
            return true;
        }
        // A looping clip passes every event once per pass; a long frame can hold several passes.
        double first = Math.Floor(from), last = Math.Floor(to);
        if (last - first > 100_000) first = last - 100_000;
        for (double pass = first; pass <= last; pass++)
        {
            for (int i = 0; i < points.Length; i++)
            {
                double p = pass + points[i];
                if (p > to) break;
                if (p > from || (includeStart && p >= from))
                {
                    for (int n = clip.Events[i].Times; n > 0; n--)
                    {
                        Fire(clip, i);
                        if (!StillRunning) return false;
                        if (layer.Request != LayerRequest.None) return true;
                    }
                }
            }
        }
        return true;
    }

    /// <summary>Calls the event's method on every behaviour of this object that has it (not on animation players).</summary>
    private void Fire(AnimationClip clip, int index)
    {
        var ev = clip.Events[index];
        var owner = SceneObject;
        bool received = false;
        for (int i = 0; i < owner.BehaviourCount; i++)
        {
            var b = owner.BehaviourAt(i);
            if (b is AnimationPlayer || b.IsDestroyed) continue;
            var call = NamedCalls.Find(b.GetType(), ev.Method);
            if (call == null) continue;
            received = true;
            Runtime.InvokeNamed(b, call, ev.Argument);
        }
        if (!received)
        {
            _reportedReceivers ??= new HashSet<string>(StringComparer.Ordinal);
            if (_reportedReceivers.Add(ev.Method))
                Log.Error($"animation event '{ev.Method}' of clip '{clip.Name}' has no receiver on '{Name}'");
        }
    }

    /// <summary>The fade is over: the incoming state plays alone, and the state left gets its exit hooks.</summary>
    private bool FinishTransition(int li)
    {
        var layer = _layers[li];
        int left = layer.Current;
        layer.Current = layer.Next;
        layer.CurrentTime = layer.NextTime;
        layer.CurrentPrevious = layer.NextPrevious;
        layer.CurrentFresh = layer.NextFresh;
        (layer.CurrentWeights, layer.NextWeights) = (layer.NextWeights, layer.CurrentWeights);
        layer.Next = -1;
        layer.SourceHeld = false;
        layer.Elapsed = 0f;
        layer.Duration = 0f;
        return left < 0 || CallHooks(li, left, enter: false);
    }

    /// <summary>
    /// Takes the first transition that may fire: from-any-state transitions first (also during a fade),
    /// then the playing state's own (not during a fade).
    /// </summary>
    private bool TakeTransition(int li)
    {
        var layer = _layers[li];
        if (layer.Current < 0) return true;
        var states = _bound!.States[li];
        bool fading = layer.Next >= 0;
        int playing = fading ? layer.Next : layer.Current;
        var slotState = states[playing];
        double from = fading ? layer.NextPrevious : layer.CurrentPrevious;
        double to = fading ? layer.NextTime : layer.CurrentTime;

        var any = _bound.AnyState[li];
        for (int i = 0; i < any.Length; i++)
        {
            var t = any[i];
            if (!t.Usable || !Passes(t, slotState, from, to)) continue;
            if (t.To == playing && !t.Source.CanTransitionToSelf)
            {
                // The state asked for already plays: the request is met, so its triggers are used up.
                t.ConsumeTriggers(_values);
                continue;
            }
            t.ConsumeTriggers(_values);
            return FadeTo(li, t.To, t.Source.Duration, t.Source.Offset);
        }
        if (fading || layer.SourceHeld) return true;

        var own = states[layer.Current].Transitions;
        for (int i = 0; i < own.Length; i++)
        {
            var t = own[i];
            if (!t.Usable || !Passes(t, slotState, from, to)) continue;
            t.ConsumeTriggers(_values);
            return FadeTo(li, t.To, t.Source.Duration, t.Source.Offset);
        }
        return true;
    }

    private bool Passes(BoundTransition t, BoundState state, double from, double to)
    {
        if (t.Source.HasExitTime && !ExitTimeReached(state, t.Source.ExitTime, from, to)) return false;
        return t.ConditionsHold(_values);
    }

    /// <summary>
    /// A state that does not loop (or an exit time of 1 or more) allows the transition from the exit time
    /// on; a looping state with an exit time below 1 allows it in the step that crosses the exit time of a pass.
    /// </summary>
    private static bool ExitTimeReached(BoundState state, float exitTime, double from, double to)
    {
        if (!state.Loop || exitTime >= 1f) return to >= exitTime;
        if (to < exitTime) return false;
        double passesTo = Math.Floor(to - exitTime);
        double passesFrom = from < exitTime ? -1 : Math.Floor(from - exitTime);
        return passesTo > passesFrom;
    }

    /// <summary>
    /// Starts a fade into <paramref name="target"/>: its enter hooks run now, the exit hooks of the state left
    /// when the fade ends. A fade cut short by a new one holds the blended pose and fades from it; the state
    /// it was leaving gets its exit hooks at once.
    /// </summary>
    private bool FadeTo(int li, int target, float seconds, double offset)
    {
        var layer = _layers[li];
        if (!(seconds > 0f) || layer.Current < 0) return SwitchTo(li, target, offset);
        int leftNow = -1;
        if (layer.Next >= 0)
        {
            layer.HoldPose();
            leftNow = layer.Current;
            layer.Current = layer.Next;
            layer.CurrentTime = layer.NextTime;
            layer.CurrentPrevious = layer.NextPrevious;
            layer.CurrentFresh = layer.NextFresh;
            (layer.CurrentWeights, layer.NextWeights) = (layer.NextWeights, layer.CurrentWeights);
            layer.SourceHeld = true;
        }
        else
        {
            layer.SourceHeld = false;
        }
        layer.Next = target;
        layer.NextTime = offset;
        layer.NextPrevious = offset;
        layer.NextFresh = true;
        layer.Elapsed = 0f;
        layer.Duration = seconds;
        _bound!.States[li][target].Weights(_values, layer.NextWeights);
        if (leftNow >= 0 && !CallHooks(li, leftNow, enter: false)) return false;
        return CallHooks(li, target, enter: true);
    }

    /// <summary>Switches at once: the states left get their exit hooks, then the new one its enter hooks.</summary>
    private bool SwitchTo(int li, int target, double offset)
    {
        var layer = _layers[li];
        int current = layer.Current, next = layer.Next;
        layer.Current = target;
        layer.CurrentTime = offset;
        layer.CurrentPrevious = offset;
        layer.CurrentFresh = true;
        layer.Next = -1;
        layer.SourceHeld = false;
        layer.Elapsed = 0f;
        layer.Duration = 0f;
        _bound!.States[li][target].Weights(_values, layer.CurrentWeights);
        if (current >= 0 && !CallHooks(li, current, enter: false)) return false;
        if (next >= 0 && !CallHooks(li, next, enter: false)) return false;
        return CallHooks(li, target, enter: true);
    }

    private bool CallHooks(int li, int state, bool enter)
    {
        var s = _bound!.States[li][state].State;
        var hooks = s.Hooks;
        for (int i = 0; i < hooks.Count; i++)
        {
            var hook = hooks[i];
            try
            {
                if (enter) hook.OnStateEnter(this, li);
                else hook.OnStateExit(this, li);
            }
            catch (Exception e)
            {
                Runtime.ReportException($"state hook {hook.GetType().Name}.{(enter ? "OnStateEnter" : "OnStateExit")} of state '{s.Name}' on '{Name}'", e);
            }
            if (!StillRunning) return false;
        }
        return true;
    }
}
