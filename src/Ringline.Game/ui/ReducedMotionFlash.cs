using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Engine.Storage;

namespace Ringline.Game;

/// <summary>
/// Keeps an effect's glare dark for a player who asked for reduced motion: each time the effect is shown, its
/// flash plays only while that setting is off. The rest of the effect plays as ever.
/// </summary>
public sealed class ReducedMotionFlash : Behaviour
{
    public ParticleSystem? flash;

    protected override void OnEnabled()
    {
        if (flash != null) flash.Enabled = !Runtime.Settings.GetBool(SettingKeys.ReducedMotion, false);
    }
}
