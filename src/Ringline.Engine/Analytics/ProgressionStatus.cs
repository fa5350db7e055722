namespace Ringline.Engine.Analytics;

/// <summary>How far the player got with a progression (a level): the values the game-analytics collector expects.</summary>
public enum ProgressionStatus
{
    Start = 1,
    Complete = 2,
    Fail = 3,
}
