namespace Ringline.Rendering;

/// <summary>How finely round shapes are tessellated: the most their outline may stray from a true curve on screen.</summary>
internal enum RenderQuality
{
    /// <summary>Up to 2 pixels: the fewest triangles, for slow machines.</summary>
    Low = 0,

    /// <summary>Up to 1 pixel.</summary>
    Medium = 1,

    /// <summary>Up to half a pixel: outlines read as smooth curves at any size.</summary>
    High = 2,
}
