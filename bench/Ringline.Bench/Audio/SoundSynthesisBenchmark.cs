using BenchmarkDotNet.Attributes;
using Ringline.Engine.Audio;
using Ringline.Game;

namespace Ringline.Bench.Audio;

/// <summary>
/// Making the game's whole sound set from its recipes on one thread, as the program does at start-up (budget:
/// 150 ms). The program's own figure, which includes the first-run compilation, is its --bench "audio_synthesis_ms".
/// </summary>
[MemoryDiagnoser]
public class SoundSynthesisBenchmark
{
    [Benchmark]
    public long SynthesiseWholeSet()
    {
        var bank = GameSounds.CreateBank();
        bank.Synthesize();
        return bank.SynthesisedSamples;
    }
}
