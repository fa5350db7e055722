/*
 * Checks the animation controllers that two boxers share, in a bare runtime ticked at a fixed 60
 * frames a second. Bout.Start builds the pair face to face, Exchange sets the same parameters on
 * both, and Run moves time on. Two recorders collect the results: ExchangeEnd notes each fighting
 * state that ends and switches its bools off, and Receiver notes when blows land on the model that
 * carries it. Tests read the start time right before Exchange, because blow and exit times are
 * compared relative to it.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Tests.content;

public class FighterControllerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Ends the exchange as the fight's hook does: both bools off on the controller whose state was left.</summary>
    private sealed class ExchangeEnd : StateHook
    {
        /// <summary>
        /// One hook serves both fighters, so their exits share this list and are told apart by
        /// name.
        /// </summary>
        public readonly List<(string Fighter, float Time)> Exits = new();

        public override void OnStateExit(AnimationPlayer player, int layer)
        {
            // The animation player sits one level below the fighter's root, which carries the
            // name; without a parent this line would throw.
            Exits.Add((player.SceneObject.Transform.Parent!.SceneObject.Name, player.Runtime.Time.Time));
            // Both are cleared whichever one began the exchange, since a bool left on could lead
            // the guard straight back into the fight.
            player.SetBool("takeHit", false);
            player.SetBool("hit", false);
        }
    }

    /// <summary>The struck fighter's receiver: counts blows and when they land.</summary>
    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Blood overrides nothing and is not called in these tests, so it is found by its name;
        /// renaming it would leave this list empty.
        /// </summary>
        public readonly List<float> Blows = new();
        public void Blood() => Blows.Add(Time.Time);
    }

    private sealed class Bout
    {
        public SceneRuntime Rt = new();
        public ExchangeEnd Hook = new();
        /// <summary>
        /// This and the fields below are null until Start fills them, so a bout has to be made
        /// through Start.
        /// </summary>
        public FighterControllers Controllers = null!;
        public BoxerParts Player = null!, Opponent = null!;
        public Receiver PlayerBlows = null!, OpponentBlows = null!;

        public static Bout Start(int blows = BoxerClips.DefaultBlows)
        {
            var b = new Bout();
            b.Rt.BeginBuild();
            // The hook goes in when the controllers are created, before either boxer is built on
            // them.
            b.Controllers = FighterControllers.Create(b.Hook, blows);
            b.Player = Boxer.Build(b.Rt, Palette.Player, isPlayer: true, b.Controllers.Controller);
            b.Opponent = Boxer.Build(b.Rt, Palette.Opponent, isPlayer: false, b.Controllers.Controller);
            // Puts the opponent 0.8 ahead of the player along z and turns it round to face back.
            b.Opponent.Root.Transform.Position = new Vector3(0, 0, 0.8f);
            b.Opponent.Root.Transform.Rotation = Rotations.Euler(0, 180, 0);
            b.PlayerBlows = b.Player.Model.AddBehaviour(new Receiver());
            b.OpponentBlows = b.Opponent.Model.AddBehaviour(new Receiver());
            b.Rt.EndBuild();
            // Half a second to settle in the guard before a test takes its start time.
            b.Run(0.5f);
            return b;
        }

        /// <summary>What the fight does when the two meet: the opponent on its fighting override, the same parameters on both.</summary>
        public void Exchange(string parameter, string variant, int n)
        {
            // The override swaps throwing and taking, which is why both fighters can be given
            // equal parameters: "hit" makes the player strike and the opponent take the blows.
            Opponent.Animation.Controller = Controllers.OpponentFighting;
            foreach (var anim in new[] { Player.Animation, Opponent.Animation })
            {
                anim.SetBool(parameter, true);
                anim.SetFloat(variant, n);
            }
        }

        public void Run(float seconds)
        {
            // Rounded so that float error cannot cost a frame: 0.5 s is 30 ticks, and Run(Frame)
            // is exactly one. Less than half a frame ticks nothing.
            int frames = (int)MathF.Round(seconds / Frame);
            for (int i = 0; i < frames; i++) Rt.Tick(Frame);
        }
    }

    public static TheoryData<string, string, int> Exchanges()
    {
        var data = new TheoryData<string, string, int>();
        // Four variants in both directions make eight cases, so each combination is thrown by
        // either side.
        for (int n = 0; n < 4; n++)
        {
            data.Add("hit", "playerHit", n);
            data.Add("takeHit", "enemyHit", n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void The_stronger_fighter_lands_a_short_combination_and_the_struck_one_bleeds_once_per_blow(string parameter, string variant, int n)
    {
        var bout = Bout.Start();
        float start = bout.Rt.Time.Time;
        bout.Exchange(parameter, variant, n);
        bout.Run(4f);

        bool playerStronger = parameter == "hit";
        var struck = playerStronger ? bout.OpponentBlows : bout.PlayerBlows;
        var striker = playerStronger ? bout.PlayerBlows : bout.OpponentBlows;
        Assert.Equal(3, struck.Blows.Count);
        Assert.Empty(striker.Blows);

        // The blows land when the combination says, counted from the frame the exchange started.
        float[] times = bout.Controllers.Clips.BlowTimes[n];
        // A blow may come 0.02 s early or about 0.053 s late, which is two frames plus 0.02. One
        // due at 0.40 s passes from 0.38 s to about 0.453 s.
        for (int i = 0; i < 3; i++) Assert.InRange(struck.Blows[i] - start, times[i] - 0.02f, times[i] + 2 * Frame + 0.02f);

        // Both fighting states end once, at nearly the same time, 1 to 2 s in; both fighters are back in the guard.
        Assert.Equal(2, bout.Hook.Exits.Count);
        Assert.Contains(bout.Hook.Exits, e => e.Fighter == "Player");
        Assert.Contains(bout.Hook.Exits, e => e.Fighter == "Enemy");
        Assert.True(MathF.Abs(bout.Hook.Exits[0].Time - bout.Hook.Exits[1].Time) < 0.05f);
        Assert.InRange(bout.Hook.Exits[0].Time - start, 1f, 2f);
        Assert.True(bout.Player.Animation.CurrentState(0).IsName(FighterControllers.IdleState));
        Assert.True(bout.Opponent.Animation.CurrentState(0).IsName(FighterControllers.IdleState));
        Assert.False(bout.Player.Animation.GetBool(parameter));
        Assert.Equal(0, bout.Rt.ExceptionCount);
    }

    [Theory]
    [InlineData(1, "hit")]
    [InlineData(5, "takeHit")]
    [InlineData(7, "hit")]
    public void Longer_exchanges_land_every_blow_once(int blows, string parameter)
    {
        var bout = Bout.Start(blows);
        bout.Exchange(parameter, parameter == "hit" ? "playerHit" : "enemyHit", 3);
        // The run grows with the combination: 1 blow gets 2.4 s and 7 blows get 4.8 s, enough to
        // finish and return to the guard.
        bout.Run(blows * 0.4f + 2f);
        var struck = parameter == "hit" ? bout.OpponentBlows : bout.PlayerBlows;
        Assert.Equal(blows, struck.Blows.Count);
        // The count was checked first, so the indices are in range; with a single blow there is no
        // gap to compare.
        for (int i = 1; i < blows; i++) Assert.True(struck.Blows[i] - struck.Blows[i - 1] > 0.25f, "blows come one at a time");
        Assert.Equal(2, bout.Hook.Exits.Count);
        Assert.True(bout.Player.Animation.CurrentState(0).IsName(FighterControllers.IdleState));
    }

    [Fact]
    public void The_override_swaps_throwing_and_taking_and_keeps_the_opponents_state()
    {
        var bout = Bout.Start();
        bout.Exchange("hit", "playerHit", 1);
        bout.Run(0.5f);
        var anim = bout.Opponent.Animation;
        Assert.True(anim.CurrentState(0).IsName(FighterControllers.FightA));
        // Remembered so that the check after the swap can tell a state that carries on from one
        // that was restarted at zero.
        float at = anim.CurrentState(0).NormalizedTime;
        // The player walks off: the opponent goes back to its ordinary controller and to the guard.
        anim.Controller = bout.Controllers.Controller;
        Assert.True(anim.GetBool("hit"));
        bout.Run(Frame);
        Assert.True(anim.CurrentState(0).IsName(FighterControllers.FightA) && anim.CurrentState(0).NormalizedTime >= at);
        // Both fighters are sent to the guard by trigger, so the hook must see two exits even
        // though the exchange was cut short.
        anim.SetTrigger("idle");
        bout.Player.Animation.SetTrigger("idle");
        bout.Run(0.5f);
        Assert.True(anim.CurrentState(0).IsName(FighterControllers.IdleState));
        Assert.Equal(2, bout.Hook.Exits.Count);
    }

    [Fact]
    public void Victory_knock_out_and_the_walking_layer_are_there_by_name()
    {
        var bout = Bout.Start();
        var anim = bout.Player.Animation;
        anim.SetTrigger("win");
        bout.Run(0.5f);
        Assert.True(anim.CurrentState(0).IsName(FighterControllers.VictoryState));
        // The player got here by trigger; the opponent is put there directly by name, so both ways
        // in are covered.
        bout.Opponent.Animation.Play(FighterControllers.VictoryState);
        bout.Run(Frame);
        Assert.True(bout.Opponent.Animation.CurrentState(0).IsName(FighterControllers.VictoryState));

        anim.CrossFade(FighterControllers.KnockedOutState, 0.1f, 0);
        // The stagger is in the clip's root motion, which moves the model only while this is on.
        // The player faces along positive z, so a negative z means backwards.
        anim.ApplyRootMotion = true;
        bout.Run(1.8f);
        Assert.True(anim.CurrentState(0).IsName(FighterControllers.KnockedOutState));
        Assert.InRange(bout.Player.Model.Transform.Position.Z, -0.7f, -0.4f); // staggered back

        // Walking: layer 1 blends by "x" and "z"; the legs take the walk, the guard stays.
        var walker = bout.Opponent.Animation;
        walker.Play(FighterControllers.IdleState, 0);
        Assert.Equal(FighterControllers.WalkingLayer, walker.GetLayerIndex("Walking"));
        // The layer needs weight for its walk to show on the legs.
        walker.SetLayerWeight(FighterControllers.WalkingLayer, 1f);
        walker.SetFloat("z", 0.5f);
        var thigh = bout.Opponent.Bones.ThighL.Transform;
        var swings = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            bout.Run(Frame);
            // Maps angles from 0 to 360 onto -180 to 180, so 350 becomes -10 and 10 stays 10.
            // Without it, a leg passing through zero would look like a swing of about 340 degrees.
            swings.Add((Rotations.ToEuler(thigh.LocalRotation).X + 180f) % 360f - 180f);
        }
        Assert.True(swings.Max() - swings.Min() > 20f, "the legs stride");
        walker.SetBool("walk", true);
        bout.Run(0.3f);
        Assert.True(walker.CurrentState(FighterControllers.WalkingLayer).IsName(FighterControllers.WalkForwardState));
        Assert.Equal(0, bout.Rt.ExceptionCount);
    }
}
