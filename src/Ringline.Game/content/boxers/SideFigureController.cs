using Ringline.Engine.Animation;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The side figures' animation graph (<see cref="Create"/>).
/// <para>Contract:</para>
/// <code>
/// parameters  "throw" (bool: set by the side spawner), "rally" (bool: set by the random-cheer hook)
/// layer 0     "Crowd Idle"  watching (default); carries the random-cheer hook (entering it starts the wait,
///                           leaving it turns "rally" off)
///             "Cheer"       from Crowd Idle when "rally" is true; plays once, back to Crowd Idle
///             "Throw"       from Crowd Idle or Cheer when "throw" is true; fires callSpawn once at the release;
///                           carries the throw hooks (leaving it turns "throw" off); back to Crowd Idle at its end
/// </code>
/// </summary>
public static class SideFigureController
{
    public const string WatchState = "Crowd Idle", CheerState = "Cheer", ThrowState = "Throw";

    /// <param name="randomCheer">The hook on the watching state that starts the random wait for a cheer (the fight's goRandom).</param>
    /// <param name="throwEnd">The hook on the throwing state whose exit turns "throw" off (the fight's ThrowState).</param>
    /// <param name="throwMark">Another hook for the throwing state (the fight's Throw), or null.</param>
    public static AnimationController Create(StateHook randomCheer, StateHook throwEnd, StateHook? throwMark = null, SideFigureClips? clips = null)
    {
        ArgumentNullException.ThrowIfNull(randomCheer);
        ArgumentNullException.ThrowIfNull(throwEnd);
        clips ??= SideFigureClips.Create();
        var c = new AnimationController("side figure").AddBool("throw").AddBool("rally");
        var layer = c.AddLayer("Base");
        var watch = layer.AddState(WatchState, clips.Watch).AddHook(randomCheer);
        var cheer = layer.AddState(CheerState, clips.Cheer);
        var toss = layer.AddState(ThrowState, clips.Throw).AddHook(throwEnd);
        if (throwMark != null) toss.AddHook(throwMark);

        watch.AddTransition(toss).WhenTrue("throw").WithDuration(0.12f);
        watch.AddTransition(cheer).WhenTrue("rally").WithDuration(0.15f);
        cheer.AddTransition(toss).WhenTrue("throw").WithDuration(0.12f);
        cheer.AddTransition(watch).AtExitTime(1f).WithDuration(0.2f);
        toss.AddTransition(watch).AtExitTime(1f).WithDuration(0.2f);
        return c;
    }
}
