using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Game;

/// <summary>Reads an upgrade level; levels start at 1, so a stored value below that (a damaged store) counts as 1.</summary>
public static class UpgradeLevels
{
    public static int Read(IKeyValueStore store, StoredKey key, Log log)
    {
        int level = store.Read(key);
        if (level >= 1) return level;
        log.Warning($"stored {key.Name} is {level}; upgrade levels start at 1, so level 1 is used");
        return 1;
    }
}
