using Ringline.Engine.Core;

namespace Ringline.Engine.Animation;

/// <summary>
/// Advances every animation player once a frame, in the order they were created: transitions, states,
/// clip events, state hooks, and the pose written to bones and animated objects.
/// </summary>
public sealed class AnimationSystem
{
    private readonly SceneRuntime _runtime;
    private readonly List<AnimationPlayer> _players = new();

    internal AnimationSystem(SceneRuntime runtime) => _runtime = runtime;

    internal SceneRuntime Runtime => _runtime;

    /// <summary>Players in the scene, live or waiting to be dropped at the end of the frame.</summary>
    public int PlayerCount => _players.Count;

    internal void Register(AnimationPlayer player)
    {
        if (!_players.Contains(player)) _players.Add(player);
    }

    internal void Advance(float seconds)
    {
        float unscaled = _runtime.Time.UnscaledDeltaTime;
        // Players created by events during this stage start next frame.
        int count = _players.Count;
        for (int i = 0; i < count; i++)
        {
            var player = _players[i];
            if (!player.IsActiveAndEnabled) continue;
            try
            {
                player.Advance(seconds, unscaled);
            }
            catch (Exception e)
            {
                // A fault in the player itself (game code it calls is guarded on its own) ends only its frame.
                _runtime.ReportException(player, "animation stage", e);
            }
        }
    }

    internal void RemoveDestroyed() => _players.RemoveAll(static p => p.IsDestroyed);
}
