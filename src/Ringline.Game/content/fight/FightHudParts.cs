using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game.Content.Fight;

/// <summary>What <see cref="FightHud.Build"/> made that the rest of the fight scene is wired to.</summary>
public sealed class FightHudParts
{
    public required UiCanvas Canvas { get; init; }
    public required canvasManager Manager { get; init; }
    public required canvasAnimation Animation { get; init; }

    /// <summary>The full-screen drawing surface, under everything else.</summary>
    public required UiPointerEvents DrawSurface { get; init; }

    public required UiButton StartButton { get; init; }

    /// <summary>Pauses the fight (Esc does the same).</summary>
    public required UiButton PauseButton { get; init; }
    public required UiButton NextRoundButton { get; init; }
    public required UiButton WinButton { get; init; }
    public required UiButton LossButton { get; init; }
    public required UiButton RewardNextButton { get; init; }

    /// <summary>The out-of-ink banner's control: off to the practice to earn ink.</summary>
    public required UiButton GetInkButton { get; init; }

    /// <summary>The offers of more ink before the countdown and on the round's and the level's panels: to the practice.</summary>
    public required UiButton[] MoreInkButtons { get; init; }

    /// <summary>Shows those offers while the ink is out; its ink bar is set by the scene.</summary>
    public required OutOfInkOffer InkOffer { get; init; }

    public required UiLabel PlayerPowerText { get; init; }
    public required UiLabel EnemyPowerText { get; init; }
    public required UiImage PlayerInkFill { get; init; }
    public required UiImage EnemyInkFill { get; init; }
    public required AnimationPlayer InkBarAnimator { get; init; }
    public required InkReadout InkReadout { get; init; }

    /// <summary>The frames behind the power badges that show ahead, level or behind.</summary>
    public required UiImage PlayerStanding { get; init; }
    public required UiImage EnemyStanding { get; init; }
    public required UiRect PowerHint { get; init; }
    public required UiLabel PowerHintLabel { get; init; }
    public required BlowPopups BlowPopups { get; init; }

    public required SceneObject MoveTutorial { get; init; }
    public required SceneObject CollectTutorial { get; init; }

    public required SceneObject[] PlayerTicks { get; init; }
    public required SceneObject[] EnemyTicks { get; init; }
    public required SceneObject[] PlayerTicksRound { get; init; }
    public required SceneObject[] EnemyTicksRound { get; init; }
}
