using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Sits on a destination marker and knows whose marker it is, so a press on it extends that follower's path.</summary>
public sealed class DestinationObject : Behaviour
{
    /// <summary>The follower this marker belongs to; set by the path input manager when it makes the marker.</summary>
    public SceneObject? objectOnPath { get; set; }
}
