/*
 * Runs a small fight scene until it is warm, then requires that 120 physics steps allocate no
 * bytes at all. The Fighter behaviour supplies the load: each physics step it moves ten kinematic
 * parts, and each frame it walks a character and runs an overlap query and a raycast. The order
 * matters, since the scene runs first with contact logging on, then with it off, and only then is
 * it measured.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using static Ringline.Engine.Tests.Physics.PhysicsScene;

namespace Ringline.Engine.Tests.Physics;

public class SteadyStateTests
{
    private sealed class Fighter : Behaviour
    {
        public readonly List<Transform> Parts = new();
        public CharacterController? Walker;
        public List<Collider> Found = new();
        public int Step;

        /// <summary>
        /// The pose comes from the step count and not from a clock, so each run repeats the same
        /// motion. At step 1, part 0 sits at x = 0.3 * sin(0.07), about 0.021, and part 9 is always
        /// at height 0.3 + 0.15 * 9 = 1.65.
        /// </summary>
        protected override void OnPhysicsStep()
        {
            Step++;
            for (int i = 0; i < Parts.Count; i++)
                Parts[i].LocalPosition = new Vector3(0.3f * MathF.Sin(Step * 0.07f + i), 0.3f + 0.15f * i, 0);
        }

        protected override void OnFrame()
        {
            Walker!.SimpleMove(new Vector3(MathF.Sin(Step * 0.01f), 0, 0.5f * MathF.Cos(Step * 0.01f)));
            Runtime.Physics.OverlapBox(Transform.Position, new Vector3(3, 1, 3), Quaternion.Identity, 1 << BlockLayer, Found);
            Runtime.Physics.Raycast(new Ray(new Vector3(0, 10, -10), Vector3.Normalize(new Vector3(0.1f, -1, 1))), out _, layerMask: 1 << FloorLayer);
        }
    }

    [Fact]
    public void A_running_fight_scene_allocates_nothing_per_frame_in_physics()
    {
        using var rt = new SceneRuntime();
        Floor(rt);
        var root = rt.Create("Fighter");
        var fighter = root.AddBehaviour<Fighter>();
        for (int i = 0; i < 10; i++)
        {
            var part = rt.Create("Part" + i, root);
            part.AddBehaviour(new SphereCollider { Radius = 0.12f, IsTrigger = i % 2 == 0 });
            part.AddBehaviour(new RigidBody { IsKinematic = true });
            part.AddBehaviour<ContactLog>().Journal = new List<string>(capacity: 0);
            fighter.Parts.Add(part.Transform);
        }
        var walkerObj = rt.Create("Walker");
        walkerObj.Transform.Position = new Vector3(3, 0.05f, 0);
        fighter.Walker = walkerObj.AddBehaviour(new CharacterController { Radius = 0.3f, Height = 1.6f, Center = new Vector3(0, 0.8f, 0) });
        var block = Block(rt, "Block", new Vector3(0, 1, 1.5f));
        block.GetBehaviour<RigidBody>()!.Restitution = 0.5f;
        Run(rt, 240);
        // Contact journals grow by design; stop them so only the engine is measured.
        foreach (var log in rt.Objects.Select(o => o.GetBehaviour<ContactLog>()).OfType<ContactLog>()) log.Enabled = false;
        Run(rt, 60);

        // Steps the physics directly instead of ticking the runtime, so the figure covers the step
        // and not the rest of a frame.
        long physics = AllocationProbe.FewestBytes(() =>
        {
            for (int i = 0; i < 120; i++) rt.Physics.Step(Frame);
        });

        Assert.Equal(0, physics);
        // An empty result would mean the overlap query met no block, and the scene would be
        // lighter than intended.
        Assert.NotEmpty(fighter.Found);
    }
}
