using Ringline.Engine.Core;

namespace Ringline.Game;

/// <summary>Starts the next round record when a fight scene starts, counts the wins and lights the tick markers.</summary>
public sealed class RoundManager : Behaviour
{
    public static RoundManager? instance;

    public RoundSystemSO roundSystemSO = null!;
    public int Round;
    public int playerWin;
    public int enemyWin;
    public SceneObject[] playerTicks = Array.Empty<SceneObject>();
    public SceneObject[] enemyTicks = Array.Empty<SceneObject>();
    public SceneObject[] playerTicksRound = Array.Empty<SceneObject>();
    public SceneObject[] enemyTicksRound = Array.Empty<SceneObject>();

    protected override void OnCreate() => instance = this;

    protected override void OnFirstFrame()
    {
        checkRound();
        checkTick();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private void checkRound()
    {
        var rounds = roundSystemSO.rounds;
        for (int i = 0; i < rounds.Length; i++)
        {
            if (rounds[i].Round) continue;
            rounds[i].Round = true;
            Round = i + 1;
            Log.Diagnostic($"{i}");
            return;
        }
    }

    /// <summary>Recounts the wins from the round records and redraws the tick markers.</summary>
    public void checkTick()
    {
        playerWin = 0;
        enemyWin = 0;
        HideAll(playerTicks);
        HideAll(playerTicksRound);
        HideAll(enemyTicksRound);
        HideAll(enemyTicks);
        foreach (var record in roundSystemSO.rounds)
        {
            if (!record.Round) continue;
            if (record.player && ShowNext(playerTicks, playerTicksRound)) playerWin++;
            if (record.Enemy && ShowNext(enemyTicks, enemyTicksRound)) enemyWin++;
        }
    }

    /// <summary>True when either fighter has won exactly two rounds.</summary>
    public bool checkSomeOneWin() => playerWin == 2 || enemyWin == 2;

    private static void HideAll(SceneObject[] markers)
    {
        foreach (var m in markers) m.SetActive(false);
    }

    // Lights the lowest marker that is not yet shown (and its twin on the next-round panel).
    private static bool ShowNext(SceneObject[] hud, SceneObject[] panel)
    {
        for (int j = 0; j < hud.Length; j++)
        {
            if (hud[j].ActiveInHierarchy) continue;
            hud[j].SetActive(true);
            panel[j].SetActive(true);
            return true;
        }
        return false;
    }
}
