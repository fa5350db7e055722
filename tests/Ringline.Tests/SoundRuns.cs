namespace Ringline.Tests;

/// <summary>
/// The program runs that play or write sound (a window, a minute of headless fight) take a core each; they run one
/// after another so that they do not crowd the window tests running beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SoundRuns
{
    public const string Name = "program runs with sound";
}
