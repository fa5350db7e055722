using System.Numerics;

namespace Ringline.Engine.Animation;

/// <summary>
/// One layer of one player: the state playing and its playhead (in fractions of the state's length), the
/// state faded to, the fade's progress, a request from code, and the layer's last pose (kept to fade from
/// when a fade is cut short).
/// </summary>
internal sealed class LayerRuntime
{
    public float Weight;
    public LayerBlending Blending;

    /// <summary>The default state's enter hooks have run.</summary>
    public bool Started;

    public int Current = -1;
    public double CurrentTime;
    public double CurrentPrevious;
    public bool CurrentFresh;
    public float[] CurrentWeights = Array.Empty<float>();

    public int Next = -1;
    public double NextTime;
    public double NextPrevious;
    public bool NextFresh;
    public float[] NextWeights = Array.Empty<float>();

    public float Elapsed;
    public float Duration;

    /// <summary>The fade starts from the held pose of a cut-short fade instead of the current state.</summary>
    public bool SourceHeld;

    public LayerRequest Request;
    public int RequestState;
    public float RequestTime;
    public float RequestDuration;
    public bool RequestNormalized;
    public long RequestStamp;

    public Quaternion[] RotationOut = Array.Empty<Quaternion>();
    public float[] RotationCover = Array.Empty<float>();
    public Vector3[] VectorOut = Array.Empty<Vector3>();
    public float[] VectorCover = Array.Empty<float>();
    public float[] FloatOut = Array.Empty<float>();
    public float[] FloatCover = Array.Empty<float>();

    public Quaternion[] RotationHeld = Array.Empty<Quaternion>();
    public float[] RotationHeldCover = Array.Empty<float>();
    public Vector3[] VectorHeld = Array.Empty<Vector3>();
    public float[] VectorHeldCover = Array.Empty<float>();
    public float[] FloatHeld = Array.Empty<float>();
    public float[] FloatHeldCover = Array.Empty<float>();

    /// <summary>Share of the fade reached: 0 at its start, 1 at its end (0 when not fading).</summary>
    public float NextShare => Next < 0 ? 0f : Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 1f;

    public void EnsureCapacity(int rotations, int vectors, int floats, int clips)
    {
        Grow(ref RotationOut, rotations);
        Grow(ref RotationCover, rotations);
        Grow(ref RotationHeld, rotations);
        Grow(ref RotationHeldCover, rotations);
        Grow(ref VectorOut, vectors);
        Grow(ref VectorCover, vectors);
        Grow(ref VectorHeld, vectors);
        Grow(ref VectorHeldCover, vectors);
        Grow(ref FloatOut, floats);
        Grow(ref FloatCover, floats);
        Grow(ref FloatHeld, floats);
        Grow(ref FloatHeldCover, floats);
        Grow(ref CurrentWeights, clips);
        Grow(ref NextWeights, clips);
    }

    /// <summary>Keeps the layer's last pose to fade from.</summary>
    public void HoldPose()
    {
        Array.Copy(RotationOut, RotationHeld, RotationOut.Length);
        Array.Copy(RotationCover, RotationHeldCover, RotationCover.Length);
        Array.Copy(VectorOut, VectorHeld, VectorOut.Length);
        Array.Copy(VectorCover, VectorHeldCover, VectorCover.Length);
        Array.Copy(FloatOut, FloatHeld, FloatOut.Length);
        Array.Copy(FloatCover, FloatHeldCover, FloatCover.Length);
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, size);
    }
}
