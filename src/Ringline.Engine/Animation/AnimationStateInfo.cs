namespace Ringline.Engine.Animation;

/// <summary>
/// What a layer is playing: the state, its normalized time (0 at the start, 1 at the end of the first pass,
/// growing on through loops and past the end of a clip that does not loop), its length in seconds and
/// whether it loops. <see cref="IsValid"/> is false when the layer plays nothing.
/// </summary>
public readonly record struct AnimationStateInfo(AnimationState? State, float NormalizedTime, float Length, bool Loop)
{
    public bool IsValid => State != null;

    public string Name => State?.Name ?? "";

    public bool IsName(string name) => State != null && State.Name == name;
}
