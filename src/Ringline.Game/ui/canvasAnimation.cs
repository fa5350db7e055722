using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Tweening;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// Pops the countdown and end-of-round banners in with a bounce, and with the fight banner slides the two
/// fighters' bars into place and bounces the emblem between them.
/// </summary>
public sealed class canvasAnimation : Behaviour
{
    public static canvasAnimation? instance;

    public SceneObject playerBar = null!;
    public SceneObject EnemyBar = null!;
    public SceneObject VSObject = null!;
    public float playerXPos;
    public float EnemyXPos;
    public SceneObject Round1 = null!;
    public SceneObject Round2 = null!;
    public SceneObject finalRound = null!;
    public SceneObject KO = null!;
    public SceneObject Ready = null!;
    public SceneObject Fight = null!;
    public SceneObject Defeat = null!;
    public SceneObject NoInk = null!;
    public SceneObject continueObj = null!;
    public SceneObject BttObj = null!;

    private static readonly Vector3 PopStartScale = new(7f, 7f, 7f);

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Hides every banner, then shows the one for step <paramref name="i"/> of the round.</summary>
    public void showRoundUI(int i)
    {
        Round1.SetActive(false);
        Round2.SetActive(false);
        finalRound.SetActive(false);
        Ready.SetActive(false);
        Fight.SetActive(false);
        KO.SetActive(false);
        Defeat.SetActive(false);
        NoInk.SetActive(false);
        switch (i)
        {
            case 1:
                showRound();
                break;
            case 4:
                BounceAnim(Ready);
                break;
            case 5:
                BounceAnim(Fight);
                playerEnemyBarAnimation();
                break;
            case 6:
                BounceAnim(KO);
                continueObj.SetActive(true);
                BttObj.SetActive(false);
                break;
            case 8:
                BounceAnim(Defeat);
                continueObj.SetActive(true);
                BttObj.SetActive(false);
                break;
            case 9:
                BounceAnim(NoInk);
                continueObj.SetActive(false);
                BttObj.SetActive(true);
                break;
        }
    }

    /// <summary>Shows the object and pops it in from seven times its size, at full speed even in slow motion.</summary>
    public void BounceAnim(SceneObject _BounceObj)
    {
        _BounceObj.SetActive(true);
        Transform t = _BounceObj.Transform;
        t.LocalScale = PopStartScale;
        Tweens.Scale(t, Vector3.One, 0.5f).SetEase(Ease.OutBounce).SetIgnoreTimeScale()
            .OnComplete(() => t.LocalScale = Vector3.One);
    }

    /// <summary>Slides the fighters' bars in from the sides and pops the emblem between them.</summary>
    public void playerEnemyBarAnimation()
    {
        var player = playerBar.GetBehaviour<UiRect>()!;
        player.AnchoredPosition = new Vector2(-246f, -52f);
        Tweens.AnchoredPositionX(player, playerXPos, 0.5f).SetEase(Ease.OutBounce);

        var enemy = EnemyBar.GetBehaviour<UiRect>()!;
        enemy.AnchoredPosition = new Vector2(178f, -52f);
        Tweens.AnchoredPositionX(enemy, EnemyXPos, 0.5f).SetEase(Ease.OutBounce);

        Transform vs = VSObject.Transform;
        vs.LocalScale = PopStartScale;
        Tweens.Scale(vs, Vector3.One, 0.5f).SetEase(Ease.OutBounce).OnComplete(() => vs.LocalScale = Vector3.One);
    }

    private void showRound()
    {
        var rounds = RoundManager.instance;
        if (rounds == null) return;
        switch (rounds.Round)
        {
            case 1: BounceAnim(Round1); break;
            case 2: BounceAnim(Round2); break;
            case 3: BounceAnim(finalRound); break;
        }
    }
}
