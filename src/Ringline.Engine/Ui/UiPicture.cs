namespace Ringline.Engine.Ui;

/// <summary>
/// A picture an image shows: the name of a texture asset (for example "ui/glove.png") that the renderer
/// loads once and draws stretched over the image's rectangle, tinted by the image's colour.
/// </summary>
public sealed record UiPicture(string Name)
{
    public override string ToString() => Name;
}
