/*
 * Checks how the camera system picks a live virtual camera and moves the main camera to it. The
 * tests build a SceneRuntime with a main camera and some virtual ones, change priorities, targets
 * or the time scale, and then call Tick, since the choice and the main camera's transform are
 * brought up to date there. The first live camera is cut to; later switches blend over time, by
 * default one second or 60 ticks. Expected positions are therefore tied to the number of ticks
 * run, and a tick added or removed shifts them.
 */
using System.Numerics;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Tests.Cameras;

public class CameraSystemTests
{
    /// <summary>
    /// Sixty ticks make one second, which the frame counts throughout these tests rely on.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static Camera MainCamera(SceneRuntime rt) => rt.Create("Main Camera").AddBehaviour<Camera>();

    /// <summary>
    /// Places a camera that looks at the origin. The priority is assigned after the behaviour is
    /// added, so that assignment can itself count as a change when ties are ranked.
    /// </summary>
    private static VirtualCamera View(SceneRuntime rt, string name, Vector3 at, int priority, float fieldOfView = 50f)
    {
        var obj = rt.Create(name);
        obj.Transform.Position = at;
        obj.Transform.LookAt(Vector3.Zero);
        var cam = obj.AddBehaviour<VirtualCamera>();
        cam.Priority = priority;
        cam.FieldOfView = fieldOfView;
        return cam;
    }

    [Fact]
    public void The_live_camera_is_the_highest_and_among_equals_the_one_whose_priority_changed_last()
    {
        var rt = new SceneRuntime();
        MainCamera(rt);
        var start = View(rt, "start", new Vector3(0, 3, -12), 2);
        var game = View(rt, "game", new Vector3(0, 8, -8), 1);
        var result = View(rt, "result", new Vector3(6, 4, 0), 0);
        var closeUp = View(rt, "close-up", new Vector3(1, 1.5f, 2), 0);
        rt.Tick(Frame);
        Assert.Same(start, rt.Cameras.Live);

        // Raising the game camera to the value it already has changes nothing; lowering the start camera does.
        game.Priority = 1;
        start.Priority = 0;
        rt.Tick(Frame);
        Assert.Same(game, rt.Cameras.Live);

        // The close-up raised to the game camera's priority wins the tie: its priority changed last.
        result.Priority = 0;
        closeUp.Priority = 1;
        rt.Tick(Frame);
        Assert.Same(closeUp, rt.Cameras.Live);
        Assert.True(closeUp.IsLive);

        game.Priority = 1; // same value again: no change
        rt.Tick(Frame);
        Assert.Same(closeUp, rt.Cameras.Live);

        game.Priority = 0;
        // No Tick runs between the two assignments, so the change has to be noted when the
        // priority is set; comparing values once a frame would miss it.
        game.Priority = 1; // a real change, even though it ends on the same value
        rt.Tick(Frame);
        Assert.Same(game, rt.Cameras.Live);

        // With the game camera out, the close-up is the highest left at 1; start and result are at
        // 0.
        game.Enabled = false; // a disabled camera is never live
        rt.Tick(Frame);
        Assert.Same(closeUp, rt.Cameras.Live);

        // Cameras whose priorities never changed rank by creation, the newest first.
        var rt2 = new SceneRuntime();
        rt2.Create("a").AddBehaviour<VirtualCamera>();
        var newer = rt2.Create("b").AddBehaviour<VirtualCamera>();
        rt2.Tick(Frame);
        Assert.Same(newer, rt2.Cameras.Live);
    }

