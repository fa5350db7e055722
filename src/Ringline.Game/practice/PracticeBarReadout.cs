using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// The numbers on a practice bar, "current / capacity" in whole units: the stamina left of its maximum, or the
/// ink held of its capacity (ink a punch carried past the capacity is shown as it is: the fight gets it all).
/// </summary>
public sealed class PracticeBarReadout : Behaviour
{
    public enum Reading { Stamina, Ink }

    public Reading reading;
    public UiLabel label = null!;

    private int _shownCurrent = int.MinValue;
    private int _shownCapacity = int.MinValue;

    // " / capacity", made again only when the capacity changes (an upgrade); the current amount goes in as digits,
    // so a bar that fills and drains makes no text.
    private string _ofCapacity = "";

    protected override void OnLateFrame()
    {
        var manager = practiceManager.instance;
        if (manager == null) return;
        float current, capacity;
        if (reading == Reading.Stamina)
        {
            current = Math.Min(manager.staminaSystem.totalStamina, manager.staminaSystem.MaximumStamina);
            capacity = manager.staminaSystem.MaximumStamina;
        }
        else
        {
            current = manager.inkSystem.totalInkPresent;
            capacity = manager.inkSystem.inkTotalCapacity;
        }
        int whole = Whole(current), cap = Whole(capacity);
        if (whole == _shownCurrent && cap == _shownCapacity) return;
        _shownCurrent = whole;
        if (cap != _shownCapacity) _ofCapacity = " / " + DecimalText.Of(cap);
        _shownCapacity = cap;
        label.ShowNumber(default, whole, _ofCapacity);
    }

    /// <summary>Whole units, rounded down; nothing (or a damaged amount) reads as 0.</summary>
    internal static int Whole(float amount)
    {
        if (!(amount > 0f)) return 0;
        return amount >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(amount + 1e-4f);
    }
}
