using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Analytics;

/// <summary>
/// Where analytics events are uploaded and how hard the uploader tries. The endpoint and its token come
/// from settings (<see cref="Load"/>), never from code; the rest has sound defaults that tests shorten.
/// </summary>
public sealed class AnalyticsOptions
{
    /// <summary>Setting (environment variable or key in the data folder's settings.json) naming the collector URL.</summary>
    public const string EndpointSetting = "RINGLINE_ANALYTICS_URL";

    /// <summary>Setting holding the collector's token, sent only as "Authorization: Bearer ...".</summary>
    public const string TokenSetting = "RINGLINE_ANALYTICS_TOKEN";

    public const string SettingsFileName = SettingsFile.FileName;

    /// <summary>The most events one upload carries.</summary>
    public const int MaxBatchSize = 100;

    /// <summary>The most events the outbox keeps; past that the oldest are dropped.</summary>
    public const int DefaultCapacity = 10_000;

    /// <summary>The collector; null keeps every event in the outbox.</summary>
    public Uri? Endpoint { get; init; }

    /// <summary>The collector's bearer token, if it wants one. Never logged, never part of <see cref="ToString"/>.</summary>
    public string? Token { get; init; }

    /// <summary>Wait after the first failed upload (or failed disk write); doubles per failure, with jitter.</summary>
    public TimeSpan BackoffBase { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two tries.</summary>
    public TimeSpan BackoffMax { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>How long one upload may take before it counts as failed (and is tried again).</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public int BatchSize { get; init; } = MaxBatchSize;

    /// <summary>
    /// How often the writer thread commits newly sent events to disk: the most a killed process can lose,
    /// less one commit. Shorter costs more idle wake-ups.
    /// </summary>
    public TimeSpan WriteInterval { get; init; } = TimeSpan.FromMilliseconds(2);

    public int Capacity { get; init; } = DefaultCapacity;

    /// <summary>The clock for event times and for the waits between tries.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Source of the backoff jitter.</summary>
    public Random Jitter { get; init; } = Random.Shared;

    /// <summary>
    /// Reads the endpoint and token: the environment wins over settings.json in <paramref name="dataFolder"/>.
    /// A bad setting is reported in the log (without its value, which may hold a secret) and leaves uploads off.
    /// </summary>
    public static AnalyticsOptions Load(string dataFolder, Log log, Func<string, string?>? environment = null)
    {
        using var settings = SettingsFile.Read(Path.Combine(dataFolder, SettingsFileName), log);
        return Load(settings, log, environment);
    }

    /// <summary>Reads the endpoint and token from the game's settings, as they were read from settings.json; the environment wins.</summary>
    public static AnalyticsOptions Load(SettingsFile settings, Log log, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // Both keys are looked at in the file whatever the environment says, so a bad one is always reported.
        string? fileUrl = FromFile(settings, EndpointSetting, log);
        string? fileToken = FromFile(settings, TokenSetting, log);
        string? Setting(string key, string? fromFile)
        {
            string? value = environment(key);
            if (string.IsNullOrWhiteSpace(value)) value = fromFile;
            return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
        }

        Uri? endpoint = null;
        string? url = Setting(EndpointSetting, fileUrl);
        if (url != null)
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var parsed) && (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
                endpoint = parsed;
            else
                log.Warning($"{EndpointSetting} is not an absolute http or https URL; analytics events stay in the outbox");
        }

        string? token = Setting(TokenSetting, fileToken);
        if (token != null && !IsHeaderSafe(token))
        {
            log.Warning($"{TokenSetting} contains spaces or control characters; analytics uploads are off and events stay in the outbox");
            endpoint = null;
            token = null;
        }
        return new AnalyticsOptions { Endpoint = endpoint, Token = token };
    }

    private static string? FromFile(SettingsFile settings, string key, Log log)
    {
        if (settings.TryGetString(key, out var value, out bool present)) return value;
        if (present) log.Warning($"{settings.FilePath ?? SettingsFile.FileName}: {key} must be a text value; ignored");
        return null;
    }

    private static bool IsHeaderSafe(string token)
    {
        foreach (char c in token)
            if (c <= ' ' || c >= 0x7F) return false;
        return true;
    }

    /// <summary>The endpoint as it may appear in a log line: no user info, no query.</summary>
    internal static string Describe(Uri endpoint) =>
        endpoint.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    public override string ToString() =>
        $"endpoint {(Endpoint == null ? "none" : Describe(Endpoint))}, token {(Token == null ? "none" : "set")}, " +
        $"backoff {BackoffBase.TotalSeconds:0.###} s to {BackoffMax.TotalSeconds:0.###} s, batch {BatchSize}, capacity {Capacity}";
}
