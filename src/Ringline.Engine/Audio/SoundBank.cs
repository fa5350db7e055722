using System.Diagnostics;

namespace Ringline.Engine.Audio;

/// <summary>
/// Every sound of the game by name. Declared from recipes at once (so plays can be looked up and recorded from the
/// first frame), synthesised once, on a thread of its own at start-up, and kept for the whole run.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;

    private readonly Sound[] _sounds;
    private readonly Dictionary<string, Sound> _byName = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim _ready = new(false);
    private int _started;

    public SoundBank(IEnumerable<SoundRecipe> recipes)
    {
        var order = new List<string>();
        var variants = new Dictionary<string, List<SoundRecipe>>(StringComparer.Ordinal);
        foreach (var recipe in recipes)
        {
            if (!variants.TryGetValue(recipe.Name, out var list))
            {
                variants[recipe.Name] = list = new List<SoundRecipe>();
                order.Add(recipe.Name);
            }
            list.Add(recipe);
        }
        _sounds = new Sound[order.Count];
        for (int i = 0; i < order.Count; i++)
        {
            var sound = new Sound(i, variants[order[i]].ToArray());
            _sounds[i] = sound;
            _byName[sound.Name] = sound;
        }
        if (_sounds.Length == 0) _ready.Set();
    }

    /// <summary>A bank with no sounds: every play is recorded and nothing sounds.</summary>
    public static SoundBank Empty() => new(Array.Empty<SoundRecipe>());

    public IReadOnlyList<Sound> Sounds => _sounds;

    public Sound? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>True once every sound has its samples.</summary>
    public bool IsReady => _ready.IsSet;

    /// <summary>Wall-clock milliseconds the synthesis took on its one thread; 0 before it ended.</summary>
    public double SynthesisMilliseconds { get; private set; }

    /// <summary>Total samples synthesised.</summary>
    public long SynthesisedSamples { get; private set; }

    /// <summary>Synthesises every sound on the calling thread (once; a second call waits for the first).</summary>
    public void Synthesize()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            _ready.Wait();
            return;
        }
        Run();
    }

    /// <summary>Synthesises on a background thread; <see cref="WaitUntilReady"/> waits for it.</summary>
    public void StartSynthesis()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var thread = new Thread(Run) { IsBackground = true, Name = "sound synthesis", Priority = ThreadPriority.AboveNormal };
        thread.Start();
    }

    public bool WaitUntilReady(TimeSpan timeout) => _ready.Wait(timeout);

    private void Run()
    {
        long started = Stopwatch.GetTimestamp();
        long samples = 0;
        foreach (var sound in _sounds)
        {
            var clips = new SoundClip[sound.VariantCount];
            for (int v = 0; v < clips.Length; v++)
            {
                clips[v] = SoundSynthesizer.Render(sound.Variants[v], SampleRate);
                samples += clips[v].Samples.Length;
            }
            sound.SetClips(clips);
        }
        SynthesisedSamples = samples;
        SynthesisMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _ready.Set();
    }
}
