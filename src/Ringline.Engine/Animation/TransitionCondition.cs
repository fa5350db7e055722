namespace Ringline.Engine.Animation;

/// <summary>One test of a transition: a parameter, how it is tested, and the threshold of the numeric tests.</summary>
public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold);
