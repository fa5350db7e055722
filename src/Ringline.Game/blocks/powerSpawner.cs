using System.Numerics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Drops one block at a random place and tilt inside a box, after clearing the blocks it placed before.</summary>
public sealed class powerSpawner : Behaviour
{
    public static powerSpawner? Instance;

    /// <summary>Offset of the box's centre from the spawner's local position.</summary>
    public Vector3 center;

    /// <summary>Full edge lengths of the box.</summary>
    public Vector3 size;

    /// <summary>The block template.</summary>
    public Template Power = null!;

    /// <summary>Blocks placed here and not yet cleared (a taken one stays as a dead entry until then).</summary>
    public List<SceneObject> inGamePower = new();

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Places the first block 2 s later.</summary>
    public void startSpawn() => Schedule(nameof(Spawn), 2f);

    /// <summary>Clears this spawner's blocks and places one new block.</summary>
    public void Spawn()
    {
        foreach (var block in inGamePower)
            if (SceneObject.Exists(block)) Destroy(block);
        inGamePower.Clear();

        float rx = Random.Range(-size.X / 2f, size.X / 2f);
        float ry = Random.Range(-size.Y / 2f, size.Y / 2f);
        float rz = Random.Range(-size.Z / 2f, size.Z / 2f);
        Vector3 at = Transform.LocalPosition + center + new Vector3(rx, ry, rz);
        int a = Random.Range(0, 89);
        int c = Random.Range(0, 89);
        inGamePower.Add(Clone(Power, at, Rotations.Euler(a, 0f, c)));
    }

    /// <summary>Shrinks the current blocks away and places a fresh one half a second later.</summary>
    public void SpawnNewPower()
    {
        foreach (var block in inGamePower)
            if (SceneObject.Exists(block)) Tweens.Scale(block.Transform, Vector3.Zero, 0.4f);
        Schedule(nameof(Spawn), 0.5f);
    }
}
