using BenchmarkDotNet.Attributes;
using Ringline.Engine.Audio;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Game;

namespace Ringline.Bench.Audio;

/// <summary>
/// The mixer's thread during a fight: one second of sound with the music, the crowd, the scribble and a steady
/// stream of blows, whooshes and pickups. A second of sound in under 50 ms keeps the thread under 5% of one core.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmark
{
    private const int Block = 512;
    private AudioSystem _audio = null!;
    private readonly short[] _buffer = new short[Block * AudioMixer.Channels];

    [GlobalSetup]
    public void Setup()
    {
        var bank = GameSounds.CreateBank();
        bank.Synthesize();
        _audio = new AudioSystem(bank, new GameTime(), Log.InMemory());
        _audio.Connect();
        _audio.PlayMusic(SoundCue.FightMusic);
        _audio.StartLoop(SoundCue.CrowdBed, 0.9f);
        _audio.StartLoop(SoundCue.Scribble, 0.6f);
    }

    [Benchmark]
    public void MixOneSecondOfFight()
    {
        int blocks = AudioMixer.SampleRate / Block;
        for (int i = 0; i < blocks; i++)
        {
            // About twelve one-shots a second, more than a heated exchange has.
            if (i % 7 == 0) _audio.Play(SoundCue.Blow);
            if (i % 7 == 3) _audio.Play(SoundCue.Whoosh);
            if (i % 20 == 10) _audio.Play(SoundCue.PickupPositive);
            _audio.Mixer.Render(_buffer);
        }
    }
}
