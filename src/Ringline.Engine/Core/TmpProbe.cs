/*
 * Charges the calling thread's allocations and object-count changes since the last Start or Mark
 * to a named part.
 */
namespace Ringline.Engine.Core;
public static class TmpProbe
{
    public static readonly Dictionary<string, long> Bytes = new();
    public static readonly Dictionary<string, int> Objs = new();
    private static long _last; private static int _lastObj;
    public static bool On;
    public static void Start(SceneRuntime rt) { _last = GC.GetAllocatedBytesForCurrentThread(); _lastObj = rt.Objects.Count; }
    public static void Mark(SceneRuntime rt, string part)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        // Bytes accumulates per part, while Objs keeps only the latest difference.
        if (On) { Bytes[part] = Bytes.GetValueOrDefault(part) + now - _last; Objs[part] = rt.Objects.Count - _lastObj; }
        // Read afresh so the dictionaries' own growth is not charged to the next part.
        _last = GC.GetAllocatedBytesForCurrentThread(); _lastObj = rt.Objects.Count;
    }
}
