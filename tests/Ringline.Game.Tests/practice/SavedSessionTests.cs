/*
 * Plays a practice session on a database in a temporary folder, closes it, and opens it again as
 * the next start of the program would. The first half earns money and buys two upgrades; the
 * second reads the raw keys and then builds a new scene on them. Each run must be disposed before
 * its store, and the first store before the second is opened.
 */
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Game.Content.Practice;

namespace Ringline.Game.Tests.practice;

public sealed class SavedSessionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ringline-practice-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing if a test fails before opening a store, and deleting a missing
        // folder throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private IKeyValueStore Open(Log log)
    {
        var store = KeyValueStoreOpener.Open(_folder, log);
        // Any other kind of store would not test the database.
        Assert.IsType<SqliteKeyValueStore>(store);
        return store;
    }

    [Fact]
    public void A_played_session_is_read_back_by_the_next_run_of_the_program()
    {
        var log = Log.InMemory();
        int money;
        float ink;
        var first = Open(log);
        try
        {
            using var run = new PracticeRun(first);
            run.Frames(1);
            // Five punches that land, the income upgrade, then the ink upgrade, then five more punches.
            for (int i = 0; i < 5; i++) run.TapAndLand();
            run.Press(run.Hud.money);
            run.Press(run.Hud.ink);
            for (int i = 0; i < 5; i++) run.TapAndLand();
            money = run.Manager.Money;
            ink = run.Ink.totalInkPresent;
            // 10 + 50 = 60, less two upgrades at 10 each = 40, plus five punches at the new income
            // of 20 = 140. Pressing the buttons throws no punch.
            Assert.Equal(10 + 5 * 10 - 10 - 10 + 5 * 20, money);
        }
        finally
        {
            ((IDisposable)first).Dispose();
        }

        var second = Open(log);
        try
        {
            Assert.Equal(money, second.GetInt("_Money", -1));
            Assert.Equal(1, second.GetInt("tapTut", -1));
            Assert.Equal(2, second.GetInt("_currentMoneyLevel", -1));
            Assert.Equal(10 + PracticeScene.IncomePriceStep, second.GetInt("_upgradeMoneyPrice", -1));
            Assert.Equal(2, second.GetInt("_currentInkLevel", -1));
            Assert.Equal(10 + PracticeScene.InkPriceStep, second.GetInt("_upgradeInkPrice", -1));
            // Stamina was not upgraded, so its key was never written and the fallback comes back;
            // the same holds for the level below.
            Assert.Equal(-1, second.GetInt("_currentStaminaLevel", -1));
            Assert.Equal(600f, second.GetFloat("_inkTotalCapacity", -1f));
            Assert.Equal(ink, second.GetFloat("_totalInkPresent", -1f));
            // Buying the ink upgrade adds no ink itself: 20 + 25 + 50 = 95.
            Assert.Equal(20f + 5 * 5 + 5 * 10, ink);
            Assert.Equal(-1, second.GetInt("_onLevel", -1));

            // The next visit starts from there: the money on the label, no tutorial, the capacity back to 300 a level.
            using var run = new PracticeRun(second);
            run.Frames(1);
            Assert.Equal(money, run.Manager.Money);
            Assert.Equal(money.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Hud.MoneyText.Text);
            Assert.False(run.Hud.TapTutorial.ActiveSelf);
            Assert.Equal(20, run.Income.perPunchMoney);
            Assert.Equal(600f, second.GetFloat("_inkTotalCapacity", -1f));
        }
        finally
        {
            ((IDisposable)second).Dispose();
        }
        // Both openings share this log, so an error in either one fails here.
        Assert.Equal(0, log.ErrorCount);
    }
}
