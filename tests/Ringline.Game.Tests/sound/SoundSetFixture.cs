using Ringline.Engine.Audio;

namespace Ringline.Game.Tests.sound;

/// <summary>Every sound of the game's set, synthesised once for the class.</summary>
public sealed class SoundSetFixture
{
    public SoundSetFixture()
    {
        Bank = GameSounds.CreateBank();
        Bank.Synthesize();
    }

    public SoundBank Bank { get; }
}
