using Ringline.Engine.Core;
using Ringline.Game;

namespace Ringline.Bot;

/// <summary>
/// Counts what the fights of a run came to, whoever plays them: rounds played and who won each (from the round
/// record booked at the moment a round ends), and levels won and lost (from the panel the result step shows).
/// Watched after every frame; it only reads the scene.
/// </summary>
internal sealed class FightTally
{
    public const string PlayerWon = "player";
    public const string OpponentWon = "opponent";
    public const string NobodyWon = "none";

    private readonly List<string> _winners = new();
    private readonly List<double> _seconds = new();
    private readonly List<double> _blows = new(1024);
    private int _lastPlayerPower = -1, _lastEnemyPower = -1;
    private double _playStartedAt = -1;
    private gameManager? _round;
    private bool _roundCounted;
    private bool _levelCounted;

    public int RoundsPlayed => _winners.Count;
    public IReadOnlyList<string> Winners => _winners;

    /// <summary>Seconds of the game clock (before slow motion) from the start of play to the end of each round.</summary>
    public IReadOnlyList<double> RoundSeconds => _seconds;
    /// <summary>
    /// Seconds of the game clock at which a blow landed: a fighter's power fell during an exchange (blocks are not
    /// picked up while the fighters trade blows).
    /// </summary>
    public IReadOnlyList<double> BlowSeconds => _blows;

    /// <summary>Blows kept for <see cref="BlowSeconds"/>: the first ones of a run, so that a day of play does not keep them all.</summary>
    public const int MaxBlowsKept = 4096;

    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }

    /// <summary>One line per decided level: which, in how many rounds, what its win paid, and the stored money and ink after it.</summary>
    public sealed record LevelResult(int Level, bool Won, int Rounds, int Reward, int Money, float Ink);

    private readonly List<LevelResult> _levels = new();
    public IReadOnlyList<LevelResult> Levels => _levels;

    public void AfterFrame(SceneRuntime runtime)
    {
        var match = gameManager.Instance;
        if (match == null || match.IsDestroyed) return;
        if (!ReferenceEquals(match, _round))
        {
            _round = match;
            _roundCounted = false;
            _levelCounted = false;
            _playStartedAt = -1;
            _lastPlayerPower = _lastEnemyPower = -1;
        }
        double now = runtime.Time.UnscaledTimeAsDouble;
        bool exchange = match.fightDown && _lastPlayerPower >= 0;
        if (exchange && _blows.Count < MaxBlowsKept && (match.playerScore < _lastPlayerPower || match.enemyScore < _lastEnemyPower))
            _blows.Add(Math.Round(now, 4));
        _lastPlayerPower = match.playerScore;
        _lastEnemyPower = match.enemyScore;
        if (_playStartedAt < 0 && match.startGame) _playStartedAt = now;
        if (!_roundCounted && match.EndGame)
        {
            _roundCounted = true;
            _winners.Add(WinnerOfCurrentRound());
            _seconds.Add(_playStartedAt < 0 ? 0 : Math.Round(now - _playStartedAt, 2));
        }
        var panels = canvasManager.Instance;
        if (_levelCounted || panels == null || panels.IsDestroyed) return;
        if (panels.winPanel.ActiveSelf)
        {
            LevelsWon++;
            _levelCounted = true;
            Record(runtime, panels.LevelWon, won: true, panels.RewardPaid);
        }
        else if (panels.LossPanel.ActiveSelf)
        {
            LevelsLost++;
            _levelCounted = true;
            Record(runtime, panels.onLevel, won: false, 0);
        }
    }

    private void Record(SceneRuntime runtime, int level, bool won, int reward)
    {
        var rounds = RoundManager.instance;
        int played = rounds == null ? 0 : rounds.Round;
        _levels.Add(new LevelResult(level, won, played, reward,
            runtime.Store.Read(SavedProgress.Money), runtime.Store.ReadFloat(SavedProgress.TotalInkPresent)));
    }

    private static string WinnerOfCurrentRound()
    {
        var rounds = RoundManager.instance;
        if (rounds == null || rounds.Round < 1 || rounds.Round > rounds.roundSystemSO.rounds.Length) return NobodyWon;
        var record = rounds.roundSystemSO.rounds[rounds.Round - 1];
        return record.player ? PlayerWon : record.Enemy ? OpponentWon : NobodyWon;
    }
}
