namespace Ringline.Game;

/// <summary>
/// The game's named layers. A layer without a name is free; layer masks that only hold free layers name
/// nothing, which is how the tap-path kit tells a mask that was never set up.
/// </summary>
public static class LayerNames
{
    public const int Default = 0;

    /// <summary>The floors that paths are laid on.</summary>
    public const int PathFloor = 8;

    /// <summary>The touchable colliders of path followers and of their destination markers.</summary>
    public const int PathInputObject = 9;

    /// <summary>The walking capsules of path followers.</summary>
    public const int PathFollower = 10;

    /// <summary>The capsules of destination markers.</summary>
    public const int PathMarker = 11;

    private static readonly string[] Names = BuildTable();

    /// <summary>The name of a layer (0 to 31), or an empty text for a layer without one.</summary>
    public static string NameOf(int layer) => (uint)layer < 32u ? Names[layer] : "";

    /// <summary>The layer with this name, or -1.</summary>
    public static int ToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The mask with the bit of one layer set.</summary>
    public static int Mask(int layer) => 1 << layer;

    private static string[] BuildTable()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[PathFloor] = "PathFloor";
        names[PathInputObject] = "PathInputObject";
        names[PathFollower] = "PathFollower";
        names[PathMarker] = "PathMarker";
        return names;
    }
}
