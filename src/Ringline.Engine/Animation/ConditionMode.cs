namespace Ringline.Engine.Animation;

/// <summary>How a transition condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>The bool or trigger is on (a float: not zero).</summary>
    If,

    /// <summary>The bool or trigger is off (a float: zero).</summary>
    IfNot,

    /// <summary>The value is above the threshold.</summary>
    Greater,

    /// <summary>The value is below the threshold.</summary>
    Less,

    /// <summary>The value is exactly the threshold.</summary>
    Equal,

    /// <summary>The value is anything but the threshold.</summary>
    NotEqual,
}
