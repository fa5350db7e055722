using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Physics;

namespace Ringline.Game;

/// <summary>
/// Throws the bout's power blocks, one at a time: a block is prepared hidden, a side figure is told to
/// throw, and its throwing animation hands back the throwing point from which the block is launched.
/// </summary>
public sealed class newPowerSpawner : Behaviour
{
    public static newPowerSpawner? Instance;

    /// <summary>The block template.</summary>
    public Template power = null!;

    public SceneObject[] PlayerSideNPC = Array.Empty<SceneObject>();

    /// <summary>At least as long as <see cref="PlayerSideNPC"/>: the figure is drawn by the player-side length.</summary>
    public SceneObject[] SEnemySideNPC = Array.Empty<SceneObject>();

    /// <summary>The block prepared by the last <see cref="Spawn"/>, hidden until thrown.</summary>
    public SceneObject? currentPower;

    /// <summary>Size of the last launch impulse.</summary>
    public float Force;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Prepares the next block (hidden, value 1) and has a side figure throw it.</summary>
    public void Spawn()
    {
        currentPower = power.Clone(Runtime);
        currentPower.SetActive(false);
        var block = currentPower.GetBehaviour<Game.power>()!;
        block.value = 1;
        selectNPC(block.value);
    }

    /// <summary>
    /// Sets "throw" on a random side figure of the list <paramref name="val"/> names. A figure whose "throw" is
    /// still on has not finished its last throw, and leaving that throw turns "throw" off, which would swallow
    /// this one: the next figure that is free is asked instead (of the other list if the named one has none).
    /// </summary>
    public void selectNPC(int val)
    {
        if (PlayerSideNPC.Length == 0)
        {
            Log.Warning("the block spawner has no side figures; no block is thrown");
            return;
        }
        int i = Random.Range(0, PlayerSideNPC.Length - 1);
        var figures = val < 1 ? SEnemySideNPC : PlayerSideNPC;
        var others = val < 1 ? PlayerSideNPC : SEnemySideNPC;
        if (AskFree(figures, i) || AskFree(others, i)) return;
        // Only reached with more blocks asked for than there are figures: the block may not come.
        Log.Warning("every side figure is still throwing; this block may not be thrown");
    }

    // Asks the first figure from index `start` on (wrapping round) that is not mid-throw.
    private static bool AskFree(SceneObject[] figures, int start)
    {
        for (int k = 0; k < figures.Length; k++)
        {
            var anim = Thrower(figures[(start + k) % figures.Length]);
            if (anim.GetBool("throw")) continue;
            anim.SetBool("throw", true);
            return true;
        }
        return false;
    }

    private static AnimationPlayer Thrower(SceneObject figure) => figure.GetBehaviourInChildren<AnimationPlayer>()!;

    /// <summary>Places, shows and launches the prepared block from the throwing point <paramref name="t"/>.</summary>
    public void newSpawn(Transform t)
    {
        if (!SceneObject.Exists(currentPower)) return;
        currentPower!.Transform.Position = t.Position;
        currentPower.SetActive(true);
        Force = Random.Range(12f, 16f);
        currentPower.GetBehaviour<RigidBody>()!.ApplyImpulse(t.Forward * Force);
        Audio.Play(SoundCue.BlockThrow, pan: SoundPan.Of(Runtime, t.Position));
    }

    public void startSpawn() => Spawn();
}
