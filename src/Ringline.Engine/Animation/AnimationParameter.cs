namespace Ringline.Engine.Animation;

/// <summary>A named controller parameter and the value a player starts with (bools and triggers as 0 or 1).</summary>
public readonly record struct AnimationParameter(string Name, ParameterKind Kind, float DefaultValue);
