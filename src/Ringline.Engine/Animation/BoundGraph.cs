namespace Ringline.Engine.Animation;

/// <summary>A controller asset as one player runs it: every layer's states and from-any-state transitions, bound.</summary>
internal sealed class BoundGraph
{
    public BoundGraph(ControllerAsset asset, BoundState[][] states, BoundTransition[][] anyState, int maxClips)
    {
        Asset = asset;
        Graph = asset.Graph;
        States = states;
        AnyState = anyState;
        MaxClips = maxClips;
    }

    public ControllerAsset Asset { get; }
    public AnimationController Graph { get; }
    public BoundState[][] States { get; }
    public BoundTransition[][] AnyState { get; }

    /// <summary>The most clips any one state plays (room for blend weights).</summary>
    public int MaxClips { get; }
}
