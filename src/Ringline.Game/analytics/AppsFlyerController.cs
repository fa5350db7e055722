/*
 * Reports level start, completion and failure to the attribution client, all through Send, while
 * the first live instance claims Instance and outlives scene loads.
 */
using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Sends the level events to the attribution client; one instance lives for the whole run.</summary>
public sealed class AppsFlyerController : Behaviour
{
    public static AppsFlyerController? Instance;

    protected override void OnCreate()
    {
        // Nothing here clears Instance, so a destroyed holder must also count as vacant.
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
            Runtime.KeepAcrossLoads(SceneObject);
        }
        else if (Instance != this)
        {
            // Removes the duplicate's whole scene object, not just this behaviour.
            Destroy(SceneObject);
        }
    }

    public void OnLevelStart(int _Level)
    {
        Log.Diagnostic("appsflyer level start track");
        Send("LevelStart", _Level);
    }

    public void OnLevelComplete(int _Level) => Send("LevelComplete", _Level);

    public void OnLevelFail(int _Level) => Send("LevelFail", _Level);

    private void Send(string eventName, int level)
    {
        // The event name doubles as the key: completing level 7 sends LevelComplete with
        // LevelComplete = "7".
        var values = new Dictionary<string, string>(1, StringComparer.Ordinal)
        {
            [eventName] = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Runtime.Analytics.Attribution.SendEvent(eventName, values);
    }
}
