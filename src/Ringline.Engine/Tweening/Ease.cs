namespace Ringline.Engine.Tweening;

/// <summary>Easing curves for tweens; <see cref="OutQuad"/> is the default.</summary>
public enum Ease
{
    OutQuad = 0,
    Linear,
    InQuad,
    InOutQuad,
    OutCubic,
    OutBack,
    OutBounce,
    InOutSine,
}
