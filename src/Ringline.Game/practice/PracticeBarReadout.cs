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

    // Shared by both bars and every visit of the practice: a bar that fills and drains, or a practice visited
    // again, builds no text it has shown before (up to this many pairs; the main thread alone reads and writes it).
    private const int Cached = 8192;
    private static readonly Dictionary<long, string> Texts = new();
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

    private static string Text(int current, int capacity)
    {
        long pair = ((long)current << 32) | (uint)capacity;
        if (Texts.TryGetValue(pair, out var text)) return text;
        text = Format(current, capacity);
        if (Texts.Count < Cached) Texts[pair] = text;
        return text;
    }

    private static string Format(int current, int capacity) => NumberText.Of(current) + " / " + NumberText.Of(capacity);
}
