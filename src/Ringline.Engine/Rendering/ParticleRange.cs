using Ringline.Engine.Core;

namespace Ringline.Engine.Rendering;

/// <summary>A value drawn uniformly from [Min, Max] for each new particle (a single value when both are equal).</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public ParticleRange(float value) : this(value, value)
    {
    }

    public float Pick(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);

    public static implicit operator ParticleRange(float value) => new(value);
}
