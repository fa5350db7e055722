using Ringline.Engine.Core;
using Ringline.Engine.Rendering;

namespace Ringline.Game;

/// <summary>Asks the rendering camera on this object for a depth texture (the scene's effects read depth).</summary>
public sealed class DepthTexture : Behaviour
{
    public Camera cam = null!;

    protected override void OnFirstFrame()
    {
        cam = GetBehaviour<Camera>()!;
        cam.DepthTexture = true;
    }
}
