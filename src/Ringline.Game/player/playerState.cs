using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>What the player's boxer is doing; the drawn path, the opponent, the power code and the hooks read and write it.</summary>
public sealed class playerState : Behaviour
{
    public enum pState
    {
        walk = 0,
        idle = 1,
        attack = 2,
        result = 3,
    }

    /// <summary>Set on the scene object; a fight must start in idle, since strokes are accepted only then.</summary>
    public pState PlayerState = pState.idle;
}
