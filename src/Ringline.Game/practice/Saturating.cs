namespace Ringline.Game;

/// <summary>
/// Sums and products of levels, money, prices and ink amounts that stop at the ends of the 32-bit range instead
/// of wrapping round: a huge stored level pays the most money there is per punch, never a negative amount.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Subtract(int a, int b) => Clamp((long)a - b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    /// <summary>An amount of ink read into memory: never below zero (the store may hold a spend's small overshoot), never not a number.</summary>
    public static float Ink(float stored) => stored > 0f ? stored : 0f;

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
