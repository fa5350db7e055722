namespace Ringline.Engine.Ui;

/// <summary>The outline an image without a picture is filled in.</summary>
public enum UiImageShape : byte
{
    Rectangle,
    /// <summary>A rectangle whose corners are rounded by <see cref="UiImage.CornerRadius"/>.</summary>
    RoundedRectangle,
    /// <summary>The ellipse inside the rectangle (a circle when the rectangle is square).</summary>
    Ellipse,
}
