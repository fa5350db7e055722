using Ringline.Engine.Storage;

namespace Ringline.Game;

/// <summary>One key of the saved progress: its exact text, its one type and what an absent key reads as.</summary>
public sealed record StoredKey(string Name, StoredType Type, int IntDefault, float FloatDefault)
{
    public override string ToString() => Name;
}
