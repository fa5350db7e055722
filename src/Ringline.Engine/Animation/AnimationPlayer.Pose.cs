/*
 * Builds one frame's pose and root motion from the clips the layers play, then writes both to the
 * scene. EvaluatePose starts from the rest values, and for each active layer gathers weighted
 * samples through AddState or AddHeldPose before LayOver blends them into the shared pose arrays;
 * WritePose then pushes those arrays to their targets. The channel arrays must have been sized by
 * EnsurePoseBuffers before any of this runs. Root motion takes a separate path: BeginRootMotion
 * clears the accumulators, AddRootMotion may run several times, and EndRootMotion applies the
 * total once.
 */
using System.Numerics;

namespace Ringline.Engine.Animation;

// The pose: each layer mixes its states' clips (by fade share and blend weights) into per-channel values with
// a cover (how much of the layer's weight keys that channel); layers then lie over the rest pose in order,
// each by its weight times its cover, so that a layer only changes what its clips animate. Every rig bone is
// written each frame; other channels while something animates them, and once more (back to rest) after.
public sealed partial class AnimationPlayer
{
    /// <summary>
    /// Rotations, vectors and floats follow the same scheme. Sum and Weight are scratch for a
    /// single layer, cleared before the next one; Pose and Touched build up over all layers of a
    /// frame.
    /// </summary>
    private Quaternion[] _rotationSum = Array.Empty<Quaternion>();
    private float[] _rotationWeight = Array.Empty<float>();
    private Quaternion[] _rotationPose = Array.Empty<Quaternion>();
    private bool[] _rotationTouched = Array.Empty<bool>();
    /// <summary>
    /// Carries last frame's Touched flags over, so EvaluatePose must not clear it; WritePose needs
    /// it to notice a channel that has just stopped being animated.
    /// </summary>
    private bool[] _rotationTouchedBefore = Array.Empty<bool>();
    private Vector3[] _vectorSum = Array.Empty<Vector3>();
    private float[] _vectorWeight = Array.Empty<float>();
    private Vector3[] _vectorPose = Array.Empty<Vector3>();
    private bool[] _vectorTouched = Array.Empty<bool>();
    private bool[] _vectorTouchedBefore = Array.Empty<bool>();
    private float[] _floatSum = Array.Empty<float>();
    private float[] _floatWeight = Array.Empty<float>();
    private float[] _floatPose = Array.Empty<float>();
    private bool[] _floatTouched = Array.Empty<bool>();
    private bool[] _floatTouchedBefore = Array.Empty<bool>();

    /// <summary>
    /// The move is summed in the target's own axes and only turned into its parent's space in
    /// EndRootMotion.
    /// </summary>
    private Vector3 _rootMove;
    private Quaternion _rootTurnSum;
    private float _rootTurnWeight;

    private void EnsurePoseBuffers()
    {
        Size(ref _rotationSum, _rotationCount);
        Size(ref _rotationWeight, _rotationCount);
        Size(ref _rotationPose, _rotationCount);
        Size(ref _rotationTouched, _rotationCount);
        Size(ref _rotationTouchedBefore, _rotationCount);
        Size(ref _vectorSum, _vectorCount);
        Size(ref _vectorWeight, _vectorCount);
        Size(ref _vectorPose, _vectorCount);
        Size(ref _vectorTouched, _vectorCount);
        Size(ref _vectorTouchedBefore, _vectorCount);
        Size(ref _floatSum, _floatCount);
        Size(ref _floatWeight, _floatCount);
        Size(ref _floatPose, _floatCount);
        Size(ref _floatTouched, _floatCount);
        Size(ref _floatTouchedBefore, _floatCount);
    }

