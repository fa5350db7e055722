namespace Ringline.Engine.Ui;

/// <summary>Which way a slider's value grows on the screen.</summary>
public enum UiSliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
