using System.Numerics;

namespace Ringline.Engine.Animation;

/// <summary>
/// The named bones of a figure. A player binds each bone to the object of that name under its animated
/// object and writes every bone's local rotation each frame: the animated rotation, or the bone's rest
/// rotation where nothing animates it. The rest rotation is the one given here, or else the rotation the
/// bone has when the player first binds.
/// </summary>
public sealed class Rig
{
    private readonly List<string> _names = new();
    private readonly List<Quaternion?> _rest = new();

    public Rig(string name = "rig")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public int BoneCount => _names.Count;

    public string BoneName(int index) => _names[index];

    /// <summary>The rest rotation given for a bone, or null when it is taken from the scene.</summary>
    public Quaternion? RestRotation(int index) => _rest[index];

    public int IndexOf(string name) => _names.IndexOf(name);

    public Rig AddBone(string name) => Add(name, null);

    public Rig AddBone(string name, Quaternion restRotation) => Add(name, Quaternion.Normalize(restRotation));

    private Rig Add(string name, Quaternion? rest)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_names.Contains(name)) throw new ArgumentException($"rig '{Name}' already has a bone '{name}'");
        _names.Add(name);
        _rest.Add(rest);
        return this;
    }

    public override string ToString() => Name;
}
