namespace Ringline.Engine.Ui;

/// <summary>What a draw-list entry asks the renderer to draw.</summary>
public enum UiDrawKind
{
    Image,
    Label,
    /// <summary>The ring around the control that has the keyboard and gamepad focus, over it and its contents.</summary>
    Focus,
}
