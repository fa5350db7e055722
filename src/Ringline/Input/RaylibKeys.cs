/*
 * Translates between game keys and raylib keys through two arrays built once, when the type is
 * initialised. RaylibInputSource uses For to ask whether a key is held and GameKeyOf to name
 * queued presses. The reverse array is derived from the forward one, so a new key is entered only
 * in Build.
 */
using Raylib_cs;
using Ringline.Engine.Input;

namespace Ringline.Input;

/// <summary>The raylib key behind each game key.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// Must stay above Reverse: static fields initialise in textual order, and BuildReverse reads
    /// Map.
    /// </summary>
    private static readonly KeyboardKey[] Map = Build();
    private static readonly GameKey[] Reverse = BuildReverse();

    public static KeyboardKey For(GameKey key) => (uint)key < (uint)Map.Length ? Map[(int)key] : KeyboardKey.Null;

    /// <summary>The game key of a raylib key (right shift too), or none.</summary>
    public static GameKey GameKeyOf(KeyboardKey key) =>
        key == KeyboardKey.RightShift ? GameKey.Shift : (uint)key < (uint)Reverse.Length ? Reverse[(int)key] : GameKey.None;

    public static int Count => Map.Length;

    private static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)GameKey.Shift + 1];
        map[(int)GameKey.Escape] = KeyboardKey.Escape;
        map[(int)GameKey.Enter] = KeyboardKey.Enter;
        map[(int)GameKey.Space] = KeyboardKey.Space;
        map[(int)GameKey.Tab] = KeyboardKey.Tab;
        map[(int)GameKey.Backspace] = KeyboardKey.Backspace;
        map[(int)GameKey.Left] = KeyboardKey.Left;
        map[(int)GameKey.Right] = KeyboardKey.Right;
        map[(int)GameKey.Up] = KeyboardKey.Up;
        map[(int)GameKey.Down] = KeyboardKey.Down;
        // These runs rely on both enums numbering the keys consecutively.
        for (int i = 0; i < 12; i++) map[(int)GameKey.F1 + i] = KeyboardKey.F1 + i;
        for (int i = 0; i < 10; i++) map[(int)GameKey.D0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 26; i++) map[(int)GameKey.A + i] = KeyboardKey.A + i;
        map[(int)GameKey.Shift] = KeyboardKey.LeftShift;
        return map;
    }

    private static GameKey[] BuildReverse()
    {
        // Left shift, 340 in raylib, is the highest key mapped, giving 341 entries; right shift,
        // 344, falls outside, hence its own case in GameKeyOf.
        int size = 0;
        foreach (var k in Map) size = Math.Max(size, (int)k + 1);
        var reverse = new GameKey[size];
        for (int g = 1; g < Map.Length; g++)
            if (Map[g] != KeyboardKey.Null) reverse[(int)Map[g]] = (GameKey)g;
        return reverse;
    }
}
