using Ringline.Engine.Analytics;
using Ringline.Engine.Audio;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Core;

/// <summary>What a host hands the runtime: where to log, the store, the settings, the input source, the scenes and a seed.</summary>
public sealed class RuntimeOptions
{
    public Log? Log { get; init; }
    public IKeyValueStore? Store { get; init; }

    /// <summary>The player's settings; in-memory ones when absent.</summary>
    public SettingsFile? Settings { get; init; }
    public InputSource? Input { get; init; }
    public SceneCatalog? Scenes { get; init; }
    public int? Seed { get; init; }

    /// <summary>Where analytics events go; an in-memory outbox when absent.</summary>
    public AnalyticsOutbox? Analytics { get; init; }

    /// <summary>The game's sounds; none when absent (plays are still recorded when asked).</summary>
    public SoundBank? Sounds { get; init; }

    /// <summary>Where the young generation is collected; the runtime's own collector when absent.</summary>
    public GarbageTiming? Memory { get; init; }
}
