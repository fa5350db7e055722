using Ringline.Engine.Animation;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>
/// On each punching bag of the practice scene: the bag that the scene shows (the one of the level) becomes
/// the bag the boxer's punches turn and swing. The scene has three bags and one boxer, and which bag is shown
/// is only decided as the scene starts.
/// </summary>
public sealed class ShownPunchingBag : Behaviour
{
    public AnimationPlayer bag = null!;

    private bool _started;

    protected override void OnFirstFrame()
    {
        _started = true;
        Claim();
    }

    // A bag shown after the first frame takes over from then on.
    protected override void OnEnabled()
    {
        if (_started) Claim();
    }

    private void Claim()
    {
        if (practice.instance != null) practice.instance.punchingBag = bag;
    }
}