    [Fact]
    public void A_switch_blends_the_main_camera_smoothly_and_ends_exactly_on_the_live_camera()
    {
        var rt = new SceneRuntime();
        var main = MainCamera(rt);
        var a = View(rt, "a", new Vector3(0, 2, -10), 1, fieldOfView: 40f);
        var b = View(rt, "b", new Vector3(10, 5, 0), 0, fieldOfView: 60f);
        rt.Tick(Frame);
        // The first camera of a scene is cut to.
        Assert.Equal(a.Transform.Position, main.Transform.Position);
        Assert.Equal(40f, main.FieldOfView);
        Assert.False(rt.Cameras.IsBlending);

        b.Priority = 2;
        // The views are (10, 3, 10) apart, about 14.46 units.
        float span = Vector3.Distance(a.Transform.Position, b.Transform.Position);
        float lastGap = span;
        float largestStep = 0f;
        Vector3 last = main.Transform.Position;
        for (int i = 1; i <= 30; i++)
        {
            rt.Tick(Frame);
            float gap = Vector3.Distance(main.Transform.Position, b.Transform.Position);
            Assert.True(gap < lastGap, $"frame {i}: the camera moved away from the new view");
            largestStep = MathF.Max(largestStep, Vector3.Distance(last, main.Transform.Position));
            last = main.Transform.Position;
            lastGap = gap;
        }
        // Half way through the 1 s ease in-out: half way there, on the straight line between the two views.
        Assert.True(rt.Cameras.IsBlending);
        Assert.Equal(span * 0.5f, lastGap, 1);
        Assert.Equal(50f, main.FieldOfView, 0);
        // A sine-shaped ease is steepest half way, at pi / 2 times its average speed. Over 14.46
        // units in 60 frames that is 0.379 a frame, and the factor 1.05 leaves a little room.
        Assert.True(largestStep < span * MathF.PI / 2f * Frame * 1.05f, "no frame jumps further than the eased curve allows");

        // With the 30 frames before, this makes 62, just past the 60 the blend needs. From then on
        // the match must be exact, not approximate.
        for (int i = 0; i < 32; i++) rt.Tick(Frame);
        Assert.False(rt.Cameras.IsBlending);
        Assert.Equal(b.Transform.Position, main.Transform.Position);
        Assert.Equal(b.Transform.Rotation, main.Transform.Rotation);
        Assert.Equal(60f, main.FieldOfView);
    }

    /// <summary>Lifts the view and widens the lens by a bump that is zero at both ends, and notes what it was given.</summary>
    private sealed class LiftingFraming : IBlendFraming
    {
        /// <summary>
        /// Holds the values as they arrive, while Shown holds them after the change, so a test can
        /// tell the plain blend from the framed one.
        /// </summary>
        public readonly List<(VirtualCamera? From, Vector3 Position, float FieldOfView, float Progress)> Given = new();
        public readonly List<(Vector3 Position, float FieldOfView)> Shown = new();

        /// <summary>
        /// The bump 4p(1 - p) is 0 at progress 0 and 1 and reaches 1 at 0.5, where the view is
        /// lifted by 3 and the field of view widened by 20. Being zero at the end, it lets the
        /// blend land on the camera without a step.
        /// </summary>
        public void FrameBlend(VirtualCamera? from, ref Vector3 position, Quaternion rotation, ref float fieldOfView, float progress)
        {
            Given.Add((from, position, fieldOfView, progress));
            float bump = 4f * progress * (1f - progress);
            position += new Vector3(0f, 3f * bump, 0f);
            fieldOfView += 20f * bump;
            Shown.Add((position, fieldOfView));
        }
    }

