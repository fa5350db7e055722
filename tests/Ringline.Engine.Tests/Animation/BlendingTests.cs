/*
 * Checks how clips are mixed and applied to a scene. The first tests ask blend trees directly for
 * their weights, with no player or scene involved. The later ones build a controller, put it on an
 * object and step a SceneRuntime by hand, then read back the rotations, scales, positions and
 * numbers the player wrote. Each test builds its own runtime and graph, so no state passes between
 * tests. Within a test the ticks add up, so inserting or removing one shifts the expected values
 * after it.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Engine.Tests.Animation;

public class BlendingTests
{
    /// <summary>
    /// Seconds per tick. Ten ticks play a one-second clip once, which is how the loop counts below
    /// translate into clip time.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>The walking layout: standing at the centre, the four directions and the diagonals at ±0.5.</summary>
    private static BlendTree2D WalkTree(out AnimationClip[] clips)
    {
        // The tree reads the parameters "x" and "z", so a controller that plays it has to declare
        // both as floats.
        var tree = new BlendTree2D("walk", "x", "z");
        // The order matters: the tests use an index into this list as the index of a weight, for
        // example 0 for the centre and 4 for right.
        var spots = new (float X, float Z)[] { (0, 0), (0, 0.5f), (0, -0.5f), (-0.5f, 0), (0.5f, 0), (0.5f, 0.5f), (-0.5f, 0.5f), (0.5f, -0.5f), (-0.5f, -0.5f) };
        clips = new AnimationClip[spots.Length];
        for (int i = 0; i < spots.Length; i++)
        {
            // Each walk turns the hips toward its direction: yaw = 90 x (x, z) heading, centre 0.
            float yaw = i == 0 ? 0f : MathF.Atan2(spots[i].X, spots[i].Z) * Rotations.RadToDeg / 4f;
            // The heading is divided by four, so right, at (0.5, 0), gives 90 / 4 = 22.5 degrees.
            // The layer test depends on that number. Only "Hips" is keyed, which leaves other
            // bones to the layers below.
            clips[i] = Clips.Hold($"walk{i}", 0.8f, true, yaw, "Hips");
            tree.Add(clips[i], spots[i].X, spots[i].Z);
        }
        return tree;
    }

    /// <summary>
    /// The last argument is the index of the clip that must carry the whole weight. A neighbour
    /// that leaks in at a clip's own position fails the check for its zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 0.5f, 1)]
    [InlineData(0.5f, 0f, 4)]
    [InlineData(-0.5f, -0.5f, 8)]
    public void A_2D_tree_on_a_clip_position_plays_that_clip_alone(float x, float z, int only)
    {
        var tree = WalkTree(out _);
        var w = new float[tree.Count];
        tree.Weights(x, z, w);
        for (int i = 0; i < w.Length; i++) Assert.Equal(i == only ? 1f : 0f, w[i], 5);
    }

    [Theory]
    [InlineData(0.25f, 0f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-0.4f, 0.2f)]
    [InlineData(0.9f, -0.9f)] // outside the layout
    public void A_2D_tree_mixes_neighbours_with_weights_that_add_up_to_one(float x, float z)
    {
        var tree = WalkTree(out _);
        var w = new float[tree.Count];
        tree.Weights(x, z, w);
        Assert.Equal(1f, w.Sum(), 4);
        // The sum alone would let a negative weight cancel one above 1, which can easily arise for
        // a point outside the layout, so the range is checked for each weight too.
        Assert.All(w, v => Assert.InRange(v, 0f, 1f));
        // Only this case has an obvious exact answer: (0.25, 0) lies midway between the centre and
        // right. As the two halves already make one, the other seven weights must be about zero.
        if (x == 0.25f && z == 0f)
        {
            Assert.Equal(0.5f, w[0], 4); // centre
            Assert.Equal(0.5f, w[4], 4); // right
        }
    }

    [Fact]
    public void A_1D_tree_shares_the_weight_between_the_surrounding_thresholds()
    {
        var tree = new BlendTree1D("blows", "playerHit");
        // The thresholds are 0, 1, 2 and 3, equal to the indices, so a parameter value can be read
        // directly as a position in the weight array.
        for (int i = 0; i < 4; i++) tree.Add(Clips.Hold($"blow{i}", 1f, false, i * 10f, "ArmR"), i);
        var w = new float[4];
        tree.Weights(2f, w);
        Assert.Equal(new[] { 0f, 0f, 1f, 0f }, w);
        // 1.25 is a quarter of the way from threshold 1 to 2, so index 2 gets 0.25 and index 1
        // keeps 0.75. The array still holds the previous result, so Weights must also write the
        // zeros.
        tree.Weights(1.25f, w);
        Assert.Equal(new[] { 0f, 0.75f, 0.25f, 0f }, w);
        // Below the lowest threshold the first clip takes everything; nothing is extrapolated.
        tree.Weights(-3f, w);
        Assert.Equal(new[] { 1f, 0f, 0f, 0f }, w);
    }

    [Fact]
    public void An_upper_layer_lies_over_the_base_by_its_weight_only_on_the_bones_it_animates()
    {
        var rt = new SceneRuntime();
        var c = new AnimationController("layers").AddFloat("x").AddFloat("z");
        // The base keys both hips and head while the walk keys only hips, so the head shows
        // whether a layer leaves alone what it does not animate.
        c.AddLayer("base").AddState("Idle", Clips.Hold("idle", 1f, true, 10f, "Hips", "Head"));
        c.AddLayer("walk", weight: 0f).AddState("Walk", WalkTree(out _));
        var f = new Figure(rt, c);
        f.Player.SetFloat("x", 0.5f); // walking right: hips at 22.5 degrees
        rt.Tick(Frame);
        Assert.Equal(10f, f.Yaw("Hips"), 2); // layer 1 off
        Assert.Equal(0f, f.Yaw("Spine"), 2); // rig bone nothing animates: rest

        f.Player.SetLayerWeight(1, 1f);
        rt.Tick(Frame);
        Assert.Equal(22.5f, f.Yaw("Hips"), 2);
        Assert.Equal(10f, f.Yaw("Head"), 2); // the walk does not key the head

        // Half weight lands midway between the layers: 10 + (22.5 - 10) x 0.5 = 16.25.
        f.Player.SetLayerWeight(1, 0.5f);
        rt.Tick(Frame);
        Assert.Equal(16.25f, f.Yaw("Hips"), 2);
        Assert.Equal(0.5f, f.Player.GetLayerWeight(1));
    }

    [Fact]
    public void Clips_can_key_the_scale_and_position_of_named_objects_and_a_number_through_a_setter()
    {
        var rt = new SceneRuntime();
        var bar = rt.Create("InkBar");
        var fill = rt.Create("Fill", bar);
        var tint = fill.AddBehaviour<Tint>();
        var blink = new AnimationClip("Blink", 1f, loop: true)
            .AddFloatTrack<Tint>("Fill", "alpha", static t => t.Alpha, static (t, v) => t.Alpha = v,
                new FloatKey(0f, 1f), new FloatKey(0.5f, 0.2f), new FloatKey(1f, 1f));
        var bounce = new AnimationClip("inkBarBounce", 0.4f)
            .AddScaleTrack("", new VectorKey(0f, 1f, 1f, 1f), new VectorKey(0.2f, 1.3f, 1.3f, 1f), new VectorKey(0.4f, 1f, 1f, 1f))
            .AddPositionTrack("Fill", new VectorKey(0f, 0f, 0f, 0f), new VectorKey(0.4f, 0f, 10f, 0f));
        var c = new AnimationController("bar").AddBool("Blink");
        var layer = c.AddLayer("base");
        // A state without a clip keys nothing. It is added first, so the player starts in it, and
        // alpha can be seen returning to rest when "Blinking" is left.
        var still = layer.AddState("Still");
        var blinking = layer.AddState("Blinking", blink);
        layer.AddState("inkBarBounce", bounce);
        still.AddTransition(blinking).WhenTrue("Blink").WithDuration(0f);
        blinking.AddTransition(still).WhenFalse("Blink").WithDuration(0f);
        var player = bar.AddBehaviour(new AnimationPlayer { Controller = c });

        rt.Tick(Frame);
        Assert.Equal(1f, tint.Alpha);
        player.SetBool("Blink", true);
        // The first of the six ticks takes the transition and shows the clip at 0; the other five
        // bring it to 0.5 s, exactly on the 0.2 key.
        for (int i = 0; i < 6; i++) rt.Tick(Frame); // blinking for 0.5 s
        Assert.Equal(0.2f, tint.Alpha, 3);

        player.SetBool("Blink", false);
        rt.Tick(Frame);
        rt.Tick(Frame);
        Assert.Equal(1f, tint.Alpha); // back to its value at rest once nothing keys it
        tint.Alpha = 0.7f;            // and left alone from then on
        rt.Tick(Frame);
        Assert.Equal(0.7f, tint.Alpha);

        player.CrossFade("inkBarBounce", 0f);
        // A requested switch already advances by the frame that applies it, so the clip stands at
        // 0.2 s: on the 1.3 scale key, and halfway through the move from 0 to 10, hence 5.
        rt.Tick(0.2f);
        Assert.Equal(1.3f, bar.Transform.LocalScale.X, 3);
        Assert.Equal(5f, fill.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Root_motion_moves_and_turns_the_object_in_its_own_frame_only_when_on(bool on)
    {
        var rt = new SceneRuntime();
        var stagger = Clips.Hold("stagger", 1f, true, 0f, "Hips")
            .SetRootMotion(new[] { new VectorKey(0f, 0f, 0f, 0f), new VectorKey(1f, 0f, 0f, -2f) });
        // The single position key means no travel, so this state only turns the object and the
        // position reached before must stay as it was.
        var turn = Clips.Hold("turn", 1f, true, 0f, "Hips")
            .SetRootMotion(new[] { new VectorKey(0f, 0f, 0f, 0f) }, new[] { RotationKey.Euler(0f, 0f, 0f, 0f), RotationKey.Euler(1f, 0f, 30f, 0f) });
        var c = new AnimationController("ko");
        var layer = c.AddLayer("base");
        layer.AddState("Knocked Out", stagger);
        layer.AddState("Turn", turn);
        var f = new Figure(rt, c);
        f.Root.Transform.LocalRotation = Clips.Yaw(90f); // facing +x
        f.Player.ApplyRootMotion = on;
        // A yaw of 90 degrees points the object's backward direction along world -x, so 1.5 passes
        // of 2 units end at x = -3. Going past one pass also shows that the loop's wrap does not
        // undo the distance covered.
        for (int i = 0; i < 15; i++) rt.Tick(Frame); // one and a half passes, 2 units back per pass

        var expected = on ? new Vector3(-3f, 0f, 0f) : Vector3.Zero;
        Assert.True(Vector3.Distance(expected, f.Root.Transform.Position) < 1e-3f, $"at {f.Root.Transform.Position}");

        f.Player.Play("Turn");
        // 1.5 passes of 30 degrees add 45 to the starting 90, giving 135.
        for (int i = 0; i < 15; i++) rt.Tick(Frame); // 30 degrees per pass
        Assert.Equal(on ? 135f : 90f, Rotations.Yaw(f.Root.Transform.Rotation), 2);
        Assert.True(Vector3.Distance(expected, f.Root.Transform.Position) < 1e-3f);
    }
}
