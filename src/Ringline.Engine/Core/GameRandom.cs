namespace Ringline.Engine.Core;

/// <summary>
/// The one uniform random generator of the game. The game never seeds it; the host may, so that a run
/// with scripted input repeats exactly. Both ends of every range are included.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed.HasValue ? new Random(seed.Value) : new Random();

    /// <summary>Restarts the sequence from a seed (host only).</summary>
    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (float)(_random.NextInt64(0, (1L << 24) + 1) / (double)(1L << 24));

    /// <summary>A float in [a, b], both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A whole number uniform over m .. n, both included (n below m gives m).</summary>
    public int Range(int m, int n)
    {
        if (n <= m) return m;
        return (int)_random.NextInt64(m, (long)n + 1);
    }
}
