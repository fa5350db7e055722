using System.Globalization;
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;

namespace Ringline.Game;

/// <summary>
/// Runs one round of a fight: the set-up when the scene starts (level, starting power, stage colours, the
/// level-start report), the countdown, the start of play and of every bout, the fighters' power and colour
/// stages, and the end of the round (slow motion, booking, result animations, the hand-over to the panels).
/// </summary>
public sealed class gameManager : Behaviour
{
    public static gameManager? Instance;

    public SceneObject player = null!;
    public SceneObject enemy = null!;
    public UiLabel playerText = null!;
    public UiLabel enemyText = null!;

    /// <summary>The player's power; never below 0.</summary>
    public int playerScore;

    /// <summary>The opponent's power; never below 0.</summary>
    public int enemyScore;

    /// <summary>Base of the player's first stage thresholds.</summary>
    public int startScorePlayer;

    /// <summary>Base of the opponent's first stage thresholds.</summary>
    public int startScoreEnemy;

    /// <summary>False until the countdown ends: no strokes, and the opponent stands.</summary>
    public bool startGame;

    /// <summary>Set when a fighter goes down; never cleared within the scene.</summary>
    public bool EndGame;

    public int targetToChangePlayerBig;
    public int lastChangeForPlayerBig;
    public int targetToChangePlayerSmall;
    public int lastChangeForPlayerSmall;
    public int currentTextureIntPlayer;

    public int targetToChangeEnemyBig;
    public int lastChangeForEnemyBig;
    public int targetToChangeEnemySmall;
    public int lastChangeForEnemySmall;
    public int currentTextureIntEnemy;

    /// <summary>The player's stage colours, stage 0 first.</summary>
    public List<RGBA8> playerMats = new();

    /// <summary>The opponent's stage colours, stage 0 first; the opponent starts at stage 1.</summary>
    public List<RGBA8> enemyMats = new();

    // The gain glow and the loss burst are over well within this.
    private const float PowerEffectSeconds = 2f;

    public Template greenEffect = null!;
    public Template redEffect = null!;

    /// <summary>True while a bout is on; a new bout can start only while it is false.</summary>
    public bool fightDown;

    /// <summary>The culling mask the main camera gets at the end of a level.</summary>
    public int cameraLayerMaskEnd;

    /// <summary>The level number, read when the scene starts.</summary>
    public int onlevel;

    public AnimationPlayer playerAnim = null!;
    public AnimationPlayer EnemyAnim = null!;

    public float currCountdownValue = 3f;

    /// <summary>The blow effect.</summary>
    public Template hit = null!;

    public SceneObject dragToMoveTut = null!;
    public SceneObject dragToCollectTut = null!;
    public int dragToMoveTutInt;
    public int dragToCollectTutInt;
    public SceneObject confetti = null!;

    protected override void OnCreate()
    {
        Instance = this;
        dragToMoveTutInt = Store.Read(SavedProgress.DragToMoveTut);
        dragToCollectTutInt = Store.Read(SavedProgress.DragToCollectTut);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        // Stage set-up: the opponent starts one stage above the player at equal power.
        targetToChangePlayerBig = lastChangeForPlayerBig = Saturating(startScorePlayer, 10);
        targetToChangePlayerSmall = lastChangeForPlayerSmall = Saturating(startScorePlayer, -10);
        currentTextureIntPlayer = 0;
        targetToChangeEnemyBig = lastChangeForEnemyBig = Saturating(startScoreEnemy, 10);
        targetToChangeEnemySmall = lastChangeForEnemySmall = Saturating(startScoreEnemy, -10);
        currentTextureIntEnemy = 1;

        onlevel = Store.Read(SavedProgress.OnLevel);
        int startingPower = StartingPower(onlevel);
        setPlayerScore(startingPower, false);
        setEnemyScore(startingPower, false);

        TweenStage(player, playerMats, currentTextureIntPlayer);
        TweenStage(enemy, enemyMats, currentTextureIntEnemy);

        // The level that is played (and shown) is what the reports name, a damaged store's level below 1 too.
        int played = PlayedLevel(onlevel);
        GameAnalyticsController.Instance!.OnLevelStart(played);
        AppsFlyerController.Instance!.OnLevelStart(played);
    }

