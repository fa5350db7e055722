using Ringline.Engine.Analytics;
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Sends the level progression to the game-analytics client; one instance lives for the whole run.</summary>
public sealed class GameAnalyticsController : Behaviour
{
    public static GameAnalyticsController? Instance;

    protected override void OnCreate()
    {
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
            Runtime.KeepAcrossLoads(SceneObject);
        }
        else if (Instance != this)
        {
            Destroy(SceneObject);
        }
        // Asked every time, a duplicate included: the client ignores a second initialisation.
        Runtime.Analytics.Progression.Initialise();
    }

    public void OnLevelStart(int _Level)
    {
        Log.Diagnostic("GA level start track");
        Runtime.Analytics.Progression.SendProgression(ProgressionStatus.Start, LevelText(_Level));
    }

    public void OnLevelComplete(int _Level) =>
        Runtime.Analytics.Progression.SendProgression(ProgressionStatus.Complete, LevelText(_Level));

    public void OnLevelFail(int _Level) =>
        Runtime.Analytics.Progression.SendProgression(ProgressionStatus.Fail, LevelText(_Level));

    private static string LevelText(int level) => "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
