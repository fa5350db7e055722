namespace Ringline.Game;

/// <summary>One round of a level: started, won by the player, won by the opponent.</summary>
public sealed class Rounds
{
    public bool Round;
    public bool player;
    public bool Enemy;
}
