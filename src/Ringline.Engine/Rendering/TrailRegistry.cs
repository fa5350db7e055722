using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>The trail renderers of one running game, for the renderer to draw. One per <see cref="SceneRuntime"/>.</summary>
public sealed class TrailRegistry
{
    private static readonly ConditionalWeakTable<SceneRuntime, TrailRegistry> ByRuntime = new();

    private readonly List<TrailRenderer> _trails = new();

    private TrailRegistry()
    {
    }

    public static TrailRegistry Of(SceneRuntime runtime) => ByRuntime.GetValue(runtime, static _ => new TrailRegistry());

    /// <summary>Every live trail in creation order, including those on hidden objects (check IsActiveAndEnabled).</summary>
    public ReadOnlySpan<TrailRenderer> Trails => CollectionsMarshal.AsSpan(_trails);

    internal void Add(TrailRenderer trail)
    {
        if (!_trails.Contains(trail)) _trails.Add(trail);
    }

    internal void Remove(TrailRenderer trail) => _trails.Remove(trail);

    /// <summary>The point rings of trails that went away, for the next trails made.</summary>
    internal SpareArrays<TrailPoint> SparePoints { get; } = new();
}
