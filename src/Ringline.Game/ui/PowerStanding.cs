using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// Tells the player who is stronger before the blows start, since power alone decides every blow: whenever the
/// two boxers are near enough that contact may follow (and while they trade blows) each power badge gets a
/// frame coloured for ahead, level or behind, and the first few times they close in a short hint over the
/// player's boxer says what to do about it. The hint is an ordinary world-anchored interface element.
/// </summary>
public sealed class PowerStanding : Behaviour
{
    public const string StrongerHint = "STRONGER: GO!";
    public const string WeakerHint = "GRAB A BLOCK FIRST";

    public static readonly Vector4 AheadColor = new(0.25f, 0.92f, 0.35f, 1f);
    public static readonly Vector4 LevelColor = new(1f, 0.80f, 0.20f, 1f);
    public static readonly Vector4 BehindColor = new(0.95f, 0.22f, 0.18f, 1f);

    public UiImage playerFrame = null!;
    public UiImage enemyFrame = null!;
    public UiRect hint = null!;
    public UiLabel hintLabel = null!;
    public playerState playerStatus = null!;
    public enemyManager opponent = null!;

    /// <summary>Distance between the boxers at which contact may follow.</summary>
    public float contactRange = 3.2f;

    /// <summary>How many approaches ever get the hint.</summary>
    public int hintTimes = 3;

    /// <summary>The world point the player's power badge follows: the hint is anchored there too, lifted over the badge.</summary>
    public SceneObject hintAnchor = null!;

    /// <summary>Interface units the hint sits above its anchor, clear of the badge.</summary>
    public float hintLift = 66f;

    private bool _approaching;

    protected override void OnFirstFrame()
    {
        playerFrame.SceneObject.SetActive(false);
        enemyFrame.SceneObject.SetActive(false);
        hint.SceneObject.SetActive(false);
    }

    /// <summary>The colour a badge's frame shows for a boxer with <paramref name="mine"/> power against <paramref name="theirs"/>.</summary>
    public static Vector4 ColorFor(int mine, int theirs) => mine > theirs ? AheadColor : mine == theirs ? LevelColor : BehindColor;

    protected override void OnLateFrame()
    {
        var match = gameManager.Instance;
        if (match == null) return;
        bool exchange = playerStatus.PlayerState == playerState.pState.attack || opponent.enemyStates == enemyManager.eStates.attack;
        Vector3 p = match.player.Transform.Position, e = match.enemy.Transform.Position;
        float dx = p.X - e.X, dz = p.Z - e.Z;
        bool near = match.startGame && !match.EndGame && dx * dx + dz * dz < contactRange * contactRange;

        SetActive(playerFrame.SceneObject, near);
        SetActive(enemyFrame.SceneObject, near);
        if (near)
        {
            playerFrame.Color = ColorFor(match.playerScore, match.enemyScore);
            enemyFrame.Color = ColorFor(match.enemyScore, match.playerScore);
        }

        bool approaching = near && !exchange;
        if (approaching && !_approaching)
        {
            int shown = Store.Read(SavedProgress.PowerHintShown);
            if (shown < hintTimes)
            {
                Store.Write(SavedProgress.PowerHintShown, shown + 1);
                hint.SceneObject.SetActive(true);
            }
        }
        else if (!approaching && _approaching)
        {
            hint.SceneObject.SetActive(false);
        }
        _approaching = approaching;

        if (hint.SceneObject.ActiveSelf)
        {
            hintLabel.Text = match.playerScore > match.enemyScore ? StrongerHint : WeakerHint;
            hintLabel.Color = match.playerScore > match.enemyScore ? AheadColor : match.playerScore == match.enemyScore ? LevelColor : BehindColor;
            var camera = Runtime.Rendering.MainCamera;
            Vector3 anchor = hintAnchor.Transform.Position;
            if (camera != null && camera.IsInFront(anchor))
            {
                Vector3 s = camera.WorldToScreenPoint(anchor);
                hint.SetScreenPosition(new Vector2(s.X, s.Y));
                hint.AnchoredPosition += new Vector2(0f, hintLift);
            }
        }
    }

    private static void SetActive(SceneObject o, bool on)
    {
        if (o.ActiveSelf != on) o.SetActive(on);
    }
}
