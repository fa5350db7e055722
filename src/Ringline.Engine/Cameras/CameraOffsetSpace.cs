namespace Ringline.Engine.Cameras;

/// <summary>The axes a virtual camera's follow offset is measured along.</summary>
public enum CameraOffsetSpace
{
    /// <summary>World axes: the camera keeps its compass direction from the target whichever way the target faces.</summary>
    World = 0,

    /// <summary>The target's heading only (turning about the vertical axis): a camera in front stays in front, level.</summary>
    TargetHeading,

    /// <summary>The target's full rotation, tilts included.</summary>
    TargetLocal,
}
