namespace Ringline.Engine.Animation;

/// <summary>What code asked a layer to do at the next animation stage.</summary>
internal enum LayerRequest
{
    None,
    Play,
    CrossFade,
}
