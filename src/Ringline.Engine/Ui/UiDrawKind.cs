namespace Ringline.Engine.Ui;

/// <summary>What a draw-list entry asks the renderer to draw.</summary>
public enum UiDrawKind
{
    Image,
    Label,
}