    [Fact]
    public void A_camera_with_its_own_blend_framing_is_shown_as_it_frames_each_frame_of_the_blend_into_it_and_ends_exactly_on_it()
    {
        var rt = new SceneRuntime();
        var main = MainCamera(rt);
        var a = View(rt, "a", new Vector3(0, 2, -10), 1, fieldOfView: 40f);
        var b = View(rt, "b", new Vector3(10, 5, 0), 0, fieldOfView: 60f);
        var framing = new LiftingFraming();
        b.BlendFraming = framing;
        var intoA = new LiftingFraming();
        a.BlendFraming = intoA; // a's framing is only for blends into a
        rt.Tick(Frame);
        Assert.Empty(framing.Given); // the first camera is cut to
        b.Priority = 2;
        for (int i = 0; i < 30; i++)
        {
            rt.Tick(Frame);
            // What the framing leaves in its ref parameters must reach the main camera unaltered.
            Assert.Equal(framing.Shown[^1].Position, main.Transform.Position);
            Assert.Equal(framing.Shown[^1].FieldOfView, main.FieldOfView);
        }
        // It is handed the plain blend: half way through, half way there with the lens half way between.
        var halfWay = framing.Given[^1];
        Assert.All(framing.Given, g => Assert.Same(a, g.From));
        Assert.Equal(0.5f, halfWay.Progress, 2);
        Assert.Equal(50f, halfWay.FieldOfView, 0);
        Assert.Equal(Vector3.Distance(a.Transform.Position, b.Transform.Position) * 0.5f, Vector3.Distance(halfWay.Position, b.Transform.Position), 1);
        // The lift is 3 at its highest; asking for 2.9 allows for a progress that is not exactly
        // 0.5.
        Assert.True(main.Transform.Position.Y > halfWay.Position.Y + 2.9f, "the lifted view is what is shown");

        for (int i = 0; i < 40; i++) rt.Tick(Frame);
        int calls = framing.Given.Count;
        for (int i = 1; i < calls; i++) Assert.True(framing.Given[i].Progress > framing.Given[i - 1].Progress, $"call {i}: progress went back");
        // A 1 s blend is 60 frames; the margin leaves open whether its first and last frames call
        // the framing. The 70 ticks run so far also show that the calls stop once it is over.
        Assert.True(calls is > 55 and < 62, $"{calls} calls for a 1 s blend");
        Assert.False(rt.Cameras.IsBlending);
        Assert.Equal(b.Transform.Position, main.Transform.Position);
        Assert.Equal(60f, main.FieldOfView);

        Assert.Empty(intoA.Given);

        // Into b again from part-way back to a: the blend starts from what was on screen, not from a camera.
        a.Priority = 3;
        // This blend began after b had been fully reached, so b is its source. Twenty frames leave
        // it a third done, which makes the switch below an interruption.
        for (int i = 0; i < 20; i++) rt.Tick(Frame);
        Assert.All(intoA.Given, g => Assert.Same(b, g.From));
        framing.Given.Clear();
        b.Priority = 4;
        rt.Tick(Frame);
        Assert.Null(Assert.Single(framing.Given).From);
    }

    /// <summary>
    /// The next camera's own time is 1.4 s. A negative blend-out time leaves that in force, 0.4
    /// replaces it, and 0 makes the return a cut.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1.4f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0f, 0f)]
    public void A_camera_that_hands_back_quickly_sets_the_blend_away_from_it_over_the_next_cameras_own(float blendOut, float expected)
    {
        var rt = new SceneRuntime();
        var main = MainCamera(rt);
        var game = View(rt, "game", new Vector3(0, 8, -8), 1);
        game.BlendInTime = 1.4f;
        var look = View(rt, "quick look", new Vector3(4, 2, 0), 0);
        look.BlendInTime = 0f;
        look.BlendOutTime = blendOut;
        rt.Tick(Frame);
        look.Priority = 2;
        rt.Tick(Frame);
        Assert.Equal(look.Transform.Position, main.Transform.Position); // cut in
        look.Priority = 0;
        int frames = 0;
        // The body runs at least once because the switch happens within Tick. For a cut that gives
        // one frame, 0.017 s, inside the tolerance of 1.5 frames. The cap of 200 ends the loop if
        // a blend never finishes.
        do
        {
            rt.Tick(Frame);
            frames++;
        } while (rt.Cameras.IsBlending && frames < 200);
        Assert.InRange(frames * Frame, expected - Frame * 1.5f, expected + Frame * 1.5f);
        Assert.Equal(game.Transform.Position, main.Transform.Position);
    }

