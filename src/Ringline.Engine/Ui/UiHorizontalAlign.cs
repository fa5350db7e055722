namespace Ringline.Engine.Ui;

/// <summary>Where a label's lines sit across its rectangle.</summary>
public enum UiHorizontalAlign : byte
{
    Left,
    Center,
    Right,
}
