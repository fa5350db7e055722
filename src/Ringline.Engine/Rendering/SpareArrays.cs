namespace Ringline.Engine.Rendering;

/// <summary>
/// Arrays of one element type handed back by systems that went away (a destroyed effect, a picked-up block's
/// trail) and handed out again, by exact length, to the next ones made: the effects of the next round or the
/// next block reuse the memory of the last. At most <see cref="KeptPerLength"/> arrays of each length wait.
/// </summary>
internal sealed class SpareArrays<T>
{
    public const int KeptPerLength = 64;

    private readonly Dictionary<int, Stack<T[]>> _byLength = new();

    /// <summary>An array of exactly <paramref name="length"/> elements, its old contents left in it.</summary>
    public T[] Take(int length)
    {
        if (length == 0) return Array.Empty<T>();
        if (_byLength.TryGetValue(length, out var spare) && spare.Count > 0) return spare.Pop();
        return new T[length];
    }

    public void GiveBack(T[] array)
    {
        if (array.Length == 0) return;
        if (!_byLength.TryGetValue(array.Length, out var spare)) _byLength[array.Length] = spare = new Stack<T[]>();
        if (spare.Count < KeptPerLength) spare.Push(array);
    }
}