    [Fact]
    public void A_switch_back_during_a_blend_carries_on_from_what_is_on_screen_without_a_jump()
    {
        var rt = new SceneRuntime();
        var main = MainCamera(rt);
        var a = View(rt, "a", new Vector3(0, 2, -10), 1);
        var b = View(rt, "b", new Vector3(10, 5, 0), 0);
        rt.Tick(Frame);
        b.Priority = 2;
        // A third of the way through its time the eased view has covered only about a quarter of
        // the 14.46 units.
        for (int i = 0; i < 20; i++) rt.Tick(Frame);

        a.Priority = 3;
        Vector3 last = main.Transform.Position;
        for (int i = 0; i < 70; i++)
        {
            rt.Tick(Frame);
            // The view is then some 3.6 units from a and further from b, so restarting from either
            // camera would show as a step well over 0.35.
            Assert.True(Vector3.Distance(last, main.Transform.Position) < 0.35f, $"frame {i}: the view jumped");
            last = main.Transform.Position;
        }
        Assert.Same(a, rt.Cameras.Live);
        Assert.Equal(a.Transform.Position, main.Transform.Position);
    }

    /// <summary>
    /// The blend has to read its source camera afresh each frame. Had it kept the position from the
    /// moment of the switch, X would stay near 0, since the wide camera is at X = 0 as well.
    /// </summary>
    [Fact]
    public void A_blend_away_from_a_following_camera_starts_from_where_that_camera_is_now()
    {
        var rt = new SceneRuntime();
        var main = MainCamera(rt);
        var runner = rt.Create("runner");
        var chase = rt.Create("chase").AddBehaviour<VirtualCamera>();
        chase.Priority = 1;
        chase.Follow = runner.Transform;
        chase.FollowOffset = new Vector3(0, 2, -4);
        var wide = View(rt, "wide", new Vector3(0, 10, -10), 0);
        rt.Tick(Frame);
        wide.Priority = 2;
        for (int i = 0; i < 6; i++)
        {
            runner.Transform.Position += new Vector3(1, 0, 0); // runs off fast while the view leaves it
            rt.Tick(Frame);
        }
        // Six frames into a 1 s ease in-out the view has barely left the chase camera, which is now 6 to the right.
        Assert.True(main.Transform.Position.X > 5.5f, $"{main.Transform.Position}");
    }

    [Theory]
    [InlineData(false, 0.1f)] // scaled: half a real second at 0.2 is a tenth of the blend
    [InlineData(true, 0.5f)]
    public void Blends_run_on_scaled_time_unless_told_to_ignore_the_time_scale(bool ignoreTimeScale, float progress)
    {
        var rt = new SceneRuntime();
        MainCamera(rt);
        View(rt, "a", new Vector3(0, 2, -10), 1);
        var b = View(rt, "b", new Vector3(10, 5, 0), 0);
        rt.Cameras.IgnoreTimeScale = ignoreTimeScale;
        // This tick cuts to a before the time scale changes, so the 30 ticks below belong entirely
        // to the blend into b.
        rt.Tick(Frame);
        rt.Time.TimeScale = 0.2f;
        b.Priority = 2;
        for (int i = 0; i < 30; i++) rt.Tick(Frame);
        // Progress is the share of time elapsed, not the eased position, which would be far below
        // 0.1 in the first case.
        Assert.Equal(progress, rt.Cameras.BlendProgress, 3);
    }

