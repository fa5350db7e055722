using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using static Ringline.Engine.Tests.Physics.PhysicsScene;

namespace Ringline.Engine.Tests.Physics;

/// <summary>
/// A scene loaded after another plays exactly as it does in a runtime that never had the other: nothing of the old
/// scene's bodies (their joints, contacts, motion, mass or order) reaches the bodies of the new one.
/// </summary>
public class SpareBodyTests
{
    private const int Pile = 0, JoinedPair = 1, Empty = 2;
    private static readonly string[] LimbNames = ["Limb 1", "Limb 2", "Limb 3", "Limb 4"];

    private static SceneCatalog Scenes()
    {
        var scenes = new SceneCatalog();
        // Blocks falling onto each other and the floor, limbs swinging from a fixed anchor, a heavy block flung spinning.
        scenes.Add(Pile, "Pile", rt =>
        {
            Floor(rt);
            Block(rt, "Low", new Vector3(0, 0.3f, 0));
            Block(rt, "Middle", new Vector3(0.1f, 0.9f, 0.05f));
            Block(rt, "High", new Vector3(-0.05f, 1.6f, 0.1f));
            var anchor = rt.Create("Anchor");
            anchor.Transform.Position = new Vector3(3, 3, 0);
            anchor.AddBehaviour(new SphereCollider { Radius = 0.1f });
            var anchorBody = anchor.AddBehaviour(new RigidBody { IsKinematic = true });
            // A chain of limbs, each joined to the one above: joints sharing bodies are solved one after another.
            var above = anchorBody;
            for (int i = 0; i < 4; i++)
            {
                var limb = rt.Create(LimbNames[i]);
                limb.Transform.Position = new Vector3(3.35f + 0.7f * i, 2.65f - 0.7f * i, 0);
                limb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.8f);
                limb.AddBehaviour(new CapsuleCollider { Radius = 0.1f, Height = 1f });
                var body = limb.AddBehaviour(new RigidBody { Mass = 2f - 0.3f * i });
                limb.AddBehaviour(new TargetRotationJoint { ConnectedBody = above, Anchor = new Vector3(0, 0.5f, 0) });
                above = body;
            }
            // A kinematic arm sweeping through the pile, as a boxer's moving parts do, and a walker pushing into it.
            var pusher = rt.Create("Pusher");
            pusher.Transform.Position = new Vector3(-1.5f, 0.4f, 0);
            pusher.AddBehaviour(new CapsuleCollider { Radius = 0.15f, Height = 0.8f });
            pusher.AddBehaviour(new RigidBody { IsKinematic = true });
            pusher.AddBehaviour(new Sweep { Speed = new Vector3(1.2f, 0, 0.1f) });
            var walker = rt.Create("Walker");
            walker.Transform.Position = new Vector3(0, 0, 2.5f);
            var mover = walker.AddBehaviour(new CharacterController { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0, 0.8f, 0) });
            walker.AddBehaviour(new Walk { Mover = mover, Speed = new Vector3(0, 0, -1f) });
            var flung = Block(rt, "Flung", new Vector3(-3, 2, 0)).GetBehaviour<RigidBody>()!;
            flung.Mass = 3f;
            flung.Velocity = new Vector3(2f, 4f, 1f);
            flung.AngularVelocity = new Vector3(0f, 6f, 2f);
        });
        // Two limbs joined at the elbow, resting on the floor against a block, a rough and bouncy heavy one.
        scenes.Add(JoinedPair, "Joined pair", rt =>
        {
            Floor(rt);
            var upper = rt.Create("Upper");
            upper.Transform.Position = new Vector3(0, 0.15f, 0);
            upper.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            upper.AddBehaviour(new CapsuleCollider { Radius = 0.1f, Height = 0.8f });
            var upperBody = upper.AddBehaviour(new RigidBody { Mass = 5f, Friction = 2f, Restitution = 0.9f });
            var lower = rt.Create("Lower");
            lower.Transform.Position = new Vector3(0.8f, 0.15f, 0);
            lower.Transform.Rotation = upper.Transform.Rotation;
            lower.AddBehaviour(new CapsuleCollider { Radius = 0.1f, Height = 0.8f });
            lower.AddBehaviour(new RigidBody { Mass = 4f, ContinuousCollision = true, UseGravity = false });
            lower.AddBehaviour(new TargetRotationJoint { ConnectedBody = upperBody, Anchor = new Vector3(0, 0.4f, 0), MaximumTorque = 50f });
            Block(rt, "Stop", new Vector3(-0.7f, 0.2f, 0));
        });
        scenes.Add(Empty, "Empty", _ => { });
        return scenes;
    }

    private sealed class Sweep : Behaviour
    {
        public Vector3 Speed;
        protected override void OnFrame() => Transform.Position += Speed * Time.DeltaTime;
    }

    private sealed class Walk : Behaviour
    {
        public CharacterController? Mover;
        public Vector3 Speed;
        protected override void OnFrame() => Mover!.SimpleMove(Speed);
    }

    /// <summary>Where every body of the pile is, frame by frame, and every contact that began.</summary>
    private static List<string> PlayPile(SceneRuntime rt, Action? midway = null)
    {
        rt.LoadSceneNow(Pile);
        var names = new[] { "Low", "Middle", "High", "Flung", "Walker", LimbNames[0], LimbNames[1], LimbNames[2], LimbNames[3] };
        var seen = new List<string>();
        for (int frame = 0; frame < 150; frame++)
        {
            if (frame == 60) midway?.Invoke();
            rt.Tick(Frame);
            foreach (var name in names)
            {
                var o = rt.Find(name);
                if (o == null || !o.ActiveInHierarchy) continue;
                var t = o.Transform;
                seen.Add($"{frame} {name} {t.Position.X:R} {t.Position.Y:R} {t.Position.Z:R} {t.Rotation.X:R} {t.Rotation.Y:R} {t.Rotation.Z:R} {t.Rotation.W:R}");
            }
        }
        foreach (var name in names)
            if (rt.Find(name)?.GetBehaviour<ContactLog>() is { } log) seen.Add($"{name} touched {string.Join(",", log.Journal)}");
        return seen;
    }

    [Theory]
    [InlineData(JoinedPair, 200, null)]
    [InlineData(JoinedPair, 120, "Lower")] // its body leaves while its joint, shapes and contacts are still there
    [InlineData(JoinedPair, 120, "Upper")] // the same for the body the joint holds on to
    [InlineData(Pile, 200, null)]
    [InlineData(Pile, 100, "Limb 2")]
    [InlineData(Pile, 5, null)]
    [InlineData(Empty, 10, null)]
    public void A_scene_loaded_after_another_plays_as_in_a_new_runtime(int before, int framesBefore, string? bodySwitchedOff)
    {
        using var fresh = new SceneRuntime(new RuntimeOptions { Scenes = Scenes() });
        var expected = PlayPile(fresh);

        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = Scenes() });
        rt.LoadSceneNow(before);
        Run(rt, framesBefore);
        if (bodySwitchedOff != null)
        {
            rt.Find(bodySwitchedOff)!.GetBehaviour<RigidBody>()!.Enabled = false;
            rt.Tick(Frame);
        }
        Assert.Equal(expected, PlayPile(rt));
    }

    [Fact]
    public void Blocks_hidden_and_shown_in_play_move_as_they_do_in_a_new_runtime()
    {
        // Midway the middle block leaves (its body with it) and comes back at the top, as a thrown block does.
        void HideAndShow(SceneRuntime rt)
        {
            var middle = rt.Find("Middle")!;
            middle.SetActive(false);
            rt.Tick(Frame);
            middle.Transform.Position = new Vector3(0.2f, 2.5f, 0);
            middle.SetActive(true);
        }

        using var fresh = new SceneRuntime(new RuntimeOptions { Scenes = Scenes() });
        var expected = PlayPile(fresh, () => HideAndShow(fresh));

        using var rt = new SceneRuntime(new RuntimeOptions { Scenes = Scenes() });
        rt.LoadSceneNow(JoinedPair);
        Run(rt, 100);
        rt.LoadSceneNow(Pile);
        Run(rt, 100);
        Assert.Equal(expected, PlayPile(rt, () => HideAndShow(rt)));
        Assert.Equal(12, rt.Physics.BodyCount); // the floor, the anchor, four limbs, four blocks, the pusher and the walker
    }
}