    /// <summary>The level a stored level plays as: one below 1 (a damaged store) plays as level 1.</summary>
    internal static int PlayedLevel(int stored) => Math.Max(stored, 1);

    /// <summary>
    /// Ten times the level. A stored level below 1 (a damaged store) plays as level 1, and one above the highest
    /// level the fights scale to plays as that level, instead of wrapping round or never ending.
    /// </summary>
    internal static int StartingPower(int level)
    {
        long power = Math.Min(PlayedLevel(level), ProgressRepair.HighestLevel) * 10L;
        return (int)Math.Min(power, int.MaxValue);
    }

    // ----- countdown and the start of play -----

    /// <summary>Starts the countdown half a second later (the round's start control).</summary>
    public void startTheGame() => Schedule(nameof(startCountDown), 0.5f);

    /// <summary>Runs one step of the countdown.</summary>
    public void startCountDown() => StartRoutine(StartCountdown());

    /// <summary>One countdown step: a banner, a second's wait, then the next step; at 0, play starts.</summary>
    public IEnumerator<Wait> StartCountdown()
    {
        if (dragToMoveTutInt == 0)
        {
            dragToMoveTut.SetActive(true);
            Store.Write(SavedProgress.DragToMoveTut, 1);
        }
        float v = currCountdownValue;
        if (v > 0f)
        {
            // A tick for each step; the last, higher, says play is about to start.
            Audio.Play(SoundCue.CountdownTick, pitch: v == 1f ? 1.335f : 1f);
            if (v == 3f)
            {
                canvasAnimation.instance!.showRoundUI(1);
                Log.Diagnostic($"{v}");
            }
            else if (v == 2f)
            {
                canvasAnimation.instance!.showRoundUI(4);
            }
            else if (v == 1f)
            {
                canvasAnimation.instance!.showRoundUI(5);
            }
            yield return Wait.ForSeconds(1f);
            currCountdownValue--;
            startCountDown();
            yield break;
        }
        startingGame();
        canvasAnimation.instance!.showRoundUI(7);
        dragToMoveTut.SetActive(false);
    }

    /// <summary>Play starts: the power markers show, strokes are accepted and the first block is thrown.</summary>
    public void startingGame()
    {
        canvasManager.Instance!.playerPointImage.SetActive(true);
        canvasManager.Instance!.EnemyPointImage.SetActive(true);
        startGame = true;
        Audio.Play(SoundCue.BellStart);
        newPowerSpawner.Instance!.Spawn();
    }

    // ----- bouts -----

    /// <summary>Starts the bout's hit animations and halts the player's walk.</summary>
    public void whenBothStop()
    {
        Attack();
        GetBehaviour<DrawLine>()!.whenBothStop();
    }

    /// <summary>
    /// Puts the opponent on its fighting controller and sets the same hit parameter on both fighters: "takeHit"
    /// when the opponent is the stronger, "hit" otherwise (a tie included).
    /// </summary>
    public void Attack()
    {
        var opponent = enemy.GetBehaviour<enemyManager>()!;
        opponent.anim.Controller = opponent.animatorOverride;
        string name = enemyScore > playerScore ? "takeHit" : "hit";
        playerAnim.SetBool(name, true);
        EnemyAnim.SetBool(name, true);
    }

    /// <summary>Reopens the gate for the next bout.</summary>
    public void fdfalse() => fightDown = false;

    public void falseFightDown() => Schedule(nameof(fdfalse), 3f);

