using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Kept in the scenes for the social client; it has nothing to do.</summary>
public sealed class FacebookController : Behaviour
{
}
