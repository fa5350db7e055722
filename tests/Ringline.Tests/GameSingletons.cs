// The game's managers keep one static instance each (gameManager.Instance, practiceManager.instance and the
// like), so the tests that build scenes in this process share one collection and run one at a time. Tests that
// only start the program as a child process share nothing in this process and run side by side.
namespace Ringline.Tests;

[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "scenes built in this process";
}

/// <summary>
/// Tests that measure a window's frames in real time: they run alone, after the others, so that the child
/// processes running side by side do not slow the frames they count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeFrames
{
    public const string Name = "frames measured in real time";
}
