using Ringline.Engine.Animation;

namespace Ringline.Game;

/// <summary>A marker on a throwing state; it does nothing itself.</summary>
public sealed class Throw : StateHook
{
}