    /// <summary>
    /// The offset (0, 1.5, 2.5) is added to the target at (1, 0, 2). In world space that gives (1,
    /// 1.5, 4.5); turned with the target, the 2.5 points along +x and gives (3.5, 1.5, 2). Heading
    /// and local space agree here because the target is turned about the vertical axis alone.
    /// </summary>
    [Theory]
    [InlineData(CameraOffsetSpace.World, 1f, 1.5f, 4.5f)]
    [InlineData(CameraOffsetSpace.TargetHeading, 3.5f, 1.5f, 2f)] // the target faces +x: in front of it is +x
    [InlineData(CameraOffsetSpace.TargetLocal, 3.5f, 1.5f, 2f)]
    public void A_camera_follows_and_looks_at_its_targets_with_their_offsets(CameraOffsetSpace space, float x, float y, float z)
    {
        var rt = new SceneRuntime();
        var main = MainCamera(rt);
        var winner = rt.Create("winner");
        winner.Transform.Position = new Vector3(1, 0, 2);
        winner.Transform.Rotation = Rotations.Euler(0, 90, 0);
        var closeUp = rt.Create("close-up").AddBehaviour<VirtualCamera>();
        closeUp.Follow = winner.Transform;
        closeUp.FollowOffset = new Vector3(0, 1.5f, 2.5f);
        closeUp.FollowOffsetSpace = space;
        closeUp.LookAt = winner.Transform;
        closeUp.LookAtOffset = new Vector3(0, 1f, 0);
        rt.Tick(Frame);

        var expected = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, main.Transform.Position) < 1e-4f, $"{main.Transform.Position}");
        // The aim point is the target plus its look-at offset: (1, 0, 2) + (0, 1, 0).
        Vector3 toHead = Vector3.Normalize(new Vector3(1, 1, 2) - expected);
        Assert.True(Vector3.Dot(main.Transform.Forward, toHead) > 0.9999f);

        winner.Transform.Position += new Vector3(0, 0, -1);
        rt.Tick(Frame);
        Assert.True(Vector3.Distance(expected + new Vector3(0, 0, -1), main.Transform.Position) < 1e-4f, "it keeps following");
    }

    [Fact]
    public void Damping_lets_the_camera_catch_up_with_a_jump_of_its_target_over_the_damping_time()
    {
        var rt = new SceneRuntime();
        var main = MainCamera(rt);
        var target = rt.Create("target");
        var cam = rt.Create("cam").AddBehaviour<VirtualCamera>();
        cam.Follow = target.Transform;
        cam.FollowOffset = new Vector3(0, 2, -4);
        cam.PositionDamping = 0.5f;
        rt.Tick(Frame);
        Assert.Equal(new Vector3(0, 2, -4), main.Transform.Position); // no lag before it has been placed once

        target.Transform.Position = new Vector3(10, 0, 0);
        rt.Tick(Frame);
        // Closing 95 % in 30 frames means about 9.5 % of the gap per frame, so the first step is
        // near 0.95 of the 10 units.
        Assert.InRange(main.Transform.Position.X, 0.5f, 1.5f);
        // Starts at 1 because one frame has already run: 30 in all, 0.5 s, the damping time.
        for (int i = 1; i < 30; i++) rt.Tick(Frame);
        // After the damping time about 95 % of the gap is closed.
        Assert.InRange(main.Transform.Position.X, 9.4f, 9.6f);
    }

    [Fact]
    public void Without_a_live_camera_the_main_camera_stays_put_and_a_removed_live_camera_hands_over_with_a_blend()
    {
        var rt = new SceneRuntime();
        var main = MainCamera(rt);
        main.Transform.Position = new Vector3(7, 7, 7);
        rt.Tick(Frame);
        Assert.Equal(new Vector3(7, 7, 7), main.Transform.Position);

        var a = View(rt, "a", new Vector3(0, 2, -10), 5);
        View(rt, "b", new Vector3(10, 5, 0), 0);
        rt.Tick(Frame);
        // The main camera had a position of its own, yet the first live camera is still cut to,
        // not blended from (7, 7, 7).
        Assert.Equal(a.Transform.Position, main.Transform.Position);

        rt.Destroy(a.SceneObject);
        rt.Tick(Frame); // destruction at the end of this frame
        rt.Tick(Frame);
        Assert.Equal("b", rt.Cameras.Live!.Name);
        Assert.True(rt.Cameras.IsBlending);
        // The old camera is gone by now, so the blend has to start from a remembered view; one
        // frame in, it has hardly left it.
        Assert.True(Vector3.Distance(new Vector3(0, 2, -10), main.Transform.Position) < 0.1f, "it blends from the last view shown");
    }
}
