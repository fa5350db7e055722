using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The practice scene's controller: the player's money and level, the tap tutorial, which punching bag is
/// shown, the pay for every landed punch, and leaving for the fight of the level.
/// </summary>
public sealed class practiceManager : Behaviour
{
    /// <summary>Fight scenes are build indices 1 to this; later levels replay one of them at random.</summary>
    public const int FightSceneCount = 5;

    public static practiceManager? instance;

    public int Money;
    public MoneySystem moneySystem = null!;
    public staminaSystem staminaSystem = null!;
    public inkSystem inkSystem = null!;

    /// <summary>Where upgrade effects appear.</summary>
    public Transform EffectPos = null!;

    /// <summary>The pop-up shown over each paid punch; it carries a <see cref="MoneyPopUp"/>.</summary>
    public Template MoneyPopUp = null!;

    /// <summary>The round tally that the next fight level must start without.</summary>
    public RoundSystemSO RoundSystemSO = null!;

    /// <summary>The bags: element 0 for levels 1 and 2, 1 for levels 3 and 4, 2 for level 5.</summary>
    public SceneObject[] AllPunchingBag = Array.Empty<SceneObject>();

    private int tapTut;
    private int onLevel;

    protected override void OnCreate()
    {
        instance = this;
        Money = Store.Read(SavedProgress.Money);
        onLevel = Store.Read(SavedProgress.OnLevel);
        tapTut = Store.Read(SavedProgress.TapTut);
        if (onLevel < 1)
        {
            Log.Warning($"stored level {onLevel} is below 1; level 1 is played");
            onLevel = 1;
        }
        showTapTut();
        if (onLevel > FightSceneCount) onLevel = Random.Range(1, FightSceneCount);
        setPunchingBag();
    }

    protected override void OnFirstFrame() => practiceCanvas.instance!.setMoneyText(Money);

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The build index of the fight scene the start control leads to (1 to 5).</summary>
    public int LevelToLoad => onLevel;

    /// <summary>Pays for a punch that landed, thrown with the hand <paramref name="t"/>.</summary>
    public void punchMoney(Transform t)
    {
        Money = Saturating.Add(Money, moneySystem.perPunchMoney);
        Audio.Play(SoundCue.Coin);
        var camera = Runtime.Rendering.MainCamera;
        Vector3 onScreen = camera != null ? camera.WorldToScreenPoint(t.Position) : Vector3.Zero;
        showMoneyPopUp(onScreen);
        practiceCanvas.instance!.setMoneyText(Money);
        Store.Write(SavedProgress.Money, Money);
        refreshUpgradeButtons();
    }

    /// <summary>Every upgrade button shows whether the balance buys it now (after a punch and after any purchase).</summary>
    public void refreshUpgradeButtons()
    {
        moneySystem.checkIsUpgradable();
        staminaSystem.checkIsUpgradable();
        inkSystem.checkIsUpgradable();
    }

    /// <summary>Takes a purchase's price: the balance, its label and the stored money.</summary>
    public void Spend(int price)
    {
        Money = Math.Max(Saturating.Subtract(Money, price), 0);
        practiceCanvas.instance!.setMoneyText(Money);
        Store.Write(SavedProgress.Money, Money);
    }

    /// <summary>Loads the fight of the level; the argument is there for the control that calls it and is not used.</summary>
    public void LoadLevel(int a) => Runtime.LoadScene(onLevel);

    /// <summary>Clears every round record so that the next fight level starts with no round played.</summary>
    public void ResetRoundSystem()
    {
        foreach (var record in RoundSystemSO.rounds)
        {
            record.Round = false;
            record.player = false;
            record.Enemy = false;
        }
    }

    private void showTapTut()
    {
        if (tapTut != 0) return;
        practiceCanvas.instance!.TapTutorial.SetActive(true);
        Store.Write(SavedProgress.TapTut, 1);
    }

    private void setPunchingBag()
    {
        foreach (var bag in AllPunchingBag) bag.SetActive(false);
        int shown = onLevel <= 2 ? 0 : onLevel <= 4 ? 1 : 2;
        AllPunchingBag[shown].SetActive(true);
    }

    /// <summary>Shows the pop-up at a screen point (pixels, y down) and pays the punch's ink.</summary>
    private void showMoneyPopUp(Vector3 pos)
    {
        var hud = practiceCanvas.instance!;
        var canvas = hud.canvas;
        // Kept with the effects across scenes: a visit to the practice builds no pop-up the last visit built.
        var popUp = EffectPools.Of(Runtime).Play(MoneyPopUp, Vector3.Zero, Quaternion.Identity, canvas.Transform, 3f);
        // Canvas units from the canvas's bottom left corner: the pop-up is anchored there.
        float scale = canvas.ScaleFactor;
        var rect = popUp.GetBehaviour<UiRect>()!;
        rect.SetAnchor(Vector2.Zero);
        rect.AnchoredPosition = new Vector2(pos.X / scale, (Runtime.Screen.Height - pos.Y) / scale);
        // At full ink the punch adds none, and the pop-up says so instead of showing a gain.
        var label = popUp.GetBehaviour<MoneyPopUp>()!;
        if (inkSystem.TakesInk) label.ShowGain(DecimalText.Of(inkSystem.perPunchInk));
        else label.ShowFull();
        inkSystem.addInTotalInk(inkSystem.perPunchInk);
    }
}
