using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringline.Engine.Cameras;
using Ringline.Engine.Core;
using Ringline.Engine.Navigation;
using Ringline.Engine.Rendering;

namespace Ringline.Bench.Navigation;

/// <summary>
/// One fight frame's worth of navigation and cameras: an opponent agent re-planning toward a player who circles
/// the ring past the corner posts (a new destination every frame, as the chase does), and the four fight cameras
/// with a close-up following the player, blending back and forth every second.
/// </summary>
[MemoryDiagnoser]
public class AgentAndCamerasBenchmark
{
    private const float Frame = 1f / 60f;

    private SceneRuntime _runtime = null!;
    private NavigationAgent _agent = null!;
    private Transform _player = null!;
    private VirtualCamera _gameCam = null!;
    private VirtualCamera _closeUp = null!;
    private NavigationPath _path = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime();
        _runtime.Navigation.Mesh = NavigationMesh.RingFloor(Vector3.Zero, 8f, 0.5f);
        _runtime.Create("Main Camera").AddBehaviour<Camera>();
        _player = _runtime.Create("player").Transform;
        var opponent = _runtime.Create("opponent");
        opponent.Transform.Position = new Vector3(-3, 0, -3);
        _agent = opponent.AddBehaviour<NavigationAgent>();
        _agent.Speed = 10f;
        _agent.Acceleration = 40f;
        _agent.StoppingDistance = 0.3f;

        MakeView("start", new Vector3(0, 4, -14), 0);
        _gameCam = MakeView("game", new Vector3(0, 9, -9), 1);
        MakeView("result", new Vector3(7, 5, 0), 0);
        _closeUp = MakeView("close-up", Vector3.Zero, 0);
        _closeUp.Follow = _player;
        _closeUp.FollowOffset = new Vector3(0, 1.6f, 2.5f);
        _closeUp.FollowOffsetSpace = CameraOffsetSpace.TargetHeading;
        _closeUp.LookAt = _player;
        _closeUp.LookAtOffset = new Vector3(0, 1.2f, 0);
        _path = new NavigationPath();

        if (PlanAroundPost() != 2) throw new InvalidOperationException("the corner-post plan should bend once");

        // Warm up so the measured frames are steady-state ones.
        for (int i = 0; i < 120; i++) NavigationAndCameras();
    }

    private VirtualCamera MakeView(string name, Vector3 at, int priority)
    {
        var obj = _runtime.Create(name);
        obj.Transform.Position = at;
        obj.Transform.LookAt(Vector3.Zero);
        var cam = obj.AddBehaviour<VirtualCamera>();
        cam.Priority = priority;
        return cam;
    }

    [Benchmark(Description = "agent re-plan + step, 4 virtual cameras + blend, per frame")]
    public void NavigationAndCameras()
    {
        _frame++;
        float angle = _frame * 0.02f;
        _player.Position = new Vector3(MathF.Cos(angle) * 3.6f, 0, MathF.Sin(angle) * 3.6f);
        _agent.SetDestination(_player.Position);
        if (_frame % 60 == 0)
        {
            // Swap which of the two is raised last: a blend starts every second.
            if (_closeUp.Priority == 1) { _closeUp.Priority = 0; _gameCam.Priority = 0; _gameCam.Priority = 1; }
            else _closeUp.Priority = 1;
        }
        _runtime.Navigation.Advance(Frame);
        _runtime.Cameras.Advance(Frame, Frame);
    }

    // Along the ropes past a corner post: the straight line cuts the post, so the plan bends round its corner.
    [Benchmark(Description = "plan around a corner post")]
    public int PlanAroundPost()
    {
        _runtime.Navigation.Mesh!.FindPath(new Vector3(3.65f, 0, 3.4f), new Vector3(3.4f, 0, 3.65f), 0.3f, _path);
        return _path.Count;
    }

    [Benchmark(Description = "whole frame (Tick) with the agent and cameras")]
    public void WholeFrame()
    {
        _frame++;
        float angle = _frame * 0.02f;
        _player.Position = new Vector3(MathF.Cos(angle) * 3.6f, 0, MathF.Sin(angle) * 3.6f);
        _agent.SetDestination(_player.Position);
        _runtime.Tick(Frame);
    }
}
