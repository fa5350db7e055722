using System.Diagnostics;

namespace Ringline.Engine.Audio;

/// <summary>
/// Every sound of the game by name. Declared from recipes at once (so plays can be looked up and recorded from the
/// first frame), synthesised once, on threads of their own at start-up, and kept for the whole run.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = 44100;

    private readonly Sound[] _sounds;
    private readonly Dictionary<string, Sound> _byName = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim _ready = new(false);
    // Threads that synthesise at once at most: beyond this the longest clips set the time.
    private const int MaxWorkers = 4;

    private int _started;
    private SoundClip[][] _clips = [];
    private (int Sound, int Variant)[] _work = [];
    private int _nextWork;
    private int[] _variantsLeft = [];
    private int _clipsLeft;
    private long _samples;
    private long _synthesisStarted;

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

    /// <summary>Wall-clock milliseconds the synthesis took, from its start to its last clip; 0 before it ended.</summary>
    public double SynthesisMilliseconds { get; private set; }

    /// <summary>Total samples synthesised.</summary>
    public long SynthesisedSamples => Interlocked.Read(ref _samples);

    /// <summary>Synthesises every sound on the calling thread (once; a second call waits for the first).</summary>
    public void Synthesize()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0)
        {
            _ready.Wait();
            return;
        }
        Prepare();
        Work();
    }

    /// <summary>
    /// Synthesises on background threads, a few at once on a machine with the cores for it (each clip is rendered
    /// whole by one of them, so the samples are the same however many there are); <see cref="WaitUntilReady"/>
    /// waits for them.
    /// </summary>
    public void StartSynthesis()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, MaxWorkers);
        // The first thread lists the work and starts the others, so the caller goes on at once.
        StartWorker(() =>
        {
            Prepare();
            for (int i = 1; i < workers; i++) StartWorker(Work);
            Work();
        });
    }

    private static void StartWorker(ThreadStart work) =>
        new Thread(work) { IsBackground = true, Name = "sound synthesis", Priority = ThreadPriority.AboveNormal }.Start();

    public bool WaitUntilReady(TimeSpan timeout) => _ready.Wait(timeout);

    // The clips to render, longest first, so the long ones start at once and the short ones fill in after them.
    private void Prepare()
    {
        _synthesisStarted = Stopwatch.GetTimestamp();
        _clips = new SoundClip[_sounds.Length][];
        _variantsLeft = new int[_sounds.Length];
        var work = new List<(int Sound, int Variant)>();
        for (int i = 0; i < _sounds.Length; i++)
        {
            _clips[i] = new SoundClip[_sounds[i].VariantCount];
            _variantsLeft[i] = _clips[i].Length;
            for (int v = 0; v < _clips[i].Length; v++) work.Add((i, v));
        }
        work.Sort((a, b) => Cost(_sounds[b.Sound].Variants[b.Variant]).CompareTo(Cost(_sounds[a.Sound].Variants[a.Variant])));
        _work = work.ToArray();
        _clipsLeft = _work.Length;
    }

    // Samples the recipe's layers render: what synthesis time goes with.
    private static double Cost(SoundRecipe recipe)
    {
        double cost = 0;
        foreach (var layer in recipe.Layers) cost += layer.Length;
        return cost;
    }

    private void Work()
    {
        int item;
        while ((item = Interlocked.Increment(ref _nextWork) - 1) < _work.Length)
        {
            var (soundIndex, variant) = _work[item];
            var sound = _sounds[soundIndex];
            var clip = SoundSynthesizer.Render(sound.Variants[variant], SampleRate);
            Interlocked.Add(ref _samples, clip.Samples.Length);
            _clips[soundIndex][variant] = clip;
            // A sound plays as soon as all its variants are there, even while others are still being made.
            if (Interlocked.Decrement(ref _variantsLeft[soundIndex]) == 0) sound.SetClips(_clips[soundIndex]);
            if (Interlocked.Decrement(ref _clipsLeft) != 0) continue;
            SynthesisMilliseconds = Stopwatch.GetElapsedTime(_synthesisStarted).TotalMilliseconds;
            _ready.Set();
        }
    }
}
