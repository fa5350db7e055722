/*
 * Checks how a puppet ties a figure's animated bones to separate rigid bodies, and which of the
 * two leads in each state. Figure builds the scene, keeps each bone paired with its body, and
 * ticks the runtime with an optional callback that plays the part of the animation. While Alive
 * the bodies are kinematic and follow the bones; when Dead they fall and the bones follow them;
 * when Frozen the pose is held against the animation. The tests let the figure run briefly first,
 * then set the state and judge positions, speeds and rest.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using Ringline.Engine.Puppet;

namespace Ringline.Engine.Tests.Puppet;

public class PuppetTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A small figure: pelvis, torso, head and two legs of thigh and shin, standing on a floor, with its puppet.</summary>
    private sealed class Figure
    {
        public SceneRuntime Rt = new();
        public SceneObject Root = null!;
        public PuppetController Puppet = null!;
        /// <summary>
        /// Filled in the order the bodies are made, so Parts[0] is the pelvis, which a test relies
        /// on. Center is the body's offset from its bone, in the bone's own axes.
        /// </summary>
        public List<(Transform Bone, RigidBody Body, Vector3 Center)> Parts = new();
        public Transform Pelvis = null!, Torso = null!, ThighL = null!, ShinL = null!;

        /// <summary>
        /// Parents have to come before children, both for bones and for bodies, because each child
        /// is handed its parent. The Arm bone is always made, but it gets a body only when
        /// crossedArm is set.
        /// </summary>
        public static Figure Build(bool crossedArm = false)
        {
            var f = new Figure();
            var rt = f.Rt;
            rt.BeginBuild();
            var floor = rt.Create("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddBehaviour(new BoxCollider { Size = new Vector3(20, 1, 20) });

            f.Root = rt.Create("Figure");
            var skeleton = rt.Create("Skeleton", f.Root);
            Transform Bone(string name, Transform parent, Vector3 at)
            {
                var o = rt.Create(name, parent.SceneObject);
                o.Transform.LocalPosition = at;
                return o.Transform;
            }
            f.Pelvis = Bone("Pelvis", skeleton.Transform, new Vector3(0, 0.95f, 0));
            f.Torso = Bone("Torso", f.Pelvis, new Vector3(0, 0.1f, 0));
            var head = Bone("Head", f.Torso, new Vector3(0, 0.55f, 0));
            f.ThighL = Bone("ThighL", f.Pelvis, new Vector3(-0.12f, -0.05f, 0));
            f.ShinL = Bone("ShinL", f.ThighL, new Vector3(0, -0.45f, 0));
            var thighR = Bone("ThighR", f.Pelvis, new Vector3(0.12f, -0.05f, 0));
            var shinR = Bone("ShinR", thighR, new Vector3(0, -0.45f, 0));
            var arm = Bone("Arm", f.Torso, new Vector3(0.25f, 0.45f, 0));

            var puppetObject = rt.Create("Puppet", f.Root);
            f.Puppet = puppetObject.AddBehaviour<PuppetController>();
            // Bodies are siblings under the puppet object instead of nested like the bones, so
            // only joints link them. The anchor is -center because the body sits at bone + center,
            // which brings the joint back to the bone's origin: a thigh centre of (0, -0.22, 0)
            // gives an anchor of (0, 0.22, 0), the hip. With no parent there is no joint, and the
            // limits passed for the pelvis go unused.
            RigidBody Part(Transform bone, Vector3 center, float mass, Collider collider, RigidBody? parent, float swing, float low, float high, Vector3 axis, float sag = 0f)
            {
                var o = rt.Create(bone.SceneObject.Name + " Body", puppetObject);
                o.AddBehaviour(collider);
                var body = o.AddBehaviour(new RigidBody { Mass = mass, Friction = 0.9f });
                TargetRotationJoint? joint = null;
                if (parent != null)
                    joint = o.AddBehaviour(new TargetRotationJoint { ConnectedBody = parent, Anchor = -center, Axis = axis, SwingLimit = swing, LowTwistLimit = low, HighTwistLimit = high, MaximumTorque = 0f });
                f.Puppet.AddMuscle(bone, body, center, joint, sag);
                f.Parts.Add((bone, body, center));
                return body;
            }
            var pelvis = Part(f.Pelvis, new Vector3(0, -0.02f, 0), 11f, new BoxCollider { Size = new Vector3(0.4f, 0.26f, 0.26f) }, null, 0, 0, 0, Vector3.UnitY);
            var torso = Part(f.Torso, new Vector3(0, 0.28f, 0), 16f, new BoxCollider { Size = new Vector3(0.44f, 0.52f, 0.28f) }, pelvis, 30, -25, 25, Vector3.UnitY);
            Part(head, new Vector3(0, 0.15f, 0), 5f, new SphereCollider { Radius = 0.14f }, torso, 40, -45, 45, Vector3.UnitY);
            // Each shin is joined to the thigh made just before it, t, while both thighs join the
            // pelvis. The shin twists about X from -5 to 150 degrees, so the knee folds far one
            // way and hardly at all the other.
            foreach (var (thigh, shin) in new[] { (f.ThighL, f.ShinL), (thighR, shinR) })
            {
                var t = Part(thigh, new Vector3(0, -0.22f, 0), 8f, new CapsuleCollider { Radius = 0.09f, Height = 0.46f }, pelvis, 80, -35, 35, Vector3.UnitY);
                Part(shin, new Vector3(0, -0.23f, 0), 4.5f, new CapsuleCollider { Radius = 0.075f, Height = 0.46f }, t, 12, -5, 150, Vector3.UnitX, sag: 20f);
            }
            if (crossedArm)
            {
                // An arm bent across the chest, poking into the torso: the two are not joined, so they overlap.
                arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -1.9f);
                // The bone's turn of -1.9 radians carries the centre (0, -0.25, 0) to about
                // (-0.24, 0.08, 0). Added to the arm's offset of (0.25, 0.45, 0), that puts it
                // near (0.01, 0.53, 0) from the torso bone, just inside the torso box, whose top
                // is at 0.28 + 0.26 = 0.54.
                Part(arm, new Vector3(0, -0.25f, 0), 3f, new CapsuleCollider { Radius = 0.07f, Height = 0.6f }, torso, 150, -60, 60, Vector3.UnitY);
            }
            rt.EndBuild();
            return f;
        }

        /// <summary>
        /// The callback runs before each tick, so bones it sets are used by that tick, and values
        /// it reads come from the tick before. Rounding keeps a quotient just under a whole number
        /// from losing a frame: 0.1 seconds gives 6 frames, and passing Frame gives 1.
        /// </summary>
        public void Run(float seconds, Action? eachFrame = null)
        {
            int frames = (int)MathF.Round(seconds / Frame);
            for (int i = 0; i < frames; i++)
            {
                eachFrame?.Invoke();
                Rt.Tick(Frame);
            }
        }

        /// <summary>
        /// Measures body centres, not surfaces. The floor's top is at 0 and a standing figure's
        /// lowest centres are the shins, at 0.95 - 0.05 - 0.45 - 0.23 = 0.22. A shin lying flat has
        /// its centre at its radius, 0.075, so the tests' limit of 0.04 leaves room for slight
        /// contact overlap only.
        /// </summary>
        public float Lowest()
        {
            float low = float.MaxValue;
            foreach (var p in Parts) low = MathF.Min(low, p.Body.Transform.Position.Y);
            return low;
        }

        /// <summary>
        /// Rebuilds where each body belongs by turning its centre with the bone and adding the
        /// bone's position. The dot product is taken without its sign because q and -q are the same
        /// rotation; 1 - 1e-4 allows a turn of about 1.6 degrees.
        /// </summary>
        public void AssertBodiesOnBones(float tolerance = 1e-3f)
        {
            foreach (var (bone, body, center) in Parts)
            {
                Vector3 want = bone.Position + Vector3.Transform(center, bone.Rotation);
                Assert.True(Vector3.Distance(body.Transform.Position, want) < tolerance, $"{body.Name} at {body.Transform.Position}, bone wants {want}");
                Assert.True(MathF.Abs(Quaternion.Dot(body.Transform.Rotation, bone.Rotation)) > 1f - 1e-4f, $"{body.Name} turned away from its bone");
            }
        }
    }

    [Fact]
    public void Alive_parts_are_kinematic_and_follow_the_animated_bones()
    {
        var f = Figure.Build();
        f.Run(0.1f);
        Assert.All(f.Parts, p => Assert.True(p.Body.IsKinematic));

        // "Animation": the figure bends a knee, leans and walks forward, frame by frame.
        float t = 0f;
        f.Run(1f, () =>
        {
            // The clock advances before the pose is set, so after the run t still matches the last
            // bend applied and the final check can compute the same angle again.
            t += Frame;
            f.ShinL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f * MathF.Sin(t * 3f));
            f.Torso.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f * t);
            f.Root.Transform.Position = new Vector3(0, 0, t);
        });
        // The puppet places its parts before each physics step: run one more step without moving anything.
        f.Run(Frame);
        f.AssertBodiesOnBones();
        // Alive, nothing is written back onto the bones: the knee still shows the animated bend.
        Assert.True(MathF.Abs(Quaternion.Dot(f.ShinL.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f * MathF.Sin(t * 3f)))) > 0.9999f);
    }

    [Fact]
    public void A_dead_puppet_collapses_onto_the_floor_within_three_seconds_and_stays_there()
    {
        var f = Figure.Build();
        f.Run(0.2f);
        f.Puppet.State = PuppetState.Dead;
        // Checked before any tick: setting the state must free the bodies at once.
        Assert.All(f.Parts, p => Assert.False(p.Body.IsKinematic));

        float fastest = 0f, lowest = float.MaxValue;
        float restedAt = -1f, clock = 0f;
        f.Run(3f, () =>
        {
            clock += Frame;
            fastest = MathF.Max(fastest, f.Puppet.FastestSpeed);
            lowest = MathF.Min(lowest, f.Lowest());
            // Keeps the first moment of rest only; -1 stands for not yet rested.
            if (restedAt < 0f && f.Puppet.IsResting) restedAt = clock;
        });
        Assert.True(restedAt > 0f, "the body never came to rest");
        Assert.True(f.Pelvis.Position.Y < 0.35f, $"it fell: the pelvis is at {f.Pelvis.Position}");
        Assert.InRange(fastest, 0.5f, 8f); // it fell, and nothing flew off
        Assert.True(lowest > 0.04f, $"no part sinks into the floor (lowest centre {lowest})");

        // The bones show the fallen body, and it lies still from here on.
        Assert.True(Vector3.Distance(f.Pelvis.Position, f.Parts[0].Body.Transform.Position - Vector3.Transform(new Vector3(0, -0.02f, 0), f.Pelvis.Rotation)) < 1e-3f);
        // A snapshot of the resting pose. After three more seconds each part must be within 2 mm
        // of it, which catches slow creep that a speed check could miss.
        var before = f.Parts.ConvertAll(p => p.Body.Transform.Position);
        f.Run(3f, () => Assert.True(f.Lowest() > 0.04f));
        for (int i = 0; i < before.Count; i++)
            Assert.True(Vector3.Distance(before[i], f.Parts[i].Body.Transform.Position) < 0.002f, $"{f.Parts[i].Body.Name} crept from {before[i]} to {f.Parts[i].Body.Transform.Position}");
        Assert.True(f.Puppet.IsResting);
    }

    [Fact]
    public void Back_to_alive_the_parts_follow_the_animation_again()
    {
        var f = Figure.Build();
        f.Run(0.2f);
        f.Puppet.State = PuppetState.Dead;
        f.Run(2.5f);
        Assert.True(f.Pelvis.Position.Y < 0.5f);

        // As the knock-out's recovery does: bodies kinematic again; the animation puts the bones back.
        foreach (var p in f.Parts) p.Body.IsKinematic = true;
        // Plays an animation that writes the upright pose before every tick. The pelvis alone gets
        // a position, as the other bones hang from it by their local offsets; its 0.95 is what the
        // height check below expects.
        f.Run(0.5f, () =>
        {
            f.Pelvis.LocalPosition = new Vector3(0, 0.95f, 0);
            f.Pelvis.LocalRotation = Quaternion.Identity;
            foreach (var p in f.Parts) if (p.Bone != f.Pelvis) p.Bone.LocalRotation = Quaternion.Identity;
        });
        Assert.Equal(PuppetState.Dead, f.Puppet.State); // the state was not touched, yet the body lives again
        f.AssertBodiesOnBones();
        Assert.InRange(f.Pelvis.Position.Y, 0.94f, 0.96f);

        f.Puppet.State = PuppetState.Alive;
        f.Run(0.2f);
        f.AssertBodiesOnBones();
    }

    [Fact]
    public void Frozen_holds_the_pose_whatever_the_animation_does()
    {
        var f = Figure.Build();
        f.Run(0.2f);
        f.Puppet.State = PuppetState.Frozen;
        // Turning the thigh by -1 radian would swing the shin's origin, 0.45 below the hip, by
        // about 2 * 0.45 * sin(0.5) = 0.43. The 1 mm tolerance therefore tells a held pose clearly
        // from an animated one.
        var held = f.ShinL.Position;
        f.Run(0.5f, () => f.ThighL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1f));
        Assert.All(f.Parts, p => Assert.True(p.Body.IsKinematic));
        Assert.True(Vector3.Distance(held, f.ShinL.Position) < 1e-3f, "the bones are held where the bodies are");
    }

    [Fact]
    public void Parts_that_overlap_when_the_body_goes_limp_fall_together_instead_of_bursting_apart()
    {
        var f = Figure.Build(crossedArm: true);
        f.Run(0.2f);
        f.Puppet.State = PuppetState.Dead;
        float fastest = 0f;
        // Tracks the peak over the whole fall, since a burst at the first contact would be gone by
        // the end. The limits are the same as for a figure with no overlapping arm.
        f.Run(3f, () => fastest = MathF.Max(fastest, f.Puppet.FastestSpeed));
        Assert.InRange(fastest, 0.5f, 8f);
        Assert.True(f.Puppet.IsResting);
        Assert.True(f.Lowest() > 0.04f);
    }

    [Fact]
    public void A_second_collapse_starts_the_resting_body_from_rest_again()
    {
        var f = Figure.Build();
        f.Run(0.2f);
        f.Puppet.State = PuppetState.Dead;
        f.Run(3f);
        Assert.True(f.Puppet.IsResting);
        foreach (var p in f.Parts) p.Body.Velocity = Vector3.Zero; // what a repeated knock-out does to every body
        // The state is already Dead here, so this assigns the same value again; the body must be
        // at rest, and above the floor, two seconds later.
        f.Puppet.State = PuppetState.Dead;
        f.Run(2f);
        Assert.True(f.Puppet.IsResting);
        Assert.True(f.Lowest() > 0.04f);
    }
}
