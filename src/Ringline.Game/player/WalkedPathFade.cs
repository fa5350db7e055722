using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>
/// Fades the drawn line behind the boxer as he walks it: the line's used-up point follows the boxer along the
/// line (only forward), and the part behind him fades out, so what is left on the canvas is the way still to go.
/// </summary>
public sealed class WalkedPathFade : Behaviour
{
    public LineRenderer line = null!;
    public DrawLine draw = null!;
    public Transform walker = null!;

    /// <summary>The boxer counts as past a line point once within this distance of it (on the floor).</summary>
    public float reach = 0.3f;

    /// <summary>How long a stretch behind the boxer the line takes to fade out, in world units.</summary>
    public float fadeLength = 0.7f;

    private int _walked;
    private int _lastCount;
    private Vector3 _lastFirst;
    private int _spanCount;

    /// <summary>The last line point the boxer has reached on his walk.</summary>
    public int Walked => _walked;

    protected override void OnLateFrame()
    {
        int count = line.PositionCount;
        // A new stroke (fewer points, or another first point) starts unwalked.
        if (count < _lastCount || (count > 0 && line.GetPosition(0) != _lastFirst))
        {
            _walked = 0;
            line.FadedUntil = 0f;
        }
        _lastCount = count;
        if (count > 0) _lastFirst = line.GetPosition(0);
        if (count < 2) return;
        if (count != _spanCount)
        {
            // The fade is counted in line points: as many as make up its length on this line.
            float length = 0f;
            for (int i = 1; i < count; i++) length += Vector3.Distance(line.GetPosition(i - 1), line.GetPosition(i));
            line.FadeSpan = MathF.Max(1f, fadeLength / MathF.Max(length / (count - 1), 1e-3f));
            _spanCount = count;
        }
        if (!draw.canMove)
        {
            // Walk over: what was left behind him fades away too.
            if (_walked > 0) line.FadedUntil = MathF.Min(line.FadedUntil + Time.DeltaTime * 30f, count - 1 + line.FadeSpan);
            return;
        }

        Vector3 at = walker.Position;
        // Look a few points ahead for the farthest one the boxer has come up to.
        int limit = Math.Min(count - 1, _walked + 12);
        for (int i = _walked + 1; i <= limit; i++)
        {
            Vector3 p = line.WorldPosition(i);
            float dx = p.X - at.X, dz = p.Z - at.Z;
            if (dx * dx + dz * dz <= reach * reach) _walked = i;
        }
        line.FadedUntil = _walked;
    }
}
