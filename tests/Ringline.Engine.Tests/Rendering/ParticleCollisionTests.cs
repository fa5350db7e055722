/*
 * Runs particle systems against a flat floor and against a test wall, and checks the hits that
 * reach listeners on the same object. Drops sets up a burst that falls from rest, and a Recorder
 * added to the system's object stores what each callback received. Tests finish their setup after
 * the build but before the first tick, because that tick emits the burst. They then run enough
 * frames for the burst to land and compare the recorded hits with positions worked out from the
 * setup.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Engine.Tests.Rendering;

public class ParticleCollisionTests
{
    /// <summary>Writes down every collision call; the way the practice sweat reads its events (per struck object).</summary>
    private sealed class Recorder : Behaviour, IParticleCollisionListener
    {
        public readonly List<(SceneObject? Other, ParticleCollision[] Hits, int Fetched)> Calls = new();
        public bool Throw;
        private readonly List<ParticleCollision> _events = new();

        public void OnParticleCollision(ParticleSystem system, SceneObject? other, ReadOnlySpan<ParticleCollision> hits)
        {
            int fetched = system.GetCollisionEvents(other, _events);
            // A span cannot be kept in a field, so the hits are copied; storing the call before
            // the throw means that failing calls are counted too.
            Calls.Add((other, hits.ToArray(), fetched));
            if (Throw) throw new InvalidOperationException("listener failure");
        }

        public IEnumerable<ParticleCollision> AllHits => Calls.SelectMany(c => c.Hits);
    }

    /// <summary>A wall at x = 1 facing −x; hits above z = 0 belong to one object, the rest to another.</summary>
    private sealed class SplitWall : IParticleCollisionWorld
    {
        public SceneObject? North;
        public SceneObject? South;
        public int LastMask;

        public bool Raycast(Vector3 from, Vector3 to, int layerMask, out Vector3 point, out Vector3 normal, out SceneObject? hitObject)
        {
            LastMask = layerMask;
            normal = -Vector3.UnitX;
            point = default;
            hitObject = null;
            // A hit needs a step that starts at or before x = 1 and ends beyond it, which also
            // keeps the divisor below above zero. From 0.9 to 1.1 the fraction is 0.1 / 0.2 = 0.5,
            // halfway along the step.
            if (from.X > 1f || to.X <= 1f) return false;
            point = Vector3.Lerp(from, to, (1f - from.X) / (to.X - from.X));
            hitObject = point.Z > 0f ? North : South;
            return true;
        }
    }

    /// <summary>
    /// No start speed means gravity alone moves the drops, so they come down straight below where
    /// they were emitted; a life loss of 1 ends a drop at its first strike, while 0 lets it bounce.
    /// </summary>
    private static ParticleSystem Drops(SceneRuntime rt, int count, float lifeLoss, float bounce = 0.3f)
    {
        return ParticleScene.Build(rt, p =>
        {
            p.Shape = ParticleShape.Sphere;
            p.ShapeRadius = 0.3f;
            p.StartSpeed = 0f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, count) };
            p.GravityMultiplier = 1f;
            p.StartLifetime = 5f;
            p.CollisionsEnabled = true;
            p.FloorHeight = 0.5f;
            p.CollisionLifeLoss = lifeLoss;
            p.CollisionBounce = bounce;
            p.CollisionDampen = 0f;
        });
    }

    [Fact]
    public void Drops_falling_onto_the_floor_report_one_hit_each_at_their_intersection_with_the_floor()
    {
        var rt = new SceneRuntime();
        var floor = rt.Create("floor");
        var ps = Drops(rt, 12, lifeLoss: 1f);
        ps.Floor = floor;
        ps.Transform.Position = new Vector3(2, 2, -1);
        var recorder = ps.SceneObject.AddBehaviour<Recorder>();

        // Drops start at heights from 1.7 to 2.3, so the longest fall to the floor at 0.5 is 1.8,
        // about 0.6 s of these 2 s.
        ParticleScene.Run(rt, 120);

        var hits = recorder.AllHits.ToList();
        Assert.Equal(12, hits.Count);
        Assert.Equal(0, ps.ParticleCount); // a strike took each drop's whole life
        foreach (var call in recorder.Calls)
        {
            Assert.Same(floor, call.Other);
            Assert.Equal(call.Hits.Length, call.Fetched);
        }
        foreach (var hit in hits)
        {
            Assert.Equal(0.5f, hit.Intersection.Y, 4);
            Assert.True(Vector2.Distance(new Vector2(hit.Intersection.X, hit.Intersection.Z), new Vector2(2, -1)) <= 0.3001f);
            Assert.Equal(Vector3.UnitY, hit.Normal);
            // The shortest fall, 1.2, already gives a speed of about 4.8, so -4 leaves a margin.
            Assert.True(hit.Velocity.Y < -4f, $"falling speed {hit.Velocity.Y}");
        }
    }

    [Fact]
    public void A_bouncing_particle_leaves_the_floor_upward_after_a_single_hit()
    {
        var rt = new SceneRuntime();
        var ps = Drops(rt, 1, lifeLoss: 0f, bounce: 1f);
        ps.Shape = ParticleShape.Point; // a fixed drop height: from anywhere in the sphere the bounce may already be falling
        ps.Transform.Position = new Vector3(0, 1.5f, 0);
        var recorder = ps.SceneObject.AddBehaviour<Recorder>();

        ParticleScene.Run(rt, 48); // a fall of 1 takes 0.45 s; the bounce is still rising at 0.8 s

        Assert.Single(recorder.AllHits);
        Assert.Null(recorder.Calls[0].Other); // a floor without an object
        var particle = ps.Particles[0];
        Assert.True(particle.Velocity.Y > 0f);
        Assert.True(particle.Position.Y > 0.5f);
    }

    [Fact]
    public void Hits_against_a_collision_world_are_delivered_per_struck_object_and_the_runtime_world_is_the_fallback()
    {
        var rt = new SceneRuntime();
        var wall = new SplitWall { North = rt.Create("north"), South = rt.Create("south") };
        // The wall is set on the runtime's registry and not on the system, so hits arriving at all
        // show the fallback.
        ParticleRegistry.Of(rt).CollisionWorld = wall;
        var ps = ParticleScene.Build(rt, p =>
        {
            p.Shape = ParticleShape.Box;
            p.BoxSize = new Vector3(2f, 0f, 0f); // across the flight, along world z once turned
            p.StartSpeed = 6f;
            p.RateOverTime = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 40) };
            p.StartLifetime = 2f;
            p.CollisionsEnabled = true;
            p.CollideWithFloor = false;
            p.CollisionMask = 1 << 3;
            p.CollisionLifeLoss = 1f;
        });
        ps.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // forward is +x
        var recorder = ps.SceneObject.AddBehaviour<Recorder>();

        // At speed 6 the wall is reached in about 10 frames. The particles start at the same x
        // with the same speed, which is why they strike together.
        ParticleScene.Run(rt, 20);

        Assert.Equal(1 << 3, wall.LastMask);
        Assert.Equal(40, recorder.AllHits.Count());
        Assert.Equal(2, recorder.Calls.Count); // all strike in the same frame: one call per struck object
        foreach (var call in recorder.Calls)
        {
            Assert.Equal(call.Hits.Length, call.Fetched);
            foreach (var hit in call.Hits)
            {
                Assert.Same(hit.Intersection.Z > 0f ? wall.North : wall.South, call.Other);
                Assert.Equal(1f, hit.Intersection.X, 4);
                Assert.Equal(-Vector3.UnitX, hit.Normal);
            }
        }
        Assert.Contains(recorder.Calls, c => c.Other == wall.North);
        Assert.Contains(recorder.Calls, c => c.Other == wall.South);
    }

    [Fact]
    public void A_failing_listener_is_logged_once_per_call_and_the_others_still_hear()
    {
        var rt = new SceneRuntime();
        var ps = Drops(rt, 3, lifeLoss: 1f);
        ps.Transform.Position = new Vector3(0, 1, 0);
        // The failing listener is added ahead of the healthy one, which would hear nothing if
        // delivery in that order stopped at the throw.
        var failing = ps.SceneObject.AddBehaviour<Recorder>();
        failing.Throw = true;
        var healthy = ps.SceneObject.AddBehaviour<Recorder>();

        ParticleScene.Run(rt, 60);

        Assert.Equal(3, healthy.AllHits.Count());
        // Drops may land in different frames, so the number of calls is not fixed; the exceptions
        // must match the calls made, not the 3 drops.
        Assert.Equal(failing.Calls.Count, rt.ExceptionCount);
        Assert.True(rt.Log.Contains("OnParticleCollision"));
        Assert.NotEmpty(failing.Calls);
    }

    [Fact]
    public void Local_particles_strike_the_floor_in_world_space()
    {
        var rt = new SceneRuntime();
        var ps = Drops(rt, 5, lifeLoss: 1f);
        ps.SimulationSpace = ParticleSpace.Local;
        ps.Transform.Position = new Vector3(-3, 2, 4);
        // The turn tips the object's own axes away from the world's, so gravity or a floor test
        // applied in local space would move these hits off y = 0.5 or out of the 0.3 circle.
        ps.Transform.Rotation = Rotations.Euler(90f, 30f, 0f);
        var recorder = ps.SceneObject.AddBehaviour<Recorder>();

        ParticleScene.Run(rt, 60);

        var hits = recorder.AllHits.ToList();
        Assert.Equal(5, hits.Count);
        Assert.All(hits, h => Assert.Equal(0.5f, h.Intersection.Y, 4));
        Assert.All(hits, h => Assert.True(Vector2.Distance(new Vector2(h.Intersection.X, h.Intersection.Z), new Vector2(-3, 4)) <= 0.3001f));
    }
}
