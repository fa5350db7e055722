using Ringline.Engine.Animation;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The practice boxer's animation graph (<see cref="Create"/>).
/// <para>Contract (the practice code cross-fades these states by name on these layers):</para>
/// <code>
/// layer 0 "Base"   "Idle": the guard, bouncing (carries the idle hook when one is given)
/// layer 1 "Arms"   "Arms Free" (default, leaves the arms to layer 0), "quickFront" (the jab thrown while
///                  stepping in), and the punches "Jab", "Cross", "Left Hook", "Right Hook", "Uppercut"; each punch
///                  fires BagAnim (right hand) or BagAnimLeft (left hand) once at impact, 0.2 s in (quickFront
///                  0.26 s), then goes back to Arms Free
/// layer 2 "Legs"   "Legs Free" (default), "moveFront" and "moveBack" (the steps to and from the bag), and the
///                  same punch names with the weight shift of each punch (no events), back to Legs Free at the end
/// </code>
/// <see cref="BoxerPracticeClips.Punches"/> is the list of punch names to pick from.
/// </summary>
public static class BoxerPracticeController
{
    public const int ArmsLayer = 1, LegsLayer = 2;
    public const string IdleState = "Idle", ArmsFree = "Arms Free", LegsFree = "Legs Free";

    /// <param name="idleHook">A hook for the idle state (the practice's idle hook), or null.</param>
    public static AnimationController Create(StateHook? idleHook = null, BoxerClips? clips = null, BoxerPracticeClips? practice = null)
    {
        clips ??= BoxerClips.Create();
        practice ??= BoxerPracticeClips.Create();
        var c = new AnimationController("practice boxer");
        var idle = c.AddLayer("Base").AddState(IdleState, clips.Idle);
        if (idleHook != null) idle.AddHook(idleHook);

        var arms = c.AddLayer("Arms");
        var armsFree = arms.AddState(ArmsFree);
        foreach (var (name, clip) in practice.Arms)
            arms.AddState(name, clip).AddTransition(armsFree).AtExitTime(1f).WithDuration(0.12f);

        var legs = c.AddLayer("Legs");
        var legsFree = legs.AddState(LegsFree);
        foreach (var (name, clip) in practice.Legs)
            legs.AddState(name, clip).AddTransition(legsFree).AtExitTime(1f).WithDuration(0.12f);
        return c;
    }
}
