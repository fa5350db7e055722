/*
 * Sells the income upgrade and keeps the pay per punch in step with its level. The first frame
 * loads level and price from the store and derives the pay, which is never stored itself. A
 * purchase then charges the price, raises and saves both values, and derives the pay again.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>The income upgrade: each level pays ten more money per landed punch.</summary>
public sealed class MoneySystem : Behaviour
{
    public int currentMoneyLevel;
    public UiLabel currentMoneyLevelText = null!;
    public int upgradeMoneyPrice;
    public UiLabel upgradeMoneyPriceText = null!;

    /// <summary>Added to the price by each purchase.</summary>
    public int upgradeMoneyPriceMultiplier;

    /// <summary>Money paid per landed punch: ten per level.</summary>
    public int perPunchMoney;

    public Template UpgradeEffect = null!;


    protected override void OnFirstFrame()
    {
        currentMoneyLevel = UpgradeLevels.Read(Store, SavedProgress.CurrentMoneyLevel, Log);
        currentMoneyLevelText.Text = DecimalText.Of(currentMoneyLevel);
        upgradeMoneyPrice = Store.Read(SavedProgress.UpgradeMoneyPrice);
        upgradeMoneyPriceText.Text = DecimalText.Of(upgradeMoneyPrice);
        // Level 3 pays 30; a level above 214,748,364 pays int.MaxValue, because the product
        // saturates.
        perPunchMoney = Saturating.Multiply(currentMoneyLevel, 10);
        checkIsUpgradable();
    }

    /// <summary>
    /// Also sets the button's interactable state as a side effect; a balance equal to the price is
    /// enough.
    /// </summary>
    public bool checkIsUpgradable()
    {
        bool affordable = practiceManager.instance!.Money >= upgradeMoneyPrice;
        practiceCanvas.instance!.money.Interactable = affordable;
        return affordable;
    }

    public void Upgrade()
    {
        if (!checkIsUpgradable())
        {
            practiceCanvas.instance!.refuseUpgrade(practiceCanvas.instance.money);
            return;
        }
        var manager = practiceManager.instance!;
        // Must come before the price is raised below, or the player would pay the next level's
        // price.
        manager.Spend(upgradeMoneyPrice);
        Audio.Play(SoundCue.Upgrade);

        currentMoneyLevel = Saturating.Add(currentMoneyLevel, 1);
        Store.Write(SavedProgress.CurrentMoneyLevel, currentMoneyLevel);
        currentMoneyLevelText.Text = DecimalText.Of(currentMoneyLevel);
        upgradeMoneyPrice = Saturating.Add(upgradeMoneyPrice, upgradeMoneyPriceMultiplier);
        Store.Write(SavedProgress.UpgradeMoneyPrice, upgradeMoneyPrice);
        upgradeMoneyPriceText.Text = DecimalText.Of(upgradeMoneyPrice);

        perPunchMoney = Saturating.Multiply(currentMoneyLevel, 10);
        EffectPools.Of(Runtime).Play(UpgradeEffect, manager.EffectPos.Position, Quaternion.Identity, null, 5f);
        // The check at the top used the old balance and price, so this runs last.
        manager.refreshUpgradeButtons();
    }
}