    /// <summary>
    /// The blow effect at <paramref name="pos"/>, for 3 s. A blow that lands many times at once (later levels)
    /// shows no more than <see cref="SplashesAtOnce"/> splashes: a hundred on one spot look like a few and would
    /// keep a hundred copies in the pool.
    /// </summary>
    public void callBlood(Vector3 pos)
    {
        if (Time.FrameCount != _bloodFrame || pos != _bloodAt)
        {
            _bloodFrame = Time.FrameCount;
            _bloodAt = pos;
            _splashes = 0;
        }
        if (++_splashes > SplashesAtOnce) return;
        PlayEffect(hit, pos, Quaternion.Identity, null, 3f);
    }

    /// <summary>The most blow effects shown on one spot in one frame.</summary>
    public const int SplashesAtOnce = 3;

    private long _bloodFrame = -1;
    private long _effectFrame = -1;
    private SceneObject? _effectFighter;
    private int _effects;
    private Vector3 _bloodAt;
    private int _splashes;

    /// <summary>
    /// Shows a one-shot effect for <paramref name="seconds"/>: copies come from the runtime's pool per effect
    /// (<see cref="EffectPools"/>, kept across rounds and scenes) and are hidden afterwards instead of destroyed, so
    /// blows and pickups build nothing once the pools have grown.
    /// </summary>
    public SceneObject PlayEffect(Template effect, Vector3 at, Quaternion rotation, Transform? parent, float seconds)
    {
        return EffectPools.Of(Runtime).Play(effect, at, rotation, parent, seconds);
    }

    // ----- power and stages -----

    /// <summary>
    /// Adds <paramref name="s"/> (may be negative) to the player's power, never going below 0. Knocks the player
    /// out at 0 in its attack state, moves the colour stage, plays the gain or loss effect when <paramref name="b"/>
    /// is set, and re-decides the opponent's mode.
    /// </summary>
    public void setPlayerScore(int s, bool b)
    {
        playerScore = AddPower(playerScore, s);
        playerText.Text = playerScore.ToString(CultureInfo.InvariantCulture);
        if (playerScore <= 0 && player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.attack)
        {
            player.GetBehaviour<Manager>()!.myRagdoll.ActivatemyRagdoll();
            EnemyAnim.SetBool("takeHit", false);
            Schedule(nameof(callOv), 2f);
            playerText.SceneObject.SetActive(false);
            enemy.GetBehaviour<enemyManager>()!.enemyStates = enemyManager.eStates.result;
        }
        StageTests(player, playerScore, playerMats, ref currentTextureIntPlayer,
            ref targetToChangePlayerBig, ref lastChangeForPlayerBig, ref targetToChangePlayerSmall, ref lastChangeForPlayerSmall);
        if (b) PowerEffect(player, s);
        checkScoreDifference();
    }

    /// <summary>The same for the opponent; at 0 in its attack state the player wins the round.</summary>
    public void setEnemyScore(int s, bool b)
    {
        enemyScore = AddPower(enemyScore, s);
        enemyText.Text = enemyScore.ToString(CultureInfo.InvariantCulture);
        var opponent = enemy.GetBehaviour<enemyManager>()!;
        if (enemyScore <= 0 && opponent.enemyStates == enemyManager.eStates.attack)
        {
            playerAnim.SetBool("hit", false);
            player.GetBehaviour<playerState>()!.PlayerState = playerState.pState.result;
            opponent.anim.Controller = opponent.controller;
            enemy.GetBehaviour<Manager>()!.myRagdoll.ActivatemyRagdoll();
            enemyText.SceneObject.SetActive(false);
            Schedule(nameof(callVic), 2f);
        }
        StageTests(enemy, enemyScore, enemyMats, ref currentTextureIntEnemy,
            ref targetToChangeEnemyBig, ref lastChangeForEnemyBig, ref targetToChangeEnemySmall, ref lastChangeForEnemySmall);
        if (b) PowerEffect(enemy, s);
        checkScoreDifference();
    }

