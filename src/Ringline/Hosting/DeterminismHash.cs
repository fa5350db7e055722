using Ringline.Engine.Core;
using Ringline.Game;

namespace Ringline.Hosting;

/// <summary>
/// One number for what a run came to: once a second of the game clock, the running scene, the fighters'
/// positions and powers, the thrown block's position and every stored value are folded in (FNV-1a over their bits). Two runs with the same
/// seed, the same scripted input and the same build must end on the same hash, whatever process runs them;
/// a run that strays at any second strays from then on.
/// </summary>
internal sealed class DeterminismHash
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _hash = OffsetBasis;
    private double _nextSecond = 1.0;

    /// <summary>Seconds folded in so far.</summary>
    public int Samples { get; private set; }

    public string Hex => _hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>After a frame (outside its measured time): folds in the state once per second of the game clock.</summary>
    public void AfterFrame(SceneRuntime runtime)
    {
        if (runtime.Time.UnscaledTimeAsDouble < _nextSecond - 1e-9) return;
        _nextSecond += 1.0;
        Samples++;
        Add(runtime.CurrentSceneIndex);
        Add(runtime.Time.FrameCount);
        var match = gameManager.Instance;
        if (match != null && !match.IsDestroyed)
        {
            Add(match.player.Transform.Position);
            Add(match.enemy.Transform.Position);
            Add(match.playerScore);
            Add(match.enemyScore);
        }
        // The block in play, which the physics world throws and spins: the first thing to stray when it does.
        if (newPowerSpawner.Instance?.currentPower is { IsDestroyed: false } block) Add(block.Transform.Position);
        foreach (var entry in runtime.Store.Entries())
        {
            foreach (char c in entry.Key) Add(c);
            Add((int)entry.Type);
            Add(entry.IntValue);
            Add(BitConverter.SingleToInt32Bits(entry.FloatValue));
        }
    }

    private void Add(System.Numerics.Vector3 v)
    {
        Add(BitConverter.SingleToInt32Bits(v.X));
        Add(BitConverter.SingleToInt32Bits(v.Y));
        Add(BitConverter.SingleToInt32Bits(v.Z));
    }

    private void Add(long value)
    {
        for (int i = 0; i < 8; i++)
        {
            _hash ^= (byte)(value >> (8 * i));
            _hash *= Prime;
        }
    }
}
