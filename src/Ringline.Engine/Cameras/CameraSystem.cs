using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Tweening;

namespace Ringline.Engine.Cameras;

/// <summary>
/// Picks the live virtual camera, blends toward it and places the rendering camera, once a frame after the late
/// ticks. The live camera is the enabled virtual camera of highest priority, among equals the one whose priority
/// changed last. A switch blends position, rotation and field of view from what was shown to the new camera over
/// <see cref="DefaultBlend"/> seconds (or the old camera's <see cref="VirtualCamera.BlendOutTime"/>, else the new
/// camera's own <see cref="VirtualCamera.BlendInTime"/>), eased in and
/// out, and ends exactly on it; a camera with a <see cref="VirtualCamera.BlendFraming"/> may widen the lens or move
/// the view on the way in. The first camera of a scene is cut to. Blends and camera damping run on scaled
/// time, like the rest of the game, unless <see cref="IgnoreTimeScale"/> is set: in slow motion a blend then keeps
/// its real-time length (with time scale 0 and scaled time a blend holds still).
/// </summary>
public sealed class CameraSystem
{
    private readonly SceneRuntime _runtime;
    private readonly List<VirtualCamera> _cameras = new();

    private VirtualCamera? _live;
    private bool _shown;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private float _fieldOfView;

    private bool _blending;
    private VirtualCamera? _blendSource;
    private Vector3 _fromPosition;
    private Quaternion _fromRotation = Quaternion.Identity;
    private float _fromFieldOfView;
    private float _blendElapsed;
    private float _blendDuration;

    internal CameraSystem(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    /// <summary>Seconds of a blend between two cameras; 0 or less cuts.</summary>
    public float DefaultBlend { get; set; } = 1f;

    /// <summary>The easing of a blend.</summary>
    public Ease BlendEase { get; set; } = Ease.InOutSine;

    /// <summary>Run blends and damping on real time instead of scaled time.</summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>The camera shown (or being blended to) since the last frame.</summary>
    public VirtualCamera? Live => _live;

    public bool IsBlending => _blending;

    /// <summary>How far the blend has come, 0 to 1 before easing; 1 when no blend runs.</summary>
    public float BlendProgress => _blending && _blendDuration > 0f ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;

    /// <summary>What the rendering camera was given last frame.</summary>
    public Vector3 Position => _position;
    public Quaternion Rotation => _rotation;
    public float FieldOfView => _fieldOfView;

    /// <summary>Virtual cameras in the scene, enabled or not.</summary>
    public int CameraCount => _cameras.Count;

    internal void Register(VirtualCamera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Advance(float seconds, float unscaledSeconds)
    {
        float dt = IgnoreTimeScale ? unscaledSeconds : seconds;

        VirtualCamera? best = null;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            camera.Place(dt);
            if (best == null || camera.Priority > best.Priority || (camera.Priority == best.Priority && camera.ChangeStamp > best.ChangeStamp))
                best = camera;
        }
        if (best == null) return; // no view to show: the rendering camera stays where the scene put it

        if (best != _live) SwitchTo(best);

        Vector3 position = best.Transform.Position;
        Quaternion rotation = best.Transform.Rotation;
        float fieldOfView = best.FieldOfView;
        if (_blending)
        {
            // Blending from a camera that is still on follows that camera as it moves.
            if (_blendSource != null && _blendSource.IsActiveAndEnabled) CaptureFrom(_blendSource);
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration)
            {
                _blending = false;
                _blendSource = null;
            }
            else
            {
                float e = Easing.Evaluate(BlendEase, _blendElapsed / _blendDuration);
                position = Vector3.Lerp(_fromPosition, position, e);
                rotation = Rotations.Slerp(_fromRotation, rotation, e);
                fieldOfView = _fromFieldOfView + (fieldOfView - _fromFieldOfView) * e;
                best.BlendFraming?.FrameBlend(_blendSource, ref position, rotation, ref fieldOfView, e);
            }
        }

        _position = position;
        _rotation = rotation;
        _fieldOfView = fieldOfView;
        _shown = true;

        var main = _runtime.Rendering.MainCamera;
        if (main != null && !main.IsDestroyed)
        {
            main.Transform.SetPositionAndRotation(position, rotation);
            main.FieldOfView = fieldOfView;
        }
    }

    private void SwitchTo(VirtualCamera next)
    {
        var previous = _live;
        _live = next;
        float duration = previous != null && !previous.IsDestroyed && previous.BlendOutTime >= 0f ? previous.BlendOutTime
            : next.BlendInTime >= 0f ? next.BlendInTime : DefaultBlend;
        if (!_shown || !(duration > 0f))
        {
            _blending = false;
            _blendSource = null;
            return;
        }
        // Mid-blend, or when the old camera is gone, blend on from exactly what is on screen now.
        if (_blending || previous == null || !previous.IsActiveAndEnabled)
        {
            _blendSource = null;
            _fromPosition = _position;
            _fromRotation = _rotation;
            _fromFieldOfView = _fieldOfView;
        }
        else
        {
            _blendSource = previous;
            CaptureFrom(previous);
        }
        _blending = true;
        _blendElapsed = 0f;
        _blendDuration = duration;
    }

    private void CaptureFrom(VirtualCamera camera)
    {
        _fromPosition = camera.Transform.Position;
        _fromRotation = camera.Transform.Rotation;
        _fromFieldOfView = camera.FieldOfView;
    }

    internal void RemoveDestroyed()
    {
        if (_blendSource != null && _blendSource.IsDestroyed) _blendSource = null; // the blend goes on from its last pose
        if (_live != null && _live.IsDestroyed) _live = null; // the next camera blends in from the last view shown
        _cameras.RemoveAll(static c => c.IsDestroyed);
    }

    internal void OnSceneUnloaded()
    {
        // A new scene starts on its own first camera, cut to, not blended from the old scene's view.
        _live = null;
        _blendSource = null;
        _blending = false;
        _shown = false;
    }
}
