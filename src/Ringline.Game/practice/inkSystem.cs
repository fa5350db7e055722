using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The ink upgrade and the practice ink bar: each landed punch adds five ink per level while the ink is below
/// the capacity, and the level sets the capacity. The ink and its capacity are stored for the fights.
/// </summary>
public sealed class inkSystem : Behaviour
{
    public int currentInkLevel;
    public UiLabel currentInkLevelText = null!;
    public int upgradeInkPrice;
    public UiLabel upgradeInkPriceText = null!;

    /// <summary>Added to the price by each purchase.</summary>
    public int upgradeInkPriceMultiplier;

    /// <summary>Ink paid per landed punch: five per level.</summary>
    public int perPunchInk;

    /// <summary>Ink capacity per upgrade level, the same on every visit and right after a purchase.</summary>
    public const int CapacityPerLevel = 300;

    public Template UpgradeEffect = null!;
    public float inkTotalCapacity;
    public float totalInkPresent;


    protected override void OnFirstFrame()
    {
        currentInkLevel = UpgradeLevels.Read(Store, SavedProgress.CurrentInkLevel, Log);
        currentInkLevelText.Text = DecimalText.Of(currentInkLevel);
        upgradeInkPrice = Store.Read(SavedProgress.UpgradeInkPrice);
        upgradeInkPriceText.Text = DecimalText.Of(upgradeInkPrice);
        perPunchInk = Saturating.Multiply(currentInkLevel, 10) / 2;
        inkTotalCapacity = currentInkLevel * (float)CapacityPerLevel;
        totalInkPresent = Saturating.Ink(Store.ReadFloat(SavedProgress.TotalInkPresent, currentInkLevel * 20f));
        StoreInk();
        increaseBar(totalInkPresent / inkTotalCapacity);
        checkIsUpgradable();
    }

    /// <summary>True while a paid punch still adds ink: below the capacity.</summary>
    public bool TakesInk => totalInkPresent < inkTotalCapacity;

    /// <summary>The ink of a paid punch; nothing once the ink has reached the capacity.</summary>
    public void addInTotalInk(float _amount)
    {
        if (!TakesInk) return;
        totalInkPresent += _amount;
        Audio.Play(SoundCue.InkGain);
        setInkBar();
    }

    /// <summary>Stores both ink values and shows them on the bar.</summary>
    public void setInkBar()
    {
        StoreInk();
        increaseBar(totalInkPresent / inkTotalCapacity);
    }

    /// <summary>Bounces the ink bar and slides its fill to <paramref name="_amo"/>.</summary>
    public void increaseBar(float _amo)
    {
        var hud = practiceCanvas.instance!;
        hud.inkBarAnimator.CrossFade("inkBarBounce", 0f, 0);
        Tweens.FillAmount(hud.inkFill, _amo, 0.1f);
    }

    public bool checkIsUpgradable()
    {
        bool affordable = practiceManager.instance!.Money >= upgradeInkPrice;
        practiceCanvas.instance!.ink.Interactable = affordable;
        return affordable;
    }

    public void Upgrade()
    {
        if (!checkIsUpgradable())
        {
            practiceCanvas.instance!.refuseUpgrade(practiceCanvas.instance.ink);
            return;
        }
        var manager = practiceManager.instance!;
        manager.Spend(upgradeInkPrice);
        Audio.Play(SoundCue.Upgrade);

        currentInkLevel = Saturating.Add(currentInkLevel, 1);
        Store.Write(SavedProgress.CurrentInkLevel, currentInkLevel);
        currentInkLevelText.Text = DecimalText.Of(currentInkLevel);
        upgradeInkPrice = Saturating.Add(upgradeInkPrice, upgradeInkPriceMultiplier);
        Store.Write(SavedProgress.UpgradeInkPrice, upgradeInkPrice);
        upgradeInkPriceText.Text = DecimalText.Of(upgradeInkPrice);

        perPunchInk = Saturating.Multiply(currentInkLevel, 10) / 2;
        // A purchase never lowers the capacity: it is what the next visit gives.
        inkTotalCapacity = currentInkLevel * (float)CapacityPerLevel;
        EffectPools.Of(Runtime).Play(UpgradeEffect, manager.EffectPos.Position, Quaternion.Identity, null, 5f);

        setInkBar();
        manager.refreshUpgradeButtons();
    }

    // The capacity always goes first: a fight that reads the pair never sees ink without its capacity.
    private void StoreInk()
    {
        Store.Write(SavedProgress.InkTotalCapacity, inkTotalCapacity);
        Store.Write(SavedProgress.TotalInkPresent, totalInkPresent);
    }
}
