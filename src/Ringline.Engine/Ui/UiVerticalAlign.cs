namespace Ringline.Engine.Ui;

/// <summary>Where a label's block of lines sits between the top and bottom of its rectangle.</summary>
public enum UiVerticalAlign : byte
{
    Top,
    Middle,
    Bottom,
}
