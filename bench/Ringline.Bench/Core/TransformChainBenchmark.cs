using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringline.Engine.Core;

namespace Ringline.Bench.Core;

/// <summary>
/// What animation and drawing do to transforms every frame: 8 figures of 24 bones in chains of 4 under a root
/// each; every bone gets a new local rotation (as a pose is written), then every bone's world matrix is read (as
/// the renderer does), and each root is moved once. Budget: no managed allocation.
/// </summary>
[MemoryDiagnoser]
public class TransformChainBenchmark
{
    private SceneRuntime _runtime = null!;
    private Transform[] _roots = null!;
    private Transform[] _bones = null!;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new SceneRuntime();
        var bones = new List<Transform>();
        _roots = new Transform[8];
        for (int f = 0; f < 8; f++)
        {
            var root = _runtime.Create("figure " + f);
            root.Transform.Position = new Vector3(f, 0, 0);
            _roots[f] = root.Transform;
            for (int chain = 0; chain < 6; chain++)
            {
                var parent = root;
                for (int link = 0; link < 4; link++)
                {
                    var bone = _runtime.Create("bone", parent);
                    bone.Transform.LocalPosition = new Vector3(0, 0.3f, 0.1f * chain);
                    bones.Add(bone.Transform);
                    parent = bone;
                }
            }
        }
        _bones = bones.ToArray();
    }

    [Benchmark]
    public float PoseAndRead()
    {
        _angle += 0.01f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _angle);
        foreach (var root in _roots) root.Position += new Vector3(0, 0, 0.001f);
        foreach (var bone in _bones) bone.LocalRotation = turn;
        float sum = 0f;
        foreach (var bone in _bones) sum += bone.WorldMatrix.M42;
        return sum;
    }
}
