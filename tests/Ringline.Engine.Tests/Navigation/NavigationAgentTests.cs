/*
 * Runs a NavigationAgent over a NavigationMesh by ticking a SceneRuntime at 60 frames per second,
 * and checks where it goes, how fast, and when it rests. Each test sets the mesh, places an agent,
 * gives it a destination and then ticks, since the agent walks only as frames pass. Expected
 * positions keep the agent's radius of 0.3 clear of edges and posts, so an 8 unit floor centred on
 * the origin lets it reach 3.7.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Navigation;

namespace Ringline.Engine.Tests.Navigation;

public class NavigationAgentTests
{
    private const float Frame = 1f / 60f;

    private static NavigationAgent MakeAgent(SceneRuntime rt, Vector3 at)
    {
        var obj = rt.Create("Opponent");
        obj.Transform.Position = at;
        return obj.AddBehaviour<NavigationAgent>();
    }

    /// <summary>
    /// A ring floor 8 units wide around the origin, with its surface at height 0.
    /// </summary>
    private static SceneRuntime RingScene()
    {
        var rt = new SceneRuntime();
        rt.Navigation.Mesh = NavigationMesh.RingFloor(Vector3.Zero, 8f, 0.5f);
        return rt;
    }

    /// <summary>
    /// Waits for the agent to be at rest as well as arrived. It gives up silently after maxFrames,
    /// 15 seconds by default, so the caller has to check the result.
    /// </summary>
    private static void RunUntilArrived(SceneRuntime rt, NavigationAgent agent, int maxFrames = 900)
    {
        for (int i = 0; i < maxFrames && !(agent.HasArrived && agent.Velocity == Vector3.Zero); i++) rt.Tick(Frame);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_agent_walks_to_its_destination_comes_to_rest_at_the_stopping_distance_and_faces_its_way(float stoppingDistance)
    {
        var rt = RingScene();
        var agent = MakeAgent(rt, new Vector3(-2, 3, -2)); // starts above the floor: put down on it
        agent.StoppingDistance = stoppingDistance;
        agent.BaseOffset = 0.25f;
        var destination = new Vector3(2, 0, 1.5f);
        Assert.True(agent.SetDestination(destination));

        float topSpeed = 0f;
        // Runs a fixed 10 seconds instead of stopping on arrival, so the checks below also show
        // that the agent stays at rest.
        for (int i = 0; i < 600; i++)
        {
            rt.Tick(Frame);
            topSpeed = MathF.Max(topSpeed, agent.Velocity.Length());
        }

        Vector3 pos = agent.Transform.Position;
        Assert.Equal(0.25f, pos.Y, 4);
        // Measured on the floor plane only, because BaseOffset holds the agent 0.25 above the
        // destination's height.
        Assert.Equal(stoppingDistance, Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(destination.X, destination.Z)), 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasArrived);
        // Arriving does not clear the path, and the remaining distance settles at the stopping
        // distance, not at zero.
        Assert.True(agent.HasPath);
        Assert.Equal(stoppingDistance, agent.RemainingDistance, 2);
        Assert.InRange(topSpeed, agent.Speed * 0.99f, agent.Speed + 1e-3f);
        Vector3 travel = Vector3.Normalize(destination - new Vector3(-2, 0, -2));
        // A dot product above 0.99 allows about 8 degrees between the facing and the line walked.
        Assert.True(Vector3.Dot(agent.Transform.Forward, travel) > 0.99f, "the agent turned toward where it walked");
    }

    /// <summary>
    /// The second case lies inside a post. Its z of 3.8 is pushed back to 3.45, which is 0.3 clear
    /// of a post side at 3.75, and its x of 3.9 comes in to the floor limit of 3.7.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -9f, 0f, -3.7f)]   // beyond the ropes (a flee point): onto the rope line
    [InlineData(3.9f, 0f, 3.8f, 3.7f, 3.45f)] // inside a corner post: beside it
    public void A_destination_off_the_floor_is_moved_onto_it_and_the_agent_ends_there(float x, float y, float z, float ex, float ez)
    {
        var rt = RingScene();
        var agent = MakeAgent(rt, new Vector3(0, 0, 0));
        agent.SetDestination(new Vector3(x, y, z));
        Assert.Equal(ex, agent.Destination.X, 3);
        Assert.Equal(ez, agent.Destination.Z, 3);
        Assert.Equal(0f, agent.Destination.Y);

        var mesh = rt.Navigation.Mesh!;
        for (int i = 0; i < 900 && !agent.HasArrived; i++)
        {
            rt.Tick(Frame);
            // Checked in every frame with the agent's radius, so cutting across a post or an edge
            // on the way fails as well.
            Assert.True(mesh.Contains(agent.Transform.Position, agent.Radius), $"frame {i}: {agent.Transform.Position} is off the floor");
        }
        Assert.True(agent.HasArrived);
        Assert.True(Vector3.Distance(agent.Transform.Position, agent.Destination) < 0.01f);
    }

    [Theory]
    [InlineData(20f, false)]
    [InlineData(100f, false)]
    [InlineData(4f, true)] // charging at the post first, then sent past it: momentum presses it against the post
    public void The_agent_goes_around_a_post_in_its_way_never_through_it(float acceleration, bool chargeFirst)
    {
        var rt = new SceneRuntime();
        var mesh = new NavigationMesh(Vector3.Zero, 8f, 8f);
        // A 1 by 1 post at the origin, right on the straight line from (-3, 0, 0) to (3, 0, 0).
        mesh.AddBlockedArea(Vector3.Zero, 1f, 1f);
        rt.Navigation.Mesh = mesh;
        var agent = MakeAgent(rt, new Vector3(-3, 0, 0));
        agent.Speed = 6f;
        agent.Acceleration = acceleration;
        if (chargeFirst)
        {
            agent.SetDestination(Vector3.Zero); // inside the post: its near face
            // At an acceleration of 4, 50 frames can give a speed of at most 4 * 50 / 60 = 3.33.
            // The check below makes sure that real momentum toward the post is left when the
            // destination changes.
            for (int i = 0; i < 50; i++) rt.Tick(Frame);
            Assert.True(agent.Velocity.X > 1f, "running at the post");
        }
        agent.SetDestination(new Vector3(3, 0, 0));
        Assert.True(agent.Path.Count > 1, "the plan has corners");

        float widest = 0f;
        for (int i = 0; i < 900 && !(agent.HasArrived && agent.Velocity == Vector3.Zero); i++)
        {
            rt.Tick(Frame);
            Vector3 p = agent.Transform.Position;
            // The post's half width 0.5 plus the agent's radius 0.3.
            Assert.False(MathF.Abs(p.X) < 0.799f && MathF.Abs(p.Z) < 0.799f, $"frame {i}: {p} is inside the post");
            widest = MathF.Max(widest, MathF.Abs(p.Z));
        }
        Assert.True(agent.HasArrived);
        Assert.Equal(3f, agent.Transform.Position.X, 3);
        // Getting past without entering the post means swinging out to about 0.8 on z.
        Assert.True(widest >= 0.79f, "it went round the post");
    }

    [Fact]
    public void Stop_brakes_to_a_stand_and_keeps_the_path_and_resume_walks_on()
    {
        var rt = RingScene();
        var agent = MakeAgent(rt, new Vector3(-3, 0, 0));
        agent.SetDestination(new Vector3(3, 0, 0));
        // Lets the agent get up to speed, so that Stop has something to brake.
        for (int i = 0; i < 40; i++) rt.Tick(Frame);
        Assert.True(agent.Velocity.Length() > 2f);

        agent.Stop();
        float previous = agent.Velocity.Length();
        for (int i = 0; i < 60; i++)
        {
            rt.Tick(Frame);
            float speed = agent.Velocity.Length();
            Assert.True(speed <= previous + 1e-4f, "a stopped agent only slows down");
            previous = speed;
        }
        Assert.True(agent.IsStopped);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Vector3 held = agent.Transform.Position;
        for (int i = 0; i < 30; i++) rt.Tick(Frame);
        // Exact equality is meant: a stopped agent may not creep at all, although it still has a
        // path with distance left on it.
        Assert.Equal(held, agent.Transform.Position);
        Assert.True(agent.RemainingDistance > 1f);

        // No new destination is given; the agent finishes the path it kept.
        agent.Resume();
        RunUntilArrived(rt, agent);
        Assert.Equal(3f, agent.Transform.Position.X, 2);
    }

    [Fact]
    public void A_destination_where_the_agent_stands_halts_it_on_the_spot()
    {
        var rt = RingScene();
        var agent = MakeAgent(rt, new Vector3(-3, 0, 0));
        agent.Speed = 10f;
        agent.SetDestination(new Vector3(3, 0, 0));
        for (int i = 0; i < 30; i++) rt.Tick(Frame);
        Vector3 here = agent.Transform.Position;

        // Unlike Stop, which brakes over several frames, a destination underfoot must end all
        // movement within one frame. Otherwise its momentum would carry it past the spot.
        agent.SetDestination(here);
        rt.Tick(Frame);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(here, agent.Transform.Position);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(8f)]
    [InlineData(40f)]
    public void The_velocity_changes_by_at_most_the_acceleration_and_never_passes_the_speed(float acceleration)
    {
        var rt = RingScene();
        var agent = MakeAgent(rt, new Vector3(-3, 0, -3));
        agent.Acceleration = acceleration;
        agent.SetDestination(new Vector3(3, 0, 3));
        // The most the velocity may change in one frame: for an acceleration of 8 that is 8 / 60,
        // about 0.133.
        float limit = acceleration * Frame;

        rt.Tick(Frame);
        // From a standstill the first frame uses the full allowance, capped by the agent's speed.
        Assert.Equal(MathF.Min(limit, agent.Speed), agent.Velocity.Length(), 3);

        Vector3 previous = agent.Velocity;
        int frames = 0;
        while (!agent.HasArrived && frames++ < 1200)
        {
            rt.Tick(Frame);
            // Takes the length of the vector difference, so turning and braking are held to the
            // limit as well as speeding up.
            Assert.True((agent.Velocity - previous).Length() <= limit + 1e-3f, $"frame {frames}: velocity jumped from {previous} to {agent.Velocity}");
            Assert.True(agent.Velocity.Length() <= agent.Speed + 1e-3f);
            previous = agent.Velocity;
        }
        // The loop also ends after 1200 frames, so arrival has to be checked separately.
        Assert.True(agent.HasArrived);
    }

    [Fact]
    public void Warp_places_the_agent_on_the_floor_standing_and_without_a_path()
    {
        var rt = RingScene();
        var agent = MakeAgent(rt, Vector3.Zero);
        agent.SetDestination(new Vector3(3, 0, 0));
        rt.Tick(Frame);
        agent.Warp(new Vector3(-12, 5, 1));
        // The point is brought onto the floor: x from -12 to the limit of -3.7, y from 5 to 0,
        // while z is already in range and stays 1.
        Assert.Equal(new Vector3(-3.7f, 0, 1), agent.Transform.Position);
        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
        // A destination that is not finite is refused with false and a log line, and it leaves the
        // agent without a path.
        Assert.False(agent.SetDestination(new Vector3(float.NaN, 0, 0)));
        Assert.True(rt.Log.Contains("is not a finite point"));
        Assert.False(agent.HasPath);
    }
}
