namespace Ringline.Engine.Ui;

/// <summary>How an image shows only part of itself according to its fill amount.</summary>
public enum UiFillMethod : byte
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,
    /// <summary>A band from the left or right edge (<see cref="UiFillOrigin.Left"/> or <see cref="UiFillOrigin.Right"/>).</summary>
    Horizontal,
    /// <summary>A band from the bottom or top edge (<see cref="UiFillOrigin.Bottom"/> or <see cref="UiFillOrigin.Top"/>).</summary>
    Vertical,
    /// <summary>A pie slice around the centre, starting at the origin's side and turning clockwise or not.</summary>
    Radial360,
}
