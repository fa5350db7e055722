using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Holds a reference to the opponent; it has no frame work of its own.</summary>
public sealed class playerMovement : Behaviour
{
    public SceneObject? Enemy;
}
