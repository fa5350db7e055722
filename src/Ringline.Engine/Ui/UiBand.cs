namespace Ringline.Engine.Ui;

/// <summary>Which bar of the screen an element belongs to, for keeping world-anchored elements clear of it.</summary>
public enum UiBand : byte
{
    None,
    Top,
    Bottom,
}
