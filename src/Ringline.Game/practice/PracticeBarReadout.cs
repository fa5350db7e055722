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

    private const int Cached = 2048;
    private readonly string?[] _texts = new string?[Cached];
    private int _shownCurrent = int.MinValue;
    private int _shownCapacity = int.MinValue;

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
        if (cap != _shownCapacity) Array.Clear(_texts);
        _shownCurrent = whole;
        _shownCapacity = cap;
        label.Text = Text(whole, cap);
    }

    /// <summary>Whole units, rounded down; nothing (or a damaged amount) reads as 0.</summary>
    internal static int Whole(float amount)
    {
        if (!(amount > 0f)) return 0;
        return amount >= int.MaxValue ? int.MaxValue : (int)MathF.Floor(amount + 1e-4f);
    }

    // Each pair is built once while the capacity stays; a bar that fills and drains costs no garbage.
    private string Text(int current, int capacity)
    {
        if ((uint)current >= Cached) return Format(current, capacity);
        return _texts[current] ??= Format(current, capacity);
    }

    private static string Format(int current, int capacity) => NumberText.Of(current) + " / " + NumberText.Of(capacity);
}
