/*
 * Checks how rounds are counted, credited and shown across reloads of the fight scene. One
 * RoundSystemSO stands for the data that outlives a scene: LoadScene builds a fresh runtime and
 * RoundManager around it, and Win writes a winner into the current round's record and has the
 * manager recount. Playing several rounds therefore means calling the two alternately with the
 * same data object. Round is counted from 1 while the records are indexed from 0, and it is 0 when
 * no record was left to start.
 */
using Ringline.Engine.Core;
using Ringline.Engine.Logging;

namespace Ringline.Game.Tests.match;

public class RoundManagerTests
{
    /// <summary>
    /// The manager of one load together with the markers it controls. LoadScene fills the fields
    /// before handing the object out, which is why they may start as null!.
    /// </summary>
    private sealed class Hud
    {
        public SceneRuntime Runtime = null!;
        public RoundManager Manager = null!;
        public SceneObject[] PlayerTicks = null!, EnemyTicks = null!, PlayerPanel = null!, EnemyPanel = null!;
    }

    // One load of a fight scene: a round manager with two tick markers per side on the HUD and the panel.
    private static Hud LoadScene(RoundSystemSO data)
    {
        // A new runtime per load means that a win can reach the next load only through the data
        // object.
        var hud = new Hud { Runtime = new SceneRuntime(new RuntimeOptions { Log = Log.InMemory(verbose: true) }) };
        var rt = hud.Runtime;
        // The manager's fields are assigned between BeginBuild and EndBuild, so they are in place
        // before the first Tick.
        rt.BeginBuild();
        SceneObject[] Ticks(string name)
        {
            var parent = rt.Create(name);
            return new[] { rt.Create(name + " 0", parent), rt.Create(name + " 1", parent) };
        }
        hud.PlayerTicks = Ticks("player ticks");
        hud.EnemyTicks = Ticks("enemy ticks");
        hud.PlayerPanel = Ticks("player panel ticks");
        hud.EnemyPanel = Ticks("enemy panel ticks");
        var m = rt.Create("rounds").AddBehaviour<RoundManager>();
        m.roundSystemSO = data;
        m.playerTicks = hud.PlayerTicks;
        m.enemyTicks = hud.EnemyTicks;
        m.playerTicksRound = hud.PlayerPanel;
        m.enemyTicksRound = hud.EnemyPanel;
        rt.EndBuild();
        rt.Tick(1f / 60f);
        hud.Manager = m;
        return hud;
    }

    /// <summary>
    /// Needs a started round: with Round at 0 the index would be -1 and the lookup would throw.
    /// </summary>
    private static void Win(Hud hud, bool player)
    {
        var record = hud.Manager.roundSystemSO.rounds[hud.Manager.Round - 1];
        if (player) record.player = true; else record.Enemy = true;
        hud.Manager.checkTick();
    }

    /// <summary>
    /// ActiveInHierarchy also requires an active parent, so a marker that is on under a hidden
    /// group does not count as shown.
    /// </summary>
    private static int Shown(SceneObject[] ticks) => ticks.Count(t => t.ActiveInHierarchy);

    [Fact]
    public void The_first_scene_of_a_level_starts_record_0_with_every_tick_hidden()
    {
        var data = new RoundSystemSO();
        var hud = LoadScene(data);
        Assert.Same(hud.Manager, RoundManager.instance);
        Assert.Equal(1, hud.Manager.Round);
        // The record's Round flag marks it as started; only record 0 may be taken by the first
        // load.
        Assert.True(data.rounds[0].Round);
        Assert.False(data.rounds[1].Round);
        Assert.Equal(0, Shown(hud.PlayerTicks) + Shown(hud.EnemyTicks) + Shown(hud.PlayerPanel) + Shown(hud.EnemyPanel));
        Assert.Equal((0, 0), (hud.Manager.playerWin, hud.Manager.enemyWin));
        Assert.False(hud.Manager.checkSomeOneWin());
    }

    [Fact]
    public void A_won_round_survives_the_reload_and_lights_one_tick_on_the_hud_and_the_panel()
    {
        var data = new RoundSystemSO();
        // The first load is dropped after its win. The second finds record 0 used, starts record 1
        // and so reports Round 2.
        Win(LoadScene(data), player: true);
        var second = LoadScene(data);
        Assert.Equal(2, second.Manager.Round);
        Assert.Equal(1, second.Manager.playerWin);
        Assert.True(second.PlayerTicks[0].ActiveSelf);
        Assert.True(second.PlayerPanel[0].ActiveSelf);
        Assert.False(second.PlayerTicks[1].ActiveSelf);
        Assert.Equal(0, Shown(second.EnemyTicks));
    }

    [Theory]
    [InlineData("PEP", 2, 1, true)]
    [InlineData("EE", 0, 2, true)]
    [InlineData("PE", 1, 1, false)]
    [InlineData("PP", 2, 0, true)]
    public void Wins_are_counted_in_round_order_and_two_decide_the_level(string winners, int playerWins, int enemyWins, bool decided)
    {
        // For "PEP" three loads credit player, opponent, player, giving 2 to 1 and a decided
        // level; "PE" stops at 1 to 1, undecided. The final checks read the last load only, whose
        // markers must include the wins of the earlier ones.
        var data = new RoundSystemSO();
        Hud hud = null!;
        foreach (char w in winners)
        {
            hud = LoadScene(data);
            Win(hud, w == 'P');
        }
        Assert.Equal((playerWins, enemyWins), (hud.Manager.playerWin, hud.Manager.enemyWin));
        Assert.Equal(decided, hud.Manager.checkSomeOneWin());
        Assert.Equal(playerWins, Shown(hud.PlayerTicks));
        Assert.Equal(enemyWins, Shown(hud.EnemyPanel));
    }

    [Fact]
    public void Booking_the_same_winner_twice_changes_nothing_and_a_full_tally_starts_nothing()
    {
        var data = new RoundSystemSO();
        var hud = LoadScene(data);
        // The second call sets a flag that is already set, so the tally must stay at 1 rather than
        // grow with each call.
        Win(hud, player: false);
        Win(hud, player: false);
        Assert.Equal(1, hud.Manager.enemyWin);
        // With the records all marked as started, the next load has none to take and reports Round
        // 0.
        foreach (var r in data.rounds) r.Round = true;
        var extra = LoadScene(data);
        Assert.Equal(0, extra.Manager.Round);
        data.ResetAll();
        Assert.All(data.rounds, r => Assert.False(r.Round || r.player || r.Enemy));
    }
}
