namespace Ringline.Engine.Animation;

/// <summary>How a layer's pose combines with the layers below it.</summary>
public enum LayerBlending
{
    /// <summary>The layer's pose replaces the pose below, by the layer's weight, on the bones the layer animates.</summary>
    Override,

    /// <summary>The layer's difference from the rest pose is added on top of the pose below, by the layer's weight.</summary>
    Additive,
}