    /// <summary>Hides the collect hint; the opponent chases only while it is strictly the stronger.</summary>
    public void checkScoreDifference()
    {
        dragToCollectTut.SetActive(false);
        enemy.GetBehaviour<enemyManager>()!.enemyMode = playerScore >= enemyScore ? enemyManager.eMode.Run : enemyManager.eMode.Chase;
    }

    /// <summary>
    /// Sets the bout animations on both fighters: the stronger side attacks, a tie goes to the opponent 4 times
    /// in 10; both get the same one of four blow variants. Changes no power.
    /// </summary>
    public void startDecreasingScore()
    {
        var ap = player.Transform.GetChild(0).SceneObject.GetBehaviour<AnimationPlayer>()!;
        var ae = enemy.Transform.GetChild(0).SceneObject.GetBehaviour<AnimationPlayer>()!;
        bool opponentSide;
        if (enemyScore > playerScore) opponentSide = true;
        else if (playerScore > enemyScore) opponentSide = false;
        else opponentSide = Random.Range(0, 9) >= 6;

        string boolName = opponentSide ? "takeHit" : "hit";
        string variant = opponentSide ? "enemyHit" : "playerHit";
        ap.SetBool(boolName, true);
        ae.SetBool(boolName, true);
        int n = Random.Range(0, 3);
        ap.SetFloat(variant, n);
        ae.SetFloat(variant, n);
    }

    /// <summary>Takes one power from the player (true) or the opponent (false).</summary>
    public void Decrease(bool isPlayer)
    {
        if (isPlayer) setPlayerScore(-1, true);
        else setEnemyScore(-1, true);
        checkScoreDifference();
    }

    // ----- the end of a round -----

    /// <summary>The opponent's victory, and the loss hand-over.</summary>
    public void callOv()
    {
        var opponent = enemy.GetBehaviour<enemyManager>()!;
        opponent.anim.Controller = opponent.controller;
        EnemyAnim.Play("Victory");
        EnemyAnim.SetLayerWeight(1, 0f);
        canvasManager.Instance!.showPanel(false);
        ResultSound(SoundCue.LostSting);
    }

    /// <summary>The player's victory, and the win hand-over.</summary>
    public void callVic()
    {
        playerAnim.SetTrigger("win");
        playerAnim.SetLayerWeight(1, 0f);
        canvasManager.Instance!.showPanel(true);
        confetti.SetActive(true);
        ResultSound(SoundCue.WinFanfare);
    }

    /// <summary>The round's result banner, and time brought back from slow motion to normal over 1 s of game time.</summary>
    public void tmscUp(bool win, bool _ink)
    {
        canvasAnimation.instance!.showRoundUI(win ? 6 : _ink ? 9 : 8);
        // Not bound to this object: should the scene be left mid-recovery, time still comes back to normal.
        Tweens.Float(Time, Time.TimeScale, 1f, 1f, static (time, v) => time.TimeScale = v);
    }

    public void manipulateTimeScale(float a) => Time.TimeScale = a;

    // The out-of-ink loss can run twice (the stroke goes on spending); the round still sounds its end once.
    private bool _resultSounded;
    private bool _inkOutSounded;

    private void ResultSound(string cue)
    {
        if (_resultSounded) return;
        _resultSounded = true;
        Audio.Play(cue);
    }

    /// <summary>The player has run out of ink: the round goes to the opponent.</summary>
    public void GameLose()
    {
        player.GetBehaviour<Manager>()!.myRagdoll.ActivatemyRagdoll();
        EnemyAnim.SetBool("takeHit", false);
        Schedule(nameof(callOv), 2f);
        playerText.SceneObject.SetActive(false);
        var opponent = enemy.GetBehaviour<enemyManager>()!;
        opponent.anim.Controller = opponent.controller;
        EnemyAnim.Play("Victory");
        EnemyAnim.SetLayerWeight(1, 0f);
        canvasManager.Instance!.showPanel(false);
        opponent.enemyStates = enemyManager.eStates.result;
        cameraManagerr.Instance!.gotoResultCam();
        Time.TimeScale = 0.2f;
        tmscUp(false, true);
        BookRound(Runtime, playerWon: false);
        DrawLine.instance!.trailFalse();
        if (!_inkOutSounded)
        {
            _inkOutSounded = true;
            Audio.Play(SoundCue.InkOut);
            Audio.Play(SoundCue.BellEnd);
        }
    }

