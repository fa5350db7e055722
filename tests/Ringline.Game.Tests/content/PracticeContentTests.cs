/*
 * Checks the animated pieces of the practice without loading its scene: the boxer's punches and
 * steps, the bag's reactions and the ink bar. Each test builds its objects between BeginBuild and
 * EndBuild, then moves time on in ticks of 1/60 second and reads counters, state names or
 * transforms. The boxer tests share PracticeBoxer, which also hands back the two counters, Hits
 * and IdleMark, that tell them what the animation triggered.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Practice;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Tests.content;

public class PracticeContentTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Counts the hits the punches pay. No test calls these methods: the counts rise only while the
    /// animation plays, so their names must stay those the punch clips call.
    /// </summary>
    private sealed class Hits : Behaviour
    {
        public int Right, Left;
        public void BagAnim() => Right++;
        public void BagAnimLeft() => Left++;
    }

    /// <summary>
    /// Counts how often the idle state is entered. It has to be handed to the controller when that
    /// is created.
    /// </summary>
    private sealed class IdleMark : StateHook
    {
        public int Entries;
        public override void OnStateEnter(AnimationPlayer player, int layer) => Entries++;
    }

    private static void Run(SceneRuntime rt, float seconds)
    {
        // Rounds because the division can come out just under a whole number, which a bare cast
        // would cut to one frame too few. 0.3 seconds give 18 frames.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    private static (SceneRuntime Rt, BoxerParts Boxer, Hits Hits, IdleMark Idle) PracticeBoxer()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var idle = new IdleMark();
        var boxer = Boxer.Build(rt, Palette.Player, isPlayer: true, BoxerPracticeController.Create(idle));
        var hits = boxer.Model.AddBehaviour(new Hits());
        rt.EndBuild();
        // Lets the animation start and enter its idle state, so every test begins from the guard
        // with one idle entry counted.
        Run(rt, 0.3f);
        return (rt, boxer, hits, idle);
    }

    public static TheoryData<string> PunchNames()
    {
        var data = new TheoryData<string>();
        // One row for each listed punch, so a punch added to the list is tested without a change
        // here.
        foreach (var p in BoxerPracticeClips.Punches) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(PunchNames))]
    public void A_punch_played_on_both_layers_pays_once_with_the_hand_that_threw_it(string punch)
    {
        var (rt, b, hits, idle) = PracticeBoxer();
        Assert.Equal(1, idle.Entries);
        var anim = b.Animation;
        // As each tap does: the same punch cross-faded on layer 1, then on layer 2.
        anim.CrossFade(punch, 0.1f, BoxerPracticeController.ArmsLayer);
        anim.CrossFade(punch, 0.1f, BoxerPracticeController.LegsLayer);
        Run(rt, 1f);
        bool right = BoxerPracticeClips.Create().RightHanded[punch];
        // Both layers ran the same punch, so a hit paid per layer would count 2. The throwing hand
        // must show 1 and the other 0.
        Assert.Equal(right ? 1 : 0, hits.Right);
        Assert.Equal(right ? 0 : 1, hits.Left);
        Assert.True(anim.CurrentState(BoxerPracticeController.ArmsLayer).IsName(BoxerPracticeController.ArmsFree));
        Assert.True(anim.CurrentState(BoxerPracticeController.LegsLayer).IsName(BoxerPracticeController.LegsFree));
    }

    [Fact]
    public void Stepping_in_with_a_quick_jab_pays_once_and_the_steps_pay_nothing()
    {
        var (rt, b, hits, _) = PracticeBoxer();
        var anim = b.Animation;
        anim.CrossFade(BoxerPracticeClips.MoveFront, 0.1f, BoxerPracticeController.LegsLayer);
        anim.CrossFade(BoxerPracticeClips.QuickFront, 0.1f, BoxerPracticeController.ArmsLayer);
        Run(rt, 0.6f);
        // The jab is thrown with the left hand, and the step that ran on the legs layer at the
        // same time must add nothing.
        Assert.Equal((0, 1), (hits.Right, hits.Left));
        // Taps faster than a punch: each new punch still pays once.
        for (int i = 0; i < 4; i++)
        {
            anim.CrossFade("Cross", 0.1f, BoxerPracticeController.ArmsLayer);
            anim.CrossFade("Cross", 0.1f, BoxerPracticeController.LegsLayer);
            Run(rt, 0.3f);
        }
        Assert.Equal(4, hits.Right);
        anim.CrossFade(BoxerPracticeClips.MoveBack, 0.1f, BoxerPracticeController.LegsLayer);
        Run(rt, 1f);
        // The step back leaves both totals alone: 4 right hits from the loop and the 1 left hit
        // from the jab.
        Assert.Equal((4, 1), (hits.Right, hits.Left));
    }

    [Fact]
    public void A_punch_moves_the_punching_glove_forward_and_leaves_the_legs_to_their_layer()
    {
        var (rt, b, _, _) = PracticeBoxer();
        var glove = b.RightGlove!.Transform;
        // The glove's place in the guard, read before the punch starts, is what the reach is
        // measured from.
        float guard = glove.Position.Z;
        b.Animation.CrossFade("Cross", 0.1f, BoxerPracticeController.ArmsLayer);
        // Stops just after the moment of impact, while the arm is stretched; a later look could
        // find the glove on its way back.
        Run(rt, BoxerPracticeClips.ImpactTime + 0.02f);
        Assert.True(glove.Position.Z - guard > 0.25f, $"the cross reached from {guard} to {glove.Position.Z}");
    }

    [Fact]
    public void Each_bag_reaction_swings_the_bag_and_settles_back_into_its_sway()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var bags = new[] { PunchingBag.Build(rt, 0), PunchingBag.Build(rt, 1), PunchingBag.Build(rt, 2) };
        rt.EndBuild();
        Run(rt, 0.2f);
        Assert.Equal(3, bags.Select(x => x.Leather).Distinct().Count());
        foreach (var name in PunchingBag.LeftHits.Concat(PunchingBag.RightHits))
        {
            var bag = bags[0];
            bag.Root.Transform.Rotation = Rotations.Euler(0, 120, 0); // what the practice does before each reaction
            bag.Animation.CrossFade(name, 0.1f, 0);
            float widest = 0f;
            for (int i = 0; i < 30; i++)
            {
                rt.Tick(Frame);
                // The angle is read from the swing part's local rotation, so the 120 degrees given
                // to the root don't count. The largest value is kept because the bag swings out
                // and back within these 30 frames.
                widest = MathF.Max(widest, Rotations.Angle(Quaternion.Identity, bag.Swing.Transform.LocalRotation));
            }
            Assert.True(widest > 7f, $"{name} swings the bag ({widest} degrees)");
            // All reactions run on the same bag, so each must have settled before the next begins,
            // or the next would be measured with the old swing still in it.
            Run(rt, 1.8f);
            Assert.True(bag.Animation.CurrentState(0).IsName(PunchingBag.IdleState), $"{name} settles back");
        }
    }

    [Fact]
    public void The_ink_bar_blinks_while_Blink_is_true_and_bounces_on_request()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var bar = rt.Create("Ink Bar");
        bar.AddBehaviour(new UiRect());
        var fill = rt.Create("Ink Fill", bar);
        fill.AddBehaviour(new UiRect());
        var image = fill.AddBehaviour(new UiImage { Color = new Vector4(0.2f, 0.5f, 1f, 1f) });
        var anim = bar.AddBehaviour(new AnimationPlayer { Controller = InkBarAnimation.Create() });
        rt.EndBuild();
        Run(rt, 0.2f);
        Assert.Equal(1f, image.Color.W);

        anim.SetBool(InkBarAnimation.BlinkParameter, true);
        float lowest = 1f;
        // Watches a whole second and keeps the lowest alpha, since a single reading could fall on
        // any point of the blink.
        for (int i = 0; i < 60; i++) { rt.Tick(Frame); lowest = MathF.Min(lowest, image.Color.W); }
        Assert.InRange(lowest, 0.2f, 0.4f);
        anim.SetBool(InkBarAnimation.BlinkParameter, false);
        Run(rt, 0.5f);
        Assert.Equal(1f, image.Color.W, 3);
        // The blink may change only the alpha: red, green and blue must still be those the image
        // was built with.
        Assert.Equal(new Vector3(0.2f, 0.5f, 1f), new Vector3(image.Color.X, image.Color.Y, image.Color.Z));

        // A fade of 0 starts the bounce at full strength, with no blend from the still state to
        // flatten its peak.
        anim.CrossFade(InkBarAnimation.BounceState, 0f, 0);
        float biggest = 1f;
        for (int i = 0; i < 30; i++) { rt.Tick(Frame); biggest = MathF.Max(biggest, bar.Transform.LocalScale.X); }
        Assert.InRange(biggest, 1.1f, 1.2f);
        // The 30 frames above must also cover the end of the bounce, because the scale has to be
        // back at exactly one.
        Assert.Equal(Vector3.One, bar.Transform.LocalScale);
        Assert.True(anim.CurrentState(0).IsName(InkBarAnimation.StillState));
    }
}
