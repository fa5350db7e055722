using System.Numerics;

namespace Ringline.Engine.Ui;

/// <summary>
/// Where an image lies inside its object's rectangle when it does not cover all of it, in the terms of a
/// <see cref="UiRect"/> (anchors in the rectangle, pivot, offset, size added to the anchors' span) and laid out
/// exactly as a child rectangle of unit scale would be. It never changes, so one placement serves any number of
/// images, and every round.
/// </summary>
public sealed class UiPlacement
{
    public Vector2 AnchorMin { get; init; }
    public Vector2 AnchorMax { get; init; } = Vector2.One;
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; init; }
    public Vector2 SizeDelta { get; init; }

    /// <summary>The whole rectangle drawn in by <paramref name="margin"/> units on every side.</summary>
    public static UiPlacement Inset(float margin) => new() { SizeDelta = new Vector2(-2f * margin, -2f * margin) };
}
