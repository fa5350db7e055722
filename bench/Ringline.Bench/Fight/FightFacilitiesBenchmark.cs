using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Navigation;
using Ringline.Engine.Physics;
using Ringline.Game.Content.Boxers;
using Ringline.Game.Content.Fight;
using Ringline.Game.Content.Shared;

namespace Ringline.Bench.Fight;

/// <summary>
/// The facilities of a fight frame with the game's own content: two boxers (15 bones, 11 kinematic body parts
/// following the animation through their puppets) on the fighters' controllers, the player walking (walking layer
/// blended by "x" and "z") and the opponent chasing him with its navigation agent, one power block thrown across the
/// ring again and again, on a static ring floor.
/// <list type="bullet">
/// <item><see cref="FightFrame"/>: a whole frame (Tick): the puppets placing their parts, the physics step, the
/// animation stage and the navigation stage, with nothing else in the scene. Budget: 150 µs median, no allocation
/// but Jitter's own.</item>
/// <item><see cref="PhysicsStage"/>: the physics part of it: the puppets placing their parts (on fighters swaying as
/// their animation would) and our physics step (transforms in, Jitter step, poses out, contacts).</item>
/// <item><see cref="JitterStep"/>: Jitter's own world step for the same bodies, alone: the floor of what physics
/// can cost; what it allocates is Jitter's.</item>
/// </list>
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FightFacilitiesBenchmark
{
    private const float Dt = 1f / 60f;

    private SceneRuntime _runtime = null!;
    private BoxerParts _player = null!, _opponent = null!;
    private NavigationAgent _agent = null!;
    private PowerBlockParts _block = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime();
        var rt = _runtime;
        rt.BeginBuild();
        var floor = rt.Create("Canvas");
        floor.Transform.Position = new Vector3(0, -0.15f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(10.7f, 0.3f, 10.7f) });
        rt.Navigation.Mesh = NavigationMesh.RingFloor(Vector3.Zero, 10f, 0.5f);

        var controllers = FighterControllers.Create(new ExchangeEnd());
        _player = Boxer.Build(rt, Palette.Player, isPlayer: true, controllers.Controller);
        _player.Root.Transform.Position = new Vector3(0, 0, -2.5f);
        _opponent = Boxer.Build(rt, Palette.Opponent, isPlayer: false, controllers.Controller);
        _opponent.Root.Transform.Position = new Vector3(2.5f, 0, 2.5f);
        _agent = _opponent.Root.AddBehaviour(new NavigationAgent { Speed = 2.5f, StoppingDistance = 0.3f, UpdateRotation = false });
        _block = PowerBlock.Build(rt);
        _block.Root.Transform.LocalScale = Vector3.One;
        rt.EndBuild();

        _player.Animation.SetLayerWeight(FighterControllers.WalkingLayer, 1f);
        _opponent.Animation.SetLayerWeight(FighterControllers.WalkingLayer, 1f);
        _opponent.Animation.SetBool("walk", true);
        // Warm up: bind the controllers, let the block land and be thrown a few times, settle the caches.
        for (int i = 0; i < 600; i++) FightFrame();
    }

    [Benchmark(Description = "fight frame: puppets + physics + animation + navigation (Tick)")]
    public void FightFrame()
    {
        Steer();
        _runtime.Tick(Dt);
    }

    [Benchmark(Description = "physics stage: puppets place their parts + our physics step")]
    public void PhysicsStage()
    {
        Sway();
        _player.Puppet.RunPhysicsStep();
        _opponent.Puppet.RunPhysicsStep();
        _runtime.Physics.Step(Dt);
    }

    [Benchmark(Description = "Jitter's world step alone, same bodies")]
    public void JitterStep()
    {
        _runtime.Physics.Native.Step(Dt, false);
    }

    /// <summary>What the fight's code does each frame: the player walks a circle, the opponent chases, a block flies.</summary>
    private void Steer()
    {
        _frame++;
        float t = _frame * Dt;
        var p = _player.Root.Transform;
        p.Position = new Vector3(2.2f * MathF.Cos(0.4f * t), 0, 2.2f * MathF.Sin(0.4f * t));
        _player.Animation.SetFloat("x", 0.5f * MathF.Sin(0.9f * t));
        _player.Animation.SetFloat("z", 0.5f * MathF.Cos(0.7f * t));
        _agent.SetDestination(p.Position);
        var o = _opponent.Root.Transform;
        Vector3 toPlayer = p.Position - o.Position;
        if (toPlayer.LengthSquared() > 1e-4f) o.Rotation = Rotations.LookRotation(toPlayer);
        if (_frame % 90 == 0) Throw();
    }

    /// <summary>The fighters sway and turn as their animation and walk would move them.</summary>
    private void Sway()
    {
        _frame++;
        float t = _frame * Dt;
        _player.Model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * MathF.Sin(2f * t));
        _opponent.Model.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * MathF.Cos(2f * t));
        _player.Model.Transform.LocalPosition = new Vector3(0.2f * MathF.Sin(t), 0, 0);
        if (_frame % 90 == 0) Throw();
    }

    private void Throw()
    {
        _block.Root.Transform.Position = new Vector3(-4.5f, 1.2f, 0.3f * MathF.Sin(_frame));
        _block.Body.Velocity = Vector3.Zero;
        _block.Body.ApplyImpulse(new Vector3(12f, 8f, 0f));
    }

    private sealed class ExchangeEnd : StateHook { }
}
