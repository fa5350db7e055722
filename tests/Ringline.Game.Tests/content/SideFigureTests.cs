/*
 * Checks the figures beside the ring that cheer and throw power blocks. Most tests build one
 * figure with small hooks in place of the fight's own, set the "throw" or "rally" flag and let the
 * controller move between watching, cheering and throwing. They then read the state, the recorded
 * spawns or the places of hands and wrists. The last test throws a real block from the throw point
 * and checks where it comes down.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Fight;
using Ringline.Game.Content.Shared;

namespace Ringline.Game.Tests.content;

public class SideFigureTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Turns "throw" off on leaving the throwing state, as the fight's hook does.</summary>
    private sealed class ThrowEnd : StateHook
    {
        /// <summary>
        /// If the flag stayed true, the figure could start another throw by itself and the count of
        /// one spawn per throw would not hold.
        /// </summary>
        public override void OnStateExit(AnimationPlayer player, int layer) => player.SetBool("throw", false);
    }

    /// <summary>A cheer hook without the wait: "rally" on as the figure starts watching, off as it leaves.</summary>
    private sealed class CheerAtOnce : StateHook
    {
        public int Entries;
        /// <summary>
        /// Runs again on each return to watching, so the figure cheers over and over and Entries
        /// counts the rounds.
        /// </summary>
        public override void OnStateEnter(AnimationPlayer player, int layer) { Entries++; player.SetBool("rally", true); }
        public override void OnStateExit(AnimationPlayer player, int layer) => player.SetBool("rally", false);
    }

    /// <summary>
    /// Does nothing, so "rally" stays false and the figure keeps watching until a test sets a flag.
    /// </summary>
    private sealed class NoCheer : StateHook { }

    /// <summary>
    /// Records where the throw point is at each spawn. It has to sit on the figure's root, since it
    /// finds the throw point by child index, and callSpawn must keep its name because the throw's
    /// animation calls it.
    /// </summary>
    private sealed class Spawns : Behaviour
    {
        public readonly List<Vector3> Hands = new();
        public void callSpawn() => Hands.Add(Transform.GetChild(SideFigure.ThrowPointIndex).Position);
    }

    private static void Run(SceneRuntime rt, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) rt.Tick(Frame);
    }

    [Fact]
    public void Each_throw_fires_callSpawn_once_and_the_figure_goes_back_to_watching()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var figure = SideFigure.Build(rt, "Side Figure", Palette.Crowd[0], SideFigureController.Create(new NoCheer(), new ThrowEnd()));
        var spawns = figure.Root.AddBehaviour(new Spawns());
        rt.EndBuild();
        Run(rt, 0.5f);
        Assert.Same(figure.ThrowPoint, figure.Root.Transform.GetChild(SideFigure.ThrowPointIndex).SceneObject);
        Assert.Same(figure.Animation, figure.Root.GetBehaviour<AnimationPlayer>());

        for (int throws = 1; throws <= 3; throws++)
        {
            figure.Animation.SetBool("throw", true);
            Run(rt, 2.5f);
            // Checked after every throw, so a spawn that fires twice shows up in the first round
            // as 2 instead of 1.
            Assert.Equal(throws, spawns.Hands.Count);
            Assert.False(figure.Animation.GetBool("throw"));
            Assert.True(figure.Animation.CurrentState(0).IsName(SideFigureController.WatchState));
        }
        // The throw point looks into the ring (the figure's forward) and up.
        Vector3 forward = figure.ThrowPoint.Transform.Forward;
        // Forward has length one: a throw at 45 degrees gives about 0.71 for both Z and Y. With
        // both over 0.6, the tilt must lie between about 37 and 53 degrees.
        Assert.True(forward.Z > 0.6f && forward.Y > 0.6f, $"forward {forward}");
        Assert.True(Vector3.Distance(figure.RightHand.Transform.Position, figure.ThrowPoint.Transform.Position) < 2f);
    }

    [Fact]
    public void A_figure_cheers_when_rally_turns_true_and_a_throw_cuts_a_cheer_short()
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var cheer = new CheerAtOnce();
        var figure = SideFigure.Build(rt, "Side Figure", Palette.Crowd[1], SideFigureController.Create(cheer, new ThrowEnd()));
        var spawns = figure.Root.AddBehaviour(new Spawns());
        rt.EndBuild();
        Run(rt, 0.3f);
        Assert.True(figure.Animation.CurrentState(0).IsName(SideFigureController.CheerState));
        Run(rt, 1.6f);
        // One entry comes from the start and the second from the return after the first cheer.
        Assert.True(cheer.Entries >= 2, "after the cheer the figure watches again (and the hook runs again)");
        Run(rt, 0.3f);
        Assert.True(figure.Animation.CurrentState(0).IsName(SideFigureController.CheerState));
        figure.Animation.SetBool("throw", true);
        Run(rt, 0.3f);
        // Only 0.3 seconds after the flag was set, so the throw can't have waited for the cheer to
        // run its length.
        Assert.True(figure.Animation.CurrentState(0).IsName(SideFigureController.ThrowState));
        Run(rt, 1.2f);
        Assert.Single(spawns.Hands);
    }

    [Theory]
    [InlineData(SideFigureController.WatchState)]
    [InlineData(SideFigureController.CheerState)]
    [InlineData(SideFigureController.ThrowState)]
    public void Through_each_clip_both_hands_stay_on_the_ends_of_the_arms(string state)
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var figure = SideFigure.Build(rt, "Side Figure", Palette.Crowd[0], SideFigureController.Create(new NoCheer(), new ThrowEnd()));
        rt.EndBuild();
        Run(rt, 0.1f);
        // The flags are set only once the figure is already watching. The watch case needs none,
        // as that is the state it starts in.
        if (state == SideFigureController.CheerState) figure.Animation.SetBool("rally", true);
        if (state == SideFigureController.ThrowState) figure.Animation.SetBool("throw", true);

        var shapes = figure.Root.GetBehaviour<ShapeSetRenderer>()!;
        var hands = new List<int>();
        var forearms = new List<int>();
        // Keeps the indexes rather than the shapes, because the same index gives both the shape in
        // the set and, through PlaceOf, the bone it rides on.
        for (int i = 0; i < shapes.Set!.Count; i++)
        {
            if (shapes.Set[i].Name == "hand") hands.Add(i);
            if (shapes.Set[i].Name == "forearm") forearms.Add(i);
        }
        Assert.Equal(2, hands.Count);
        Assert.Equal(2, forearms.Count);
        // The matrices apply from left to right: first the shape's placement on its bone, then the
        // bone's place in the world.
        Vector3 Centre(int i) => Vector3.Transform(Vector3.Zero, shapes.Set[i].Placement * shapes.PlaceOf(i).WorldMatrix);
        // A forearm's capsule runs from the elbow to twice its centre: the wrist.
        Vector3 Wrist(int i) => shapes.PlaceOf(i).TransformPoint(2f * shapes.Set[i].Position);

        bool played = false;
        float farthest = 0f;
        for (float t = 0f; t < 1.4f; t += Frame)
        {
            rt.Tick(Frame);
            // Remembers whether the wanted state came up in any frame; without it the test could
            // pass on the watch clip alone.
            played |= figure.Animation.CurrentState(0).IsName(state);
            foreach (int hand in hands)
            {
                // The lists don't say which forearm belongs to which hand, so the nearer wrist
                // counts: distances of 0.05 and 0.9 give 0.05. The worst frame of either hand is
                // what gets checked.
                float nearest = MathF.Min(Vector3.Distance(Centre(hand), Wrist(forearms[0])), Vector3.Distance(Centre(hand), Wrist(forearms[1])));
                farthest = MathF.Max(farthest, nearest);
            }
        }
        Assert.True(played, $"the figure never played {state}");
        // The hand's middle lies just past the wrist, however the arm swings.
        Assert.InRange(farthest, 0.03f, 0.08f);
    }

    [Theory]
    [InlineData(12f)]
    [InlineData(16f)]
    public void A_block_thrown_from_the_throw_point_lands_two_and_a_half_to_five_metres_ahead(float impulse)
    {
        var rt = new SceneRuntime();
        rt.BeginBuild();
        var floor = rt.Create("Canvas");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(30, 1, 30) });
        var figure = SideFigure.Build(rt, "Side Figure", Palette.Crowd[2]);
        figure.Root.Transform.Position = new Vector3(0, -1.1f, -6.5f); // on the hall floor, outside the ropes
        var block = PowerBlock.Build(rt);
        // Kept inactive until the throw, so it doesn't fall while the figure's animation gets
        // going.
        block.Root.SetActive(false);
        rt.EndBuild();
        Run(rt, 0.1f);

        // What the side spawner does with the throw point.
        var point = figure.ThrowPoint.Transform;
        // Place and scale are set before the block is switched on, so the physics first meets it
        // at the throw point and at full size.
        block.Root.Transform.Position = point.Position;
        block.Root.Transform.LocalScale = Vector3.One;
        block.Root.SetActive(true);
        block.Body.ApplyImpulse(point.Forward * impulse);
        // Until it comes down onto the canvas (its centre half an edge above it).
        for (int i = 0; i < 240 && block.Root.Transform.Position.Y > PowerBlock.Size / 2f + 0.02f; i++) rt.Tick(Frame);
        // Counted from the throw point, while the last check counts from the middle of the ring.
        // Both matter: from a point at z = -6.5, a throw of 2.5 would only just reach the ropes at
        // -4.
        float ahead = block.Root.Transform.Position.Z - point.Position.Z;
        Assert.InRange(ahead, 2.5f, 5.2f);
        Assert.InRange(block.Root.Transform.Position.Z, -4f, 4f); // inside the ropes
    }
}
