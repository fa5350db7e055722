namespace Ringline.Engine.Animation;

/// <summary>The kinds of controller parameters.</summary>
public enum ParameterKind
{
    Float,
    Bool,

    /// <summary>A bool that a transition using it turns off again when it fires.</summary>
    Trigger,
}
