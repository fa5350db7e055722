using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// A line through a list of points, drawn as a ribbon with a width that runs from <see cref="StartWidth"/> to
/// <see cref="EndWidth"/> and a colour from <see cref="StartColor"/> to <see cref="EndColor"/> along its length.
/// Points are in world space unless <see cref="UseWorldSpace"/> is off (then they move with the object).
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _positions = new Vector3[8];
    private int _count;

    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Vector4 StartColor = Vector4.One;
    public Vector4 EndColor = Vector4.One;
    public bool UseWorldSpace = true;

    /// <summary>
    /// On: the ribbon turns to face the camera, so it looks the same width from every side. Off: it lies flat in
    /// the plane across the object's up axis (a line painted on the floor).
    /// </summary>
    public bool FacesCamera = true;

    public bool Visible = true;

    /// <summary>How many points the line has; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than 0 points");
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            if (value > _count) Array.Clear(_positions, _count, value - _count);
            _count = value;
        }
    }

    /// <summary>The points as set, in the line's own space.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces every point at once (and sets the count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>A point in world space, whichever space the line keeps its points in.</summary>
    public Vector3 WorldPosition(int index)
    {
        Vector3 p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>The width at a fraction 0..1 of the way along the line (by point index).</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>The colour at a fraction 0..1 of the way along the line (by point index).</summary>
    public Vector4 ColorAt(float t) => Vector4.Lerp(StartColor, EndColor, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Point index (fractions allowed) the line has been used up to: points behind it fade out over
    /// <see cref="FadeSpan"/> points, so a path being walked disappears behind the walker. 0 fades nothing.
    /// </summary>
    public float FadedUntil;

    /// <summary>How many points behind <see cref="FadedUntil"/> the line takes to fade out completely.</summary>
    public float FadeSpan = 6f;

    /// <summary>The colour drawn at point <paramref name="index"/>: along-the-line colour, faded where the line is used up.</summary>
    public Vector4 ColorAtPoint(int index)
    {
        Vector4 c = ColorAt(_count <= 1 ? 0f : (float)index / (_count - 1));
        float behind = FadedUntil - index;
        if (behind > 0f) c.W *= MathF.Max(0f, 1f - behind / MathF.Max(FadeSpan, 1e-3f));
        return c;
    }

    /// <summary>Whether the camera draws this line now: two points at least, shown, live, its layer in the culling mask.</summary>
    public bool IsDrawnBy(Camera camera) => _count >= 2 && Visible && IsActiveAndEnabled && camera.DrawsLayer(SceneObject.Layer);

    protected override void OnCreate() => Runtime.Rendering.Register(this);

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {_count} points");
    }
}
