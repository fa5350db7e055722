using BenchmarkDotNet.Attributes;
using Ringline.Engine.Audio;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Game;

namespace Ringline.Bench.Audio;

/// <summary>
/// What asking for a sound costs the game thread (budget: 2 µs and nothing allocated), with a mixer thread
/// rendering all the while as the device's thread does.
/// </summary>
[MemoryDiagnoser]
public class SoundPlayBenchmark
{
    private AudioSystem _audio = null!;
    private Sound _blow = null!;
    private Thread _renderer = null!;
    private volatile bool _stop;

    [GlobalSetup]
    public void Setup()
    {
        var bank = GameSounds.CreateBank();
        bank.Synthesize();
        _audio = new AudioSystem(bank, new GameTime(), Log.InMemory());
        _audio.Connect();
        _blow = bank.Find(SoundCue.Blow)!;
        var mixer = _audio.Mixer;
        _renderer = new Thread(() =>
        {
            var buffer = new short[256 * AudioMixer.Channels];
            while (!_stop) mixer.Render(buffer);
        }) { IsBackground = true };
        _renderer.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _renderer.Join();
    }

    /// <summary>A blow by name, as behaviours ask for it.</summary>
    [Benchmark]
    public void PlayByName() => _audio.Play(SoundCue.Blow, 0.9f, pan: 0.2f);

    [Benchmark]
    public void PlaySound() => _audio.Play(_blow, 0.9f);

    [Benchmark]
    public void MoveLoop() => _audio.SetLoop(new LoopHandle(7), 0.5f, 1f, 0.1f);
}