    /// <summary>Shows the collect hint the first time a block ever lands on this device.</summary>
    public void checkForCollectTut()
    {
        if (dragToCollectTutInt != 0) return;
        dragToCollectTut.SetActive(true);
        dragToCollectTutInt = 1;
        Store.Write(SavedProgress.DragToCollectTut, 1);
    }

    /// <summary>
    /// Marks the current round's record as won by the player or the opponent and redraws the tally. A scene
    /// started with no unstarted record has no current round; that is logged and nothing is booked.
    /// </summary>
    internal static void BookRound(SceneRuntime runtime, bool playerWon)
    {
        var rounds = RoundManager.instance!;
        int index = rounds.Round - 1;
        var records = rounds.roundSystemSO.rounds;
        if ((uint)index < (uint)records.Length)
        {
            if (playerWon) records[index].player = true;
            else records[index].Enemy = true;
        }
        else
        {
            runtime.Log.Warning($"round {rounds.Round} has no record; the result is not booked");
        }
        rounds.checkTick();
    }

    // ----- power arithmetic -----

    private static int AddPower(int power, int s) => (int)Math.Clamp((long)power + s, 0L, int.MaxValue);

    private static int Saturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // The growth test, then the shrink test with the thresholds the growth left.
    private static void StageTests(SceneObject fighter, int power, List<RGBA8> mats, ref int k,
        ref int targetBig, ref int lastBig, ref int targetSmall, ref int lastSmall)
    {
        if (power >= targetBig)
        {
            k++;
            if (k >= mats.Count) k = 0;
            TweenStage(fighter, mats, k);
            int l = lastBig;
            targetBig = lastBig = Saturating(l, 10);
            targetSmall = lastSmall = l;
        }
        if (power <= targetSmall)
        {
            k = Math.Max(k - 1, 0);
            TweenStage(fighter, mats, k);
            int l = lastSmall;
            targetBig = lastBig = l;
            targetSmall = lastSmall = Saturating(l, -10);
        }
    }

    // A stage without a colour in the list keeps the fighter's colour instead of failing the whole change.
    private static void TweenStage(SceneObject fighter, List<RGBA8> mats, int k)
    {
        if ((uint)k >= (uint)mats.Count)
        {
            fighter.Runtime.Log.Warning($"'{fighter.Name}' has no colour for stage {k} ({mats.Count} colours)");
            return;
        }
        fighter.GetBehaviour<changeMaterial>()!.changeMaterialColorToThis(mats[k]);
    }

    // Like the blow effect: a blow that lands many times at once shows a few loss effects, not one per hit.
    private void PowerEffect(SceneObject fighter, int s)
    {
        if (s == 0) return;
        if (Time.FrameCount != _effectFrame || !ReferenceEquals(fighter, _effectFighter))
        {
            _effectFrame = Time.FrameCount;
            _effectFighter = fighter;
            _effects = 0;
        }
        if (++_effects > SplashesAtOnce) return;
        Vector3 at = fighter.Transform.Position;
        SceneObject effect = s > 0
            ? PlayEffect(greenEffect, at, Rotations.Euler(-90f, 0f, 0f), fighter.Transform, PowerEffectSeconds)
            : PlayEffect(redEffect, at + new Vector3(0f, 5f, 0f), Rotations.Euler(90f, 0f, 0f), fighter.Transform, PowerEffectSeconds);
        effect.Transform.LocalScale = new Vector3(4f, 4f, 4f);
    }
}
