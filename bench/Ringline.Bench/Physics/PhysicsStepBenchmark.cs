using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision.Shapes;
using MotionType = Jitter2.Dynamics.MotionType;
using Jitter2.LinearMath;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringline.Bench.Physics;

/// <summary>
/// One physics step of a fight: two fighters of ten kinematic body parts each, moved by their transforms as an
/// animation would, one block bouncing on the static ring floor. <see cref="Engine"/> is our world (transforms in,
/// poses out, contacts delivered); <see cref="BareJitter"/> is the same bodies stepped in a plain Jitter world with
/// the velocities set by hand, so the difference is what our layer costs.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private const float Dt = 1f / 60f;
    private const int PartsPerFighter = 10;

    /// <summary>Body parts as triggers (overlaps tested by us) or as solid kinematic colliders (contacts by Jitter).</summary>
    [Params(false, true)]
    public bool TriggerParts;

    private SceneRuntime _runtime = null!;
    private readonly List<Transform> _parts = new();
    private readonly List<Vector3> _partBase = new();
    private RigidBody _block = null!;
    private int _step;

    private World _bare = null!;
    private readonly List<JRigidBody> _bareParts = new();
    private readonly List<Vector3> _bareBase = new();
    private JRigidBody _bareBlock = null!;
    private int _bareStep;

    /// <summary>A part's place at a step: fighter sway plus a limb swing, as a stand-in for animation.</summary>
    private static Vector3 PartTarget(Vector3 basePos, int index, int step)
    {
        float t = step * Dt;
        float fighterSway = 0.3f * MathF.Sin(0.7f * t + (index < PartsPerFighter ? 0f : 2f));
        float swing = 0.25f * MathF.Sin(4f * t + index * 0.9f);
        return basePos + new Vector3(fighterSway + swing, 0.1f * MathF.Cos(3f * t + index), 0.2f * MathF.Sin(2f * t + index));
    }

    private static Vector3 PartBase(int fighter, int i) =>
        new(fighter == 0 ? -0.8f : 0.8f, 0.3f + 0.15f * i, 0.1f * (i % 3));

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime();
        var floor = _runtime.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddBehaviour(new BoxCollider { Size = new Vector3(12, 1, 12) });
        for (int f = 0; f < 2; f++)
        {
            for (int i = 0; i < PartsPerFighter; i++)
            {
                var part = _runtime.Create($"F{f}P{i}");
                Vector3 basePos = PartBase(f, i);
                part.Transform.Position = basePos;
                if (i % 3 == 0) part.AddBehaviour(new CapsuleCollider { Radius = 0.12f, Height = 0.5f, IsTrigger = TriggerParts });
                else if (i % 3 == 1) part.AddBehaviour(new SphereCollider { Radius = 0.14f, IsTrigger = TriggerParts });
                else part.AddBehaviour(new BoxCollider { Size = new Vector3(0.25f, 0.3f, 0.2f), IsTrigger = TriggerParts });
                part.AddBehaviour(new RigidBody { IsKinematic = true });
                part.AddBehaviour<PickupProbe>();
                _parts.Add(part.Transform);
                _partBase.Add(basePos);
            }
        }
        var block = _runtime.Create("Block");
        block.Tag = "Power";
        block.Transform.Position = new Vector3(0, 1.5f, 2f);
        block.AddBehaviour(new BoxCollider { Size = new Vector3(0.4f) });
        _block = block.AddBehaviour(new RigidBody { Restitution = 0.4f });
        block.AddBehaviour<PickupProbe>();
        for (int i = 0; i < 240; i++) EngineStep(); // settle and warm up

        _bare = new World { AllowDeactivation = false };
        var bareFloor = _bare.CreateRigidBody();
        bareFloor.Position = new JVector(0, -0.5f, 0);
        bareFloor.AddShape(new BoxShape(12, 1, 12));
        bareFloor.MotionType = MotionType.Static;
        for (int f = 0; f < 2; f++)
        {
            for (int i = 0; i < PartsPerFighter; i++)
            {
                var body = _bare.CreateRigidBody();
                Vector3 basePos = PartBase(f, i);
                body.Position = basePos;
                body.AddShape(i % 3 == 0 ? new CapsuleShape(0.12f, 0.26f) : i % 3 == 1 ? new SphereShape(0.14f) : new BoxShape(0.25f, 0.3f, 0.2f));
                body.MotionType = MotionType.Kinematic;
                _bareParts.Add(body);
                _bareBase.Add(basePos);
            }
        }
        _bareBlock = _bare.CreateRigidBody();
        _bareBlock.Position = new JVector(0, 1.5f, 2f);
        _bareBlock.AddShape(new BoxShape(0.4f));
        _bareBlock.SetMassInertia(1f);
        _bareBlock.Restitution = 0.4f;
        for (int i = 0; i < 240; i++) BareStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Description = "our world: transforms in, step, write back, contacts")]
    public void Engine() => EngineStep();

    [Benchmark(Baseline = true, Description = "bare Jitter2 step, velocities set by hand")]
    public void BareJitter() => BareStep();

    private void EngineStep()
    {
        _step++;
        for (int i = 0; i < _parts.Count; i++) _parts[i].Position = PartTarget(_partBase[i], i, _step);
        if (_step % 90 == 0) _block.ApplyImpulse(new Vector3(0, 4, 0)); // keep it bouncing
        _runtime.Physics.Step(Dt);
    }

    private void BareStep()
    {
        _bareStep++;
        for (int i = 0; i < _bareParts.Count; i++)
        {
            var body = _bareParts[i];
            Vector3 target = PartTarget(_bareBase[i], i, _bareStep);
            body.Velocity = (target - (Vector3)body.Position) / Dt;
        }
        if (_bareStep % 90 == 0) _bareBlock.ApplyImpulse(new JVector(0, 4, 0));
        _bare.Step(Dt, false);
    }

    /// <summary>Stands in for the game's pickup handlers: looks at the other collider, allocates nothing.</summary>
    private sealed class PickupProbe : Behaviour, IContactListener
    {
        public int Seen;

        public void OnContactBegin(in Contact contact)
        {
            if (contact.Other.SceneObject.CompareTag("Power")) Seen++;
        }
    }
}
