using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>The practice HUD: the money label, the three upgrade buttons, the stamina and ink bars and the tap tutorial.</summary>
public sealed class practiceCanvas : Behaviour
{
    public static practiceCanvas? instance;

    /// <summary>Money pop-ups are shown on this canvas.</summary>
    public UiCanvas canvas = null!;
    public UiLabel MoneyText = null!;

    // Upgrade buttons; code only switches them interactable or not.
    public UiButton ink = null!;
    public UiButton stamina = null!;
    public UiButton money = null!;

    public UiImage staminaFill = null!;
    public UiImage inkFill = null!;

    /// <summary>The ink bar's player, with the state "inkBarBounce".</summary>
    public AnimationPlayer inkBarAnimator = null!;

    /// <summary>Hidden in the scene until the first visit shows it.</summary>
    public SceneObject TapTutorial = null!;

    private Action<UiButton>? _refused;

    protected override void OnCreate()
    {
        instance = this;
        // A greyed-out upgrade takes no click, but the press still gets its answer.
        _refused = OnRefusedPress;
        Runtime.Ui.ClickRefused += _refused;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
        Runtime.Ui.ClickRefused -= _refused;
    }

    private void OnRefusedPress(UiButton button)
    {
        if (button == ink || button == stamina || button == money) refuseUpgrade(button);
    }

    public void setMoneyText(int money) => MoneyText.ShowNumber(money);

    /// <summary>
    /// The one place an upgrade that the balance does not buy is refused, whether its button was pressed while
    /// greyed out or a purchase found the money short: the button shakes and says "NOT ENOUGH COINS".
    /// </summary>
    public void refuseUpgrade(UiButton button)
    {
        Refusals++;
        button.GetBehaviour<UpgradeRefusal>()?.Refuse();
        Audio.Play(SoundCue.NotEnoughCoins);
    }

    /// <summary>Upgrades refused in this visit.</summary>
    public int Refusals { get; private set; }
}