    /// <summary>
    /// Arrays only grow and keep their contents, so one may be longer than its channel count.
    /// Loops, copies and clears therefore go by the counts, not by array length.
    /// </summary>
    private static void Size<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, size);
    }

    // ----- root motion -----

    private void BeginRootMotion()
    {
        _rootMove = Vector3.Zero;
        // The default quaternion is all zeros, not the identity, so it adds nothing to the
        // weighted sum.
        _rootTurnSum = default;
        _rootTurnWeight = 0f;
    }

    /// <summary>
    /// Adds the root movement between two playhead times, scaled by each clip's blend weight and
    /// the state's share. With weight 0.5 and share 0.5, a clip that moves 2 units adds 0.5. An
    /// empty or backward time span adds nothing.
    /// </summary>
    private void AddRootMotion(BoundState state, float[] weights, double from, double to, float share)
    {
        if (share <= 0f || to <= from) return;
        var clips = state.Clips;
        for (int i = 0; i < clips.Length; i++)
        {
            var clip = clips[i].Clip;
            float w = weights[i] * share;
            if (w <= 0f || !clip.HasRootMotion) continue;
            clip.RootDelta(from, to, out Vector3 move, out Quaternion turn);
            _rootMove += move * w;
            // A quaternion and its negative are the same rotation. Keeping every turn on the
            // identity's side stops two similar turns from cancelling in the sum, and matches the
            // identity added in EndRootMotion.
            if (Quaternion.Dot(turn, Quaternion.Identity) < 0f) turn = -turn;
            _rootTurnSum += turn * w;
            _rootTurnWeight += w;
        }
    }

    private void EndRootMotion()
    {
        // With root motion off, the gathered sums are simply dropped.
        if (!ApplyRootMotion) return;
        bool turns = _rootTurnWeight > 0f;
        if (_rootMove == Vector3.Zero && !turns) return;
        var target = RootMotionTarget ?? Transform;
        if (target.SceneObject.IsDestroyed) return;
        // Read before the turn is applied, so the move follows the heading the target had at the
        // start of this step.
        Quaternion rotation = target.LocalRotation;
        target.LocalPosition += Vector3.Transform(_rootMove, rotation);
        // The sum is filled up to weight 1 with identity. A lone 90 degree turn at weight 0.5
        // becomes half turn, half identity, which normalizes to 45 degrees.
        if (turns)
        {
            // Parts of the mix without a root turn count as not turning.
            Quaternion turn = _rootTurnSum + Quaternion.Identity * MathF.Max(0f, 1f - _rootTurnWeight);
            target.LocalRotation = rotation * Quaternion.Normalize(turn);
        }
    }

    // ----- sampling and mixing -----

    private void EvaluatePose()
    {
        // Starting from rest means a channel that no layer touches already holds the value
        // WritePose needs to put it back.
        Array.Copy(_rotationRest, _rotationPose, _rotationCount);
        Array.Copy(_vectorRest, _vectorPose, _vectorCount);
        Array.Copy(_floatRest, _floatPose, _floatCount);
        Array.Clear(_rotationTouched, 0, _rotationCount);
        Array.Clear(_vectorTouched, 0, _vectorCount);
        Array.Clear(_floatTouched, 0, _floatCount);

        var states = _bound!.States;
        for (int li = 0; li < _layers.Length; li++)
        {
            var layer = _layers[li];
            if (layer.Weight <= 0f || layer.Current < 0) continue;
            // Without this, the samples of the layer before would leak into this layer's average
            // and cover.
            Array.Clear(_rotationSum, 0, _rotationCount);
            Array.Clear(_rotationWeight, 0, _rotationCount);
            Array.Clear(_vectorSum, 0, _vectorCount);
            Array.Clear(_vectorWeight, 0, _vectorCount);
            Array.Clear(_floatSum, 0, _floatCount);
            Array.Clear(_floatWeight, 0, _floatCount);

            // The two sides of a fade split the layer: a NextShare of 0.3 gives the source 0.7 and
            // the target 0.3.
            float share = layer.NextShare;
            // A held source mixes in its stored pose instead of sampling the current state's
            // clips.
            if (layer.SourceHeld) AddHeldPose(layer, 1f - share);
            else AddState(states[li][layer.Current], layer.CurrentWeights, layer.CurrentTime, 1f - share);
            if (layer.Next >= 0) AddState(states[li][layer.Next], layer.NextWeights, layer.NextTime, share);

            LayOver(layer);
        }
    }

    /// <summary>
    /// Samples each weighted clip into the sums. The channel lists run parallel to the clip's
    /// tracks, and a negative entry marks a track without a channel. Weight is added only where a
    /// track exists: if clips weigh 0.75 and 0.25 and just the first keys a channel, that channel's
    /// weight ends at 0.75.
    /// </summary>
    private void AddState(BoundState state, float[] weights, double time, float share)
    {
        if (share <= 0f) return;
        var clips = state.Clips;
        for (int c = 0; c < clips.Length; c++)
        {
            float w = weights[c] * share;
            if (w <= 0f) continue;
            var binding = clips[c];
            var clip = binding.Clip;
            float t = clip.TimeAt(time);

            var rotationTracks = clip.RotationTracks;
            var rotationChannels = binding.Rotations;
            for (int i = 0; i < rotationChannels.Length; i++)
            {
                int ch = rotationChannels[i];
                if (ch < 0) continue;
                AddRotation(ch, rotationTracks[i].Sample(t), w);
            }
            var vectorTracks = clip.VectorTracks;
            var vectorChannels = binding.Vectors;
            for (int i = 0; i < vectorChannels.Length; i++)
            {
                int ch = vectorChannels[i];
                if (ch < 0) continue;
                _vectorSum[ch] += vectorTracks[i].Sample(t) * w;
                _vectorWeight[ch] += w;
            }
            var floatTracks = clip.FloatTracks;
            var floatChannels = binding.Floats;
            for (int i = 0; i < floatChannels.Length; i++)
            {
                int ch = floatChannels[i];
                if (ch < 0) continue;
                _floatSum[ch] += floatTracks[i].Sample(t) * w;
                _floatWeight[ch] += w;
            }
        }
    }

    private void AddRotation(int ch, Quaternion q, float w)
    {
        // Sum on the rest rotation's side so that opposite signs of one rotation do not cancel.
        if (Quaternion.Dot(q, _rotationRest[ch]) < 0f) q = -q;
        _rotationSum[ch] += q * w;
        _rotationWeight[ch] += w;
    }

    /// <summary>
    /// Scales the stored cover by the share, so a channel that was only partly keyed when held
    /// stays partly covered: cover 0.5 at share 0.4 counts as 0.2.
    /// </summary>
    private void AddHeldPose(LayerRuntime layer, float share)
    {
        if (share <= 0f) return;
        for (int ch = 0; ch < _rotationCount; ch++)
        {
            float cover = layer.RotationHeldCover[ch];
            if (cover > 0f) AddRotation(ch, layer.RotationHeld[ch], cover * share);
        }
        for (int ch = 0; ch < _vectorCount; ch++)
        {
            float cover = layer.VectorHeldCover[ch];
            if (cover <= 0f) continue;
            _vectorSum[ch] += layer.VectorHeld[ch] * (cover * share);
            _vectorWeight[ch] += cover * share;
        }
        for (int ch = 0; ch < _floatCount; ch++)
        {
            float cover = layer.FloatHeldCover[ch];
            if (cover <= 0f) continue;
            _floatSum[ch] += layer.FloatHeld[ch] * (cover * share);
            _floatWeight[ch] += cover * share;
        }
    }

    /// <summary>Turns the layer's sums into its pose and lays it over the pose so far.</summary>
    private void LayOver(LayerRuntime layer)
    {
        bool additive = layer.Blending == LayerBlending.Additive;
        for (int ch = 0; ch < _rotationCount; ch++)
        {
            // Clamped because summed weights can pass 1, which would push the blend factor beyond
            // the layer's weight.
            float cover = MathF.Min(_rotationWeight[ch], 1f);
            // Stored even when zero, since the loop then skips RotationOut and leaves an old value
            // there; the output only counts where the cover is above zero.
            layer.RotationCover[ch] = cover;
            if (cover <= 0f) continue;
            Quaternion value = Quaternion.Normalize(_rotationSum[ch]);
            layer.RotationOut[ch] = value;
            float t = layer.Weight * cover;
            if (additive)
            {
                // The delta is the turn that leads from rest to the sampled value, so multiplying
                // it on the right applies it in the bone's own frame. Over a pose still at rest
                // with t at 1, the result is exactly the value.
                Quaternion delta = Quaternion.Inverse(_rotationRest[ch]) * value;
                if (t < 1f) delta = Quaternion.Slerp(Quaternion.Identity, delta, t);
                _rotationPose[ch] = Quaternion.Normalize(_rotationPose[ch] * delta);
            }
            else
            {
                _rotationPose[ch] = t >= 1f ? value : Quaternion.Slerp(_rotationPose[ch], value, t);
            }
            _rotationTouched[ch] = true;
        }
        for (int ch = 0; ch < _vectorCount; ch++)
        {
            float weight = _vectorWeight[ch];
            float cover = MathF.Min(weight, 1f);
            layer.VectorCover[ch] = cover;
            if (cover <= 0f) continue;
            // Divides by the unclamped weight to get a true average: a sum of 1.5 at weight 0.75
            // gives 2, while the cover of 0.75 separately limits how far the layer pulls.
            Vector3 value = _vectorSum[ch] / weight;
            layer.VectorOut[ch] = value;
            float t = layer.Weight * cover;
            _vectorPose[ch] = additive ? _vectorPose[ch] + (value - _vectorRest[ch]) * t : Vector3.Lerp(_vectorPose[ch], value, t);
            _vectorTouched[ch] = true;
        }
        for (int ch = 0; ch < _floatCount; ch++)
        {
            float weight = _floatWeight[ch];
            float cover = MathF.Min(weight, 1f);
            layer.FloatCover[ch] = cover;
            if (cover <= 0f) continue;
            float value = _floatSum[ch] / weight;
            layer.FloatOut[ch] = value;
            float t = layer.Weight * cover;
            // With rest 1, pose 3, value 2 and t 0.5, additive gives 3 + (2 - 1) * 0.5 = 3.5, and
            // the other mode moves toward the value, giving 2.5.
            _floatPose[ch] = additive ? _floatPose[ch] + (value - _floatRest[ch]) * t : _floatPose[ch] + (value - _floatPose[ch]) * t;
            _floatTouched[ch] = true;
        }
    }

    /// <summary>
    /// A channel animated in one frame and not in the next gets one more write, which carries its
    /// rest value; after that it is left alone, free for other code to set. Channels flagged in
    /// _rotationAlways are written regardless.
    /// </summary>
    private void WritePose()
    {
        for (int ch = 0; ch < _rotationCount; ch++)
        {
            bool touched = _rotationTouched[ch];
            if (touched || _rotationAlways[ch] || _rotationTouchedBefore[ch])
            {
                var target = _rotationTargets[ch];
                if (!target.SceneObject.IsDestroyed) target.LocalRotation = _rotationPose[ch];
            }
            // Updated only after the test above has used last frame's flag, and also when the
            // target is destroyed.
            _rotationTouchedBefore[ch] = touched;
        }
        for (int ch = 0; ch < _vectorCount; ch++)
        {
            bool touched = _vectorTouched[ch];
            if (touched || _vectorTouchedBefore[ch])
            {
                var target = _vectorTargets[ch];
                if (!target.SceneObject.IsDestroyed)
                {
                    // Positions and scales share the vector channels and blend alike; they part
                    // only here.
                    if (_vectorIsScale[ch]) target.LocalScale = _vectorPose[ch];
                    else target.LocalPosition = _vectorPose[ch];
                }
            }
            _vectorTouchedBefore[ch] = touched;
        }
        for (int ch = 0; ch < _floatCount; ch++)
        {
            bool touched = _floatTouched[ch];
            if (touched || _floatTouchedBefore[ch]) WriteFloat(ch);
            _floatTouchedBefore[ch] = touched;
        }
    }

    /// <summary>
    /// The setter may throw, so each call is guarded on its own: the failure is reported and the
    /// remaining channels are still written.
    /// </summary>
    private void WriteFloat(int ch)
    {
        var writer = _floatWriters[ch];
        try
        {
            writer.Set(_floatTargets[ch], _floatPose[ch]);
        }
        catch (Exception e)
        {
            Runtime.ReportException($"the setter of '{writer.Property}' on '{writer.Target}' (animated by '{Name}')", e);
        }
    }
}
