using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The practice boxer's stamina: every tap costs half a point, a rest brings it back, and while less than a
/// third is left the boxer sweats and his skin glows red a little more with every tap. Also the stamina
/// upgrade, whose level sets the maximum (ten per level).
/// </summary>
public sealed class staminaSystem : Behaviour
{
    private const float TapCost = 0.5f;
    private const float RegainStep = 1f;
    private const float RegainInterval = 0.05f;

    public int currentStaminaLevel;
    public UiLabel currentStaminaLevelText = null!;
    public int upgradeStaminaPrice;
    public UiLabel upgradeStaminaPriceText = null!;

    /// <summary>Added to the price by each purchase.</summary>
    public int upgradeStaminaPriceMultiplier;

    public float totalStamina;

    /// <summary>Shown where the upgrade effects appear after a purchase.</summary>
    public Template UpgradeEffect = null!;

    /// <summary>The boxer's sweat.</summary>
    public ParticleSystem sweatEffect = null!;

    /// <summary>The boxer's skin, whose "_RimColor" is the red glow.</summary>
    public Material skinMat = null!;

    private float demoStamina;
    private int hit;
    private int ff;

    /// <summary>Stamina at a full bar: ten per upgrade level.</summary>
    public float MaximumStamina => demoStamina;

    protected override void OnFirstFrame()
    {
        currentStaminaLevel = UpgradeLevels.Read(Store, SavedProgress.CurrentStaminaLevel, Log);
        currentStaminaLevelText.Text = DecimalText.Of(currentStaminaLevel);
        upgradeStaminaPrice = Store.Read(SavedProgress.UpgradeStaminaPrice);
        upgradeStaminaPriceText.Text = DecimalText.Of(upgradeStaminaPrice);
        totalStamina = demoStamina = currentStaminaLevel * 10f;
        SetRimAlpha(0);
        checkIsUpgradable();
    }

    /// <summary>Enough stamina for a tap: at least one point.</summary>
    public bool staminaPercentTen() => !(totalStamina < 1f);

    /// <summary>Exhausted: less than a third of the maximum left.</summary>
    public bool staminaPercent() => totalStamina < demoStamina / 3f;

    public void ReduceStamina()
    {
        totalStamina -= TapCost;
        reduceStaminaBar(totalStamina / demoStamina);
    }

    /// <summary>Shows the fraction <paramref name="_amo"/> on the bar, and sweat and glow while exhausted.</summary>
    public void reduceStaminaBar(float _amo)
    {
        if (staminaPercent())
        {
            sweatEffect.Play();
            hit += 1;
            ff = Math.Clamp(50 * hit / currentStaminaLevel, 0, 255);
            SetRimAlpha(ff);
        }
        else
        {
            sweatEffect.Stop();
            hit = 0;
        }
        var fill = practiceCanvas.instance!.staminaFill;
        Tweens.FillAmount(fill, _amo, 0.1f);
    }

    /// <summary>Starts giving stamina back, one point every 0.05 s, until full or until the boxer punches again.</summary>
    public void increasingStamina() => increaseStamina();

    // One step of the regain; it schedules the next one itself. A chain of scheduled steps rather than a stepped
    // routine, because starting a routine builds objects and a rest comes every few seconds of play.
    public void increaseStamina()
    {
        if (!(demoStamina > totalStamina) || practice.instance!.BoxerMode == practice.mode.punching) return;
        ff = Math.Clamp(ff - 50 / currentStaminaLevel, 0, 255);
        SetRimAlpha(ff);
        totalStamina += RegainStep;
        reduceStaminaBar(totalStamina / demoStamina);
        Schedule(nameof(increaseStamina), RegainInterval);
    }

    /// <summary>Flashes the glow up to 155 in a tenth of a second.</summary>
    public void setRimColor() =>
        Tweens.Float(this, 0f, 155f, 0.1f, static (s, a) => s.SetRimAlpha((int)a));

    /// <summary>Fades the glow out over a second.</summary>
    public void setRimNormal() =>
        Tweens.Float(this, RimAlpha, 0f, 1f, static (s, a) => s.SetRimAlpha((int)a));

    public bool checkIsUpgradable()
    {
        bool affordable = practiceManager.instance!.Money >= upgradeStaminaPrice;
        practiceCanvas.instance!.stamina.Interactable = affordable;
        return affordable;
    }

    public void Upgrade()
    {
        if (!checkIsUpgradable())
        {
            practiceCanvas.instance!.refuseUpgrade(practiceCanvas.instance.stamina);
            return;
        }
        var manager = practiceManager.instance!;
        manager.Spend(upgradeStaminaPrice);
        Audio.Play(SoundCue.Upgrade);

        currentStaminaLevel = Saturating.Add(currentStaminaLevel, 1);
        Store.Write(SavedProgress.CurrentStaminaLevel, currentStaminaLevel);
        currentStaminaLevelText.Text = DecimalText.Of(currentStaminaLevel);
        upgradeStaminaPrice = Saturating.Add(upgradeStaminaPrice, upgradeStaminaPriceMultiplier);
        Store.Write(SavedProgress.UpgradeStaminaPrice, upgradeStaminaPrice);
        upgradeStaminaPriceText.Text = DecimalText.Of(upgradeStaminaPrice);

        totalStamina = demoStamina = currentStaminaLevel * 10f;
        EffectPools.Of(Runtime).Play(UpgradeEffect, manager.EffectPos.Position, System.Numerics.Quaternion.Identity, null, 5f);

        SetRimAlpha(0);
        sweatEffect.Stop();
        practiceCanvas.instance!.staminaFill.FillAmount = 1f;
        manager.refreshUpgradeButtons();
    }

    /// <summary>The glow's strength now, 0 to 255.</summary>
    public int RimAlpha => (int)MathF.Round(skinMat.GetColor(Material.RimColorProperty).W * 255f);

    private void SetRimAlpha(int alpha) =>
        skinMat.SetColor(Material.RimColorProperty, new RGBA8(255, 35, 0, (byte)Math.Clamp(alpha, 0, 255)).ToRGBA());
}
