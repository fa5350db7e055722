using System.Numerics;
using System.Runtime.CompilerServices;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// The one-shot effects of a runtime (sparks, bursts, sparkles, the practice's money pop-up), one <see cref="ClonePool"/> per effect, kept
/// across scene loads: a round's reload or the way from practice to a fight and back builds no effect again, and
/// once the pools have grown to the pace of play in the first minutes, showing an effect allocates nothing.
/// Only templates that build a self-contained copy belong here (no reference into a scene's objects).
/// </summary>
public sealed class EffectPools
{
    private static readonly ConditionalWeakTable<SceneRuntime, EffectPools> ByRuntime = new();

    private readonly SceneRuntime _runtime;
    private readonly Dictionary<Template, ClonePool> _pools = new();

    private EffectPools(SceneRuntime runtime)
    {
        _runtime = runtime;
        runtime.SceneUnloading += HideAll;
    }

    public static EffectPools Of(SceneRuntime runtime) => ByRuntime.GetValue(runtime, static rt => new EffectPools(rt));

    /// <summary>The pool of <paramref name="effect"/>, made at its first use.</summary>
    public ClonePool For(Template effect)
    {
        if (!_pools.TryGetValue(effect, out var pool)) _pools[effect] = pool = new ClonePool(effect, outlivesScenes: true);
        return pool;
    }

    /// <summary>Shows <paramref name="effect"/> for <paramref name="seconds"/> of scaled time.</summary>
    public SceneObject Play(Template effect, Vector3 at, Quaternion rotation, Transform? parent, float seconds) =>
        For(effect).Take(_runtime, at, rotation, parent, seconds);

    private void HideAll()
    {
        foreach (var pool in _pools.Values) pool.HideAll();
    }
}
