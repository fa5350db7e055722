namespace Ringline.Engine.Animation;

/// <summary>
/// A controller asset bound once for every animation player whose channels stood the same way before: the bound
/// graph (read-only once made) and every target lookup its binding made, in order, with the channel each gave.
/// A player that makes the same lookups and gets the same channels takes the graph instead of building its own.
/// </summary>
internal sealed class SharedBinding
{
    public SharedBinding(BoundGraph graph, ChannelLookup[] lookups)
    {
        Graph = graph;
        Lookups = lookups;
    }

    public BoundGraph Graph { get; }

    public ChannelLookup[] Lookups { get; }

    /// <summary>Stands for the channels as they are once this binding is made: the key of the next one.</summary>
    public object LayoutAfter { get; } = new();
}
