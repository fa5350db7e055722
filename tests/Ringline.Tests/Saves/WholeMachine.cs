namespace Ringline.Tests.Saves;

/// <summary>
/// Tests that keep every core busy with child programs: they run alone, so that they neither slow nor are slowed
/// by the tests that time a window's frames or a killed writer.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeMachine
{
    public const string Name = "every core busy with child programs";
}
