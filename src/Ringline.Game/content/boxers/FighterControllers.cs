using Ringline.Engine.Animation;

namespace Ringline.Game.Content.Boxers;

/// <summary>
/// The two fighters' animation graph and the opponent's fighting override (<see cref="Create"/>).
/// <para>Contract (the fight's behaviours set these parameters and play these states):</para>
/// <code>
/// parameters  "x", "z" (floats, walking direction −0.5..0.5), "idle" (trigger), "hit", "takeHit" (bools),
///             "playerHit", "enemyHit" (floats 0..3: which of the four combinations), "win" (trigger),
///             "walk" (bool: the opponent walks forward)
/// layer 0     "Idle"          the guard (default)
///             "Fight A"       entered from Idle when "hit" turns true (the player is at least as strong):
///                             the combination picked by "playerHit"; the player throws it, the opponent (through
///                             the override) takes it, firing Blood once per blow on the opponent's model
///             "Fight B"       entered from Idle when "takeHit" turns true: the combination picked by "enemyHit";
///                             the player takes it (Blood per blow on the player's model), the opponent throws it
///                             Both fighting states carry the end-of-exchange hook and go back to Idle at their end.
///             "Victory"       gloves up, hopping; played by name, and from any state on the trigger "win"
///             "Knocked Out"   stagger back and fall, with root motion (cross-fade to it by name)
///             from any state: "idle" (trigger) goes back to Idle (the player walking off after an exchange)
/// layer 1     "Walking", weight 0 (code sets 1 while walking): "Walk", a 2D blend of nine in-place walking
///             clips over "x" and "z"; while "walk" is true, "Walk Forward" instead (the opponent)
/// </code>
/// Both fighters run <see cref="Controller"/>; the opponent switches to <see cref="OpponentFighting"/> for an
/// exchange, which plays each combination's taking clip where the player throws it and the other way round, so
/// the one parameter set on both controllers starts a matching exchange: both clips start in the same frame and
/// the blows land on the same frames. A combination of three blows lasts 1.5 to 1.6 s; each further blow adds
/// 0.38 s.
/// </summary>
public sealed class FighterControllers
{
    public const string IdleState = "Idle", FightA = "Fight A", FightB = "Fight B", VictoryState = "Victory", KnockedOutState = "Knocked Out";
    public const string WalkState = "Walk", WalkForwardState = "Walk Forward";
    public const int BaseLayer = 0, WalkingLayer = 1;

    private FighterControllers(AnimationController controller, AnimationOverride opponentFighting, BoxerClips clips)
    {
        Controller = controller;
        OpponentFighting = opponentFighting;
        Clips = clips;
    }

    /// <summary>The graph both fighters run outside exchanges (and the player during them).</summary>
    public AnimationController Controller { get; }

    /// <summary>The opponent's controller during an exchange: the same graph with throwing and taking swapped.</summary>
    public AnimationOverride OpponentFighting { get; }

    public BoxerClips Clips { get; }

    /// <param name="exchangeEnd">The hook on both fighting states whose exit ends the exchange (the fight's <c>check</c>).</param>
    /// <param name="blowsPerExchange">How many blows a combination lands (three by default; more make longer exchanges).</param>
    /// <param name="clips">The clips to use (their blow count wins); a fresh set when not given.</param>
    /// <param name="hitsPerBlow">How many times each blow lands (one point of power each).</param>
    public static FighterControllers Create(StateHook exchangeEnd, int blowsPerExchange = BoxerClips.DefaultBlows, BoxerClips? clips = null, int hitsPerBlow = 1)
    {
        ArgumentNullException.ThrowIfNull(exchangeEnd);
        clips ??= BoxerClips.Create(blowsPerExchange, hitsPerBlow);
        var c = new AnimationController("fighter")
            .AddFloat("x").AddFloat("z")
            .AddTrigger("idle")
            .AddBool("hit").AddBool("takeHit")
            .AddFloat("playerHit").AddFloat("enemyHit")
            .AddTrigger("win")
            .AddBool("walk");

        var body = c.AddLayer("Base");
        var idle = body.AddState(IdleState, clips.Idle);
        var attack = new BlendTree1D("Combinations thrown", "playerHit");
        var taken = new BlendTree1D("Combinations taken", "enemyHit");
        for (int i = 0; i < clips.Attacks.Count; i++)
        {
            attack.Add(clips.Attacks[i], i);
            taken.Add(clips.TakingBlows[i], i);
        }
        var fightA = body.AddState(FightA, attack).AddHook(exchangeEnd);
        var fightB = body.AddState(FightB, taken).AddHook(exchangeEnd);
        var victory = body.AddState(VictoryState, clips.Victory);
        body.AddState(KnockedOutState, clips.KnockedOut);

        idle.AddTransition(fightA).WhenTrue("hit").WithDuration(0.1f);
        idle.AddTransition(fightB).WhenTrue("takeHit").WithDuration(0.1f);
        fightA.AddTransition(idle).AtExitTime(1f).WithDuration(0.15f);
        fightB.AddTransition(idle).AtExitTime(1f).WithDuration(0.15f);
        body.AddAnyStateTransition(idle).WhenTriggered("idle").WithDuration(0.2f);
        body.AddAnyStateTransition(victory).WhenTriggered("win").WithDuration(0.25f);

        var walking = c.AddLayer("Walking", weight: 0f);
        var blend = new BlendTree2D("Walk", "x", "z");
        var walks = clips.Walks;
        for (int i = 0; i < walks.Length; i++) blend.Add(walks[i], BoxerClips.WalkSpots[i].X, BoxerClips.WalkSpots[i].Z);
        var walk = walking.AddState(WalkState, blend);
        var forward = walking.AddState(WalkForwardState, clips.WalkForward);
        walk.AddTransition(forward).WhenTrue("walk").WithDuration(0.15f);
        forward.AddTransition(walk).WhenFalse("walk").WithDuration(0.15f);

        // The opponent fighting: whoever throws in the player's graph takes in the opponent's, blow for blow.
        var fighting = new AnimationOverride(c, "opponent fighting");
        for (int i = 0; i < clips.Attacks.Count; i++)
        {
            fighting.Override(clips.Attacks[i], clips.TakingBlows[i]);
            fighting.Override(clips.TakingBlows[i], clips.Attacks[i]);
        }
        return new FighterControllers(c, fighting, clips);
    }
}
