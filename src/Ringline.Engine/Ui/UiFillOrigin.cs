namespace Ringline.Engine.Ui;

/// <summary>The side a fill starts from: left or right for horizontal fills, bottom or top for vertical ones, any for radial ones.</summary>
public enum UiFillOrigin : byte
{
    Left,
    Right,
    Bottom,
    Top,
}
