using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>
/// A ribbon left behind by its object: the object's world position is recorded in the late tick whenever it has
/// moved more than <see cref="MinVertexDistance"/> from the last recorded point, and each point expires
/// <see cref="SegmentLifetime"/> scaled seconds after it was recorded (never, with infinity). Width and colour run
/// from the start values at the object (the head) to the end values at the oldest point (the tail).
/// Points live in a fixed ring of <see cref="MaxPoints"/>; when it is full the oldest point gives way.
/// </summary>
public sealed class TrailRenderer : Behaviour
{
    /// <summary>Seconds a point stays; <see cref="float.PositiveInfinity"/> keeps every point until cleared.</summary>
    public float SegmentLifetime = 1f;

    public float MinVertexDistance = 0.1f;

    public float StartWidth = 0.2f;
    public float EndWidth;

    /// <summary>Colour at the head, r g b a in 0..1.</summary>
    public Vector4 StartColor = Vector4.One;

    /// <summary>Colour at the tail, r g b a in 0..1.</summary>
    public Vector4 EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>While false no new points are recorded (the old ones still expire) and the head is not drawn.</summary>
    public bool Emitting = true;

    public int MaxPoints = 1024;

    private TrailPoint[] _points = Array.Empty<TrailPoint>();
    private int _oldest;
    private int _count;
    private Vector3 _head;
    private bool _hasHead;
    private TrailRegistry? _registry;

    /// <summary>Recorded points still alive.</summary>
    public int PointCount => _count;

    /// <summary>A recorded point, 0 the oldest, <see cref="PointCount"/> − 1 the newest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[(_oldest + index) % _points.Length];
    }

    /// <summary>Where the object was at the last late tick, drawn as the first vertex while emitting.</summary>
    public Vector3 HeadPosition => _head;

    /// <summary>The vertices to draw: the head (while emitting and apart from the newest point), then the points newest first.</summary>
    public int VertexCount => _count + (HeadIsOwnVertex ? 1 : 0);

    /// <summary>Vertex <paramref name="index"/> of the ribbon, 0 at the head and <see cref="VertexCount"/> − 1 at the tail.</summary>
    public Vector3 GetVertex(int index)
    {
        if (HeadIsOwnVertex)
        {
            if (index == 0) return _head;
            index--;
        }
        return GetPoint(_count - 1 - index).Position;
    }

    /// <summary>Ribbon width at <paramref name="along"/>: 0 at the head, 1 at the tail.</summary>
    public float WidthAt(float along) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(along, 0f, 1f);

    /// <summary>Ribbon colour at <paramref name="along"/>: 0 at the head, 1 at the tail.</summary>
    public Vector4 ColorAt(float along) => Vector4.Lerp(StartColor, EndColor, Math.Clamp(along, 0f, 1f));

    /// <summary>Forgets every recorded point; the trail starts again from where the object is next.</summary>
    public void Clear()
    {
        _oldest = 0;
        _count = 0;
        _hasHead = false;
    }

    private bool HeadIsOwnVertex =>
        _hasHead && Emitting && (_count == 0 || Vector3.DistanceSquared(_head, GetPoint(_count - 1).Position) > 1e-10f);

    protected override void OnCreate()
    {
        _registry = TrailRegistry.Of(Runtime);
        _registry.Add(this);
    }

    // A trail shown again (a new stroke) must not join up with where it was when hidden.
    protected override void OnEnabled() => Clear();

    protected override void OnDestroyed()
    {
        if (_registry == null) return;
        _registry.Remove(this);
        _registry.SparePoints.GiveBack(_points);
        _points = Array.Empty<TrailPoint>();
        _count = 0;
        _oldest = 0;
    }

    protected override void OnLateFrame() => Record(Transform.Position, Time.TimeAsDouble);

    /// <summary>One late tick: expire old points, then record the object's place if it has moved far enough.</summary>
    internal void Record(Vector3 position, double now)
    {
        int capacity = Math.Max(2, MaxPoints);
        if (_points.Length != capacity) Resize(capacity);

        float lifetime = SegmentLifetime;
        if (!float.IsPositiveInfinity(lifetime))
        {
            while (_count > 0 && !(now - _points[_oldest].Time <= lifetime))
            {
                _oldest = (_oldest + 1) % _points.Length;
                _count--;
            }
        }

        if (!Emitting)
        {
            _hasHead = false;
            return;
        }
        _head = position;
        _hasHead = true;
        if (_count > 0 && Vector3.Distance(GetPoint(_count - 1).Position, position) <= MinVertexDistance) return;
        if (_count == _points.Length)
        {
            _oldest = (_oldest + 1) % _points.Length;
            _count--;
        }
        _points[(_oldest + _count) % _points.Length] = new TrailPoint(position, now);
        _count++;
    }

    private void Resize(int capacity)
    {
        var grown = _registry != null ? _registry.SparePoints.Take(capacity) : new TrailPoint[capacity];
        int keep = Math.Min(_count, capacity);
        for (int i = 0; i < keep; i++) grown[i] = _points[(_oldest + _count - keep + i) % _points.Length];
        _registry?.SparePoints.GiveBack(_points);
        _points = grown;
        _oldest = 0;
        _count = keep;
    }
}
