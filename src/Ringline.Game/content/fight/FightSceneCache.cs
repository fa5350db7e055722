using System.Runtime.CompilerServices;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Navigation;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Boxers;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// What every load of a fight scene in one runtime can share because nothing in a round changes it: the boxers'
/// clips and animation graph, the side figures' and the ink bar's graphs, the opponent's navigation floor and the
/// ring's scenery.
/// A round is a fresh load of its scene, but rebuilding these each time was most of what a reload allocated.
/// Only the latest level's pieces are kept, since every level past the fifth has an exchange of its own and a day
/// of play would otherwise keep them all.
/// </summary>
internal sealed class FightSceneCache
{
    private static readonly ConditionalWeakTable<SceneRuntime, FightSceneCache> ByRuntime = new();

    private (int Blows, int Hits) _fightersKey;
    private FighterControllers? _fighters;
    private AnimationController? _sideFigures;
    private AnimationController? _inkBlink;
    private NavigationMesh? _ringFloor;
    private FightLook? _sceneryLook;
    private ShapeSet? _scenery;

    public static FightSceneCache Of(SceneRuntime rt) => ByRuntime.GetValue(rt, static _ => new FightSceneCache());

    /// <summary>The fighters' graph for exchanges of <paramref name="blows"/> blows that land <paramref name="hits"/> times each.</summary>
    public FighterControllers Fighters(int blows, int hits)
    {
        if (_fighters == null || _fightersKey != (blows, hits))
        {
            _fightersKey = (blows, hits);
            _fighters = FighterControllers.Create(new check(), blows, BoxerClips.Create(blows, hits));
        }
        return _fighters;
    }

    /// <summary>The side figures' graph with the fight's cheer and throw hooks (they keep nothing between calls).</summary>
    public AnimationController SideFigures => _sideFigures ??= SideFigureController.Create(new goRandom(), new ThrowState(), new Throw());

    /// <summary>The ink bar's warning blink.</summary>
    public AnimationController InkBlink => _inkBlink ??= FightHud.InkBlink();

    /// <summary>The canvas inside the ropes, for the opponent's legs (its buffers are scratch space of each query).</summary>
    public NavigationMesh RingFloor => _ringFloor ??= FightRing.NavigationFloor();

    /// <summary>The shapes of the ring, stands and crowd in a level's look.</summary>
    public ShapeSet Scenery(FightLook look)
    {
        if (_scenery == null || !ReferenceEquals(_sceneryLook, look))
        {
            _sceneryLook = look;
            _scenery = FightRing.Scenery(look);
        }
        return _scenery;
    }
}
