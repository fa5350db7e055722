namespace Ringline.Engine.Core;

/// <summary>What an object is in the run's life cycle besides active and destroyed, kept in its slot.</summary>
[Flags]
internal enum ObjectFlags : byte
{
    None = 0,
    /// <summary>Still queued in a scene or template build.</summary>
    Pending = 1,
    /// <summary>Kept when another scene is loaded.</summary>
    SurvivesLoads = 2,
}
