using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;
using static Ringline.Game.Content.Shared.HudKit;

namespace Ringline.Game.Content.Fight;

/// <summary>
/// The fight's interface. The canvas is laid out in units of a 1000 × 1000 reference, matched half by width and
/// half by height, so a 1280 × 720 window is about 1333 × 750 units and a 720 × 1280 one about 750 × 1333: every
/// row is at most 750 units wide and every column at most 750 tall. From the bottom of the drawing order up:
/// the drawing surface (the whole window), the power markers over the fighters, the top row (level, the two
/// fighters' ink bars with the emblem between them and their round ticks, money), the tutorials, the banners,
/// the start control, and the panels.
/// </summary>
public static class FightHud
{
    public static readonly Vector2 Reference = new(1000f, 1000f);

    // Where the bars slide from (set by the bar animation) and where they come to rest.
    public const float PlayerBarRestX = -336f;
    public const float EnemyBarRestX = 336f;
    public const float BarWidth = 290f;

    private static readonly Vector4 Cream = new(1f, 0.96f, 0.88f, 1f);
    private static readonly Vector4 Dark = new(0.05f, 0.06f, 0.09f, 0.78f);
    private static readonly Vector4 Outline = new(0.02f, 0.02f, 0.04f, 0.9f);
    private static readonly Vector4 PlayerBlue = new(0.16f, 0.42f, 0.95f, 1f);
    private static readonly Vector4 InkBlue = new(0.25f, 0.62f, 1f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.80f, 0.18f, 1f);
    private static readonly Vector4 Slot = new(1f, 1f, 1f, 0.22f);
    // The bars' empty round slots hang over the hall, not over a card: they take the card's grey as a solid.
    private static readonly Vector4 SlotOverScene = new(0.29f, 0.30f, 0.34f, 0.9f);
    private static readonly Vector4 Green = new(0.30f, 0.92f, 0.38f, 1f);
    private static readonly Vector4 CardColor = new(0.09f, 0.10f, 0.15f, 1f);
    private static readonly Vector4 ButtonGreen = new(0.22f, 0.72f, 0.30f, 1f);

    // Names and words made once for every round.
    private static readonly string[] WinSlotNames = ["Win Slot 1", "Win Slot 2"];
    private static readonly string[] WinTickNames = ["Win Tick 1", "Win Tick 2"];
    private static readonly string[] SlotNames = ["Slot 1", "Slot 2"];
    private static readonly string[] TickNames = ["Tick 1", "Tick 2"];
    // The move tutorial's stroke: nine dots of 12 units on a wave 360 wide and 60 high.
    private const float StrokeWidth = 360f, StrokeHeight = 60f;
    private static readonly UiPlacement[] StrokeDots = TutorialHand.DotPlacements(9, StrokeWidth, StrokeHeight, new Vector2(12, 12));
    private static readonly string[] FlyingCoinNames = ["Flying Coin 1", "Flying Coin 2", "Flying Coin 3", "Flying Coin 4", "Flying Coin 5", "Flying Coin 6", "Flying Coin 7", "Flying Coin 8"];
    private static readonly string?[] LevelTexts = new string?[32];

    private static string LevelText(int level)
    {
        if ((uint)level >= (uint)LevelTexts.Length) return "LEVEL " + level;
        return LevelTexts[level] ??= "LEVEL " + level; // the same text whichever thread makes it first
    }

    // Where the rims, rings and shades drawn over an element's own shape lie in it; they never change.
    private static readonly UiPlacement Inset5 = UiPlacement.Inset(5f);
    private static readonly UiPlacement Inset6 = UiPlacement.Inset(6f);
    private static readonly UiPlacement Inset7 = UiPlacement.Inset(7f);
    private static readonly UiPlacement Inset8 = UiPlacement.Inset(8f);
    private static readonly UiPlacement LeftStripe = Stripe(0f);
    private static readonly UiPlacement RightStripe = Stripe(1f);
    private static readonly UiPlacement[] Shades = [Shade(64f), Shade(72f), Shade(84f), Shade(100f)];

    // A fighter's colour down the outer edge of his bar.
    private static UiPlacement Stripe(float side) => new()
    {
        AnchorMin = new Vector2(side, 0),
        AnchorMax = new Vector2(side, 1),
        Pivot = new Vector2(side, 0.5f),
        SizeDelta = new Vector2(10, -12),
    };

    // A darker strip along a button's foot, narrower than the button by half its height.
    private static UiPlacement Shade(float height) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = new Vector2(1, 0),
        Pivot = new Vector2(0.5f, 0),
        SizeDelta = new Vector2(-height * 0.5f, 8),
    };

    private static UiPlacement ShadeFor(float height)
    {
        foreach (var shade in Shades)
            if (shade.SizeDelta.X == -height * 0.5f) return shade;
        return Shade(height);
    }

    public static FightHudParts Build(SceneRuntime rt, FightLook look, int level, SceneObject playerPoint, SceneObject enemyPoint)
    {
        var canvasObject = rt.Create("HUD");
        var canvas = canvasObject.AddBehaviour(new UiCanvas { ReferenceResolution = Reference, MatchWidthOrHeight = 0.5f });
        var root = canvasObject;
        // Keys and the gamepad reach the start control and the panels' buttons too.
        root.AddBehaviour<UiMenu>();

        // The drawing surface takes every press that no control or panel above it takes.
        var surfaceObject = Rect(rt, "Draw Surface", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject;
        var surface = surfaceObject.AddBehaviour<UiPointerEvents>();

        // The top row: level, the bars with the emblem, money.
        var levelPanel = Rect(rt, "Level Panel", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(200, 64));
        Decor(levelPanel, Dark, UiImageShape.RoundedRectangle, 32);
        levelPanel.Band = UiBand.Top;
        var levelLabel = Label(rt, "Level Label", levelPanel.SceneObject, LevelText(level), 32, Cream);

        var moneyPanel = Rect(rt, "Money Panel", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 64));
        Decor(moneyPanel, Dark, UiImageShape.RoundedRectangle, 32);
        moneyPanel.Band = UiBand.Top;
        var coin = Rect(rt, "Coin", moneyPanel.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(40, 40), new Vector2(0, 0.5f));
        Decor(coin, Gold, UiImageShape.Ellipse);
        Text(coin, "$", 26, new Vector4(0.55f, 0.36f, 0.02f, 1f));
        var moneyLabelRect = Rect(rt, "Money Label", moneyPanel.SceneObject, Vector2.Zero, Vector2.One, new Vector2(18, 0), new Vector2(-56, 0));
        var moneyLabel = moneyLabelRect.SceneObject.AddBehaviour(new UiLabel { Text = "0", FontSize = 32, Bold = true, Color = Cream, HorizontalAlign = UiHorizontalAlign.Right });

        var row = Rect(rt, "Fighter Bars", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(BarWidth * 2 + 120, 130), new Vector2(0.5f, 1));
        row.Band = UiBand.Top;
        var playerBar = Bar(rt, row.SceneObject, "Player Bar", "YOU", PlayerBlue, InkBlue, left: true, out var playerFill, out var playerTicks, out var inkLabel);
        var enemyBar = Bar(rt, row.SceneObject, "Enemy Bar", look.OpponentName, look.OpponentAccent, look.OpponentAccent, left: false, out var enemyFill, out var enemyTicks, out _);
        playerBar.AnchoredPosition = new Vector2(-246, -52);
        enemyBar.AnchoredPosition = new Vector2(178, -52);
        var vs = Rect(rt, "VS", row.SceneObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(78, 78), new Vector2(0.5f, 0.5f));
        Decor(vs, new Vector4(0.96f, 0.28f, 0.16f, 1f), UiImageShape.Ellipse);
        Over(vs, new Vector4(0.75f, 0.10f, 0.06f, 1f), UiImageShape.Ellipse, Inset5);
        var vsText = Text(vs, "VS", 30, Cream);
        vsText.Outline = true;
        vsText.EffectColor = Outline;

        var fillObject = playerFill.SceneObject;
        fillObject.AddBehaviour(new BarPulse { image = playerFill, restColor = InkBlue, warnColor = new Vector4(1f, 0.28f, 0.22f, 1f) });
        var inkAnimator = fillObject.AddBehaviour(new AnimationPlayer { Controller = FightSceneCache.Of(rt).InkBlink });
        var readout = inkLabel.SceneObject.AddBehaviour(new InkReadout { label = inkLabel });

        // In a tall window the top row is too narrow for the bars beside the level and money: they step down.
        root.AddBehaviour(new HudOrientation
        {
            rects = [row],
            landscape = [new Vector2(0, -12)],
            portrait = [new Vector2(0, -96)],
        });

        // Power markers: they follow the fighters' heads once play starts, kept below the top row (a fighter at the
        // far rope would have his marker up there) and apart from each other; under everything else.
        var markers = Rect(rt, "Power Markers", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject;
        var playerMarker = Marker(rt, markers, "Player Power Marker", PlayerBlue, out var playerText, out var playerStanding);
        var enemyMarker = Marker(rt, markers, "Enemy Power Marker", look.OpponentAccent, out var enemyText, out var enemyStanding);

        // Who is stronger, over the player's boxer the first few times the two close in; and the "-1"s of blows.
        var powerHint = Rect(rt, "Power Hint", markers, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(330, 52), new Vector2(0.5f, 0));
        powerHint.WorldAnchored = true;
        Decor(powerHint, Dark, UiImageShape.RoundedRectangle, 26);
        var powerHintLabel = Label(rt, "Power Hint Label", powerHint.SceneObject, PowerStanding.StrongerHint, 28, Cream);
        powerHintLabel.ShrinkToFit = true;
        powerHintLabel.Outline = true;
        powerHintLabel.EffectColor = Outline;
        powerHint.SceneObject.SetActive(false);
        var popSlots = new UiRect[6];
        var popGroups = new UiGroup[popSlots.Length];
        for (int i = 0; i < popSlots.Length; i++)
        {
            popSlots[i] = Rect(rt, "Blow Pop-up", markers, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(90, 60), new Vector2(0.5f, 0));
            popSlots[i].WorldAnchored = true;
            popGroups[i] = popSlots[i].SceneObject.AddBehaviour(new UiGroup { BlocksPointer = false });
            var pop = Text(popSlots[i], "-1", 48, new Vector4(1f, 0.32f, 0.24f, 1f));
            pop.Outline = true;
            pop.EffectColor = Outline;
            pop.EffectDistance = 3f;
        }
        var popups = markers.AddBehaviour(new BlowPopups { slots = popSlots, groups = popGroups });

        // Tutorials.
        var moveTutorial = MoveTutorial(rt, root);
        var collectTutorial = Rect(rt, "Drag To Collect", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(640, 64), new Vector2(0.5f, 0));
        Decor(collectTutorial, new Vector4(0.05f, 0.25f, 0.08f, 0.82f), UiImageShape.RoundedRectangle, 32);
        collectTutorial.Band = UiBand.Bottom;
        Text(collectTutorial, "DRAW THROUGH A BLOCK TO GRAB ITS POWER", 26, Cream);
        collectTutorial.SceneObject.SetActive(false);

        // Banners, centre stage.
        // Above the middle, where the close-up on the winner leaves room.
        // The banner on top, its control under it. Kept below the top row in a wide, low window; the power markers
        // move off it while it shows.
        var bannersRect = Rect(rt, "Banners", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 123), new Vector2(560, 214));
        bannersRect.KeepClear = true;
        var banners = bannersRect.SceneObject;
        var round1 = Banner(rt, banners, "Round 1", "ROUND 1", new Vector4(0.14f, 0.34f, 0.85f, 0.92f));
        var round2 = Banner(rt, banners, "Round 2", "ROUND 2", new Vector4(0.14f, 0.34f, 0.85f, 0.92f));
        var finalRound = Banner(rt, banners, "Final Round", "FINAL ROUND", new Vector4(0.55f, 0.12f, 0.75f, 0.92f));
        var ready = Banner(rt, banners, "Ready", "READY?", new Vector4(0.95f, 0.62f, 0.10f, 0.92f));
        var fight = Banner(rt, banners, "Fight", "FIGHT!", new Vector4(0.88f, 0.16f, 0.10f, 0.94f));
        var ko = Banner(rt, banners, "KO", "K.O.!", new Vector4(0.96f, 0.72f, 0.08f, 0.95f));
        var defeat = Banner(rt, banners, "Defeat", "DEFEAT", new Vector4(0.35f, 0.05f, 0.06f, 0.94f));
        var noInk = Banner(rt, banners, "No Ink", "OUT OF INK", new Vector4(0.12f, 0.20f, 0.45f, 0.94f));

        var rowGroup = row.SceneObject.AddBehaviour(new UiGroup { BlocksPointer = false });
        row.SceneObject.AddBehaviour(new RevealWithBanner { group = rowGroup, banner = fight });

        var continueRect = Rect(rt, "Round Over", banners, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -142), new Vector2(300, 50), new Vector2(0.5f, 1));
        Decor(continueRect, Dark, UiImageShape.RoundedRectangle, 25);
        Text(continueRect, "ROUND OVER", 26, Cream);
        continueRect.SceneObject.SetActive(false);
        var getInk = ButtonRect(rt, "Get Ink", banners, new Vector2(0.5f, 1), new Vector2(0, -142), new Vector2(300, 72), "GET MORE INK", InkBlue, new Vector2(0.5f, 1));
        getInk.SceneObject.SetActive(false);

        // The pause control, in the bottom corner clear of the start control, for a mouse or a finger.
        var pauseButton = ButtonRect(rt, "Pause Button", root, Vector2.Zero, new Vector2(20, 20), new Vector2(150, 64), "PAUSE", new Vector4(0.16f, 0.18f, 0.26f, 0.92f), Vector2.Zero);
        pauseButton.Rect.Band = UiBand.Bottom;

        // The start control, at the bottom where a thumb is.
        var startButton = ButtonRect(rt, "Start Button", root, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(320, 100), "START", ButtonGreen, new Vector2(0.5f, 0));
        // Before the countdown of a round the ink cannot be drawn with: said over the start control, which it
        // leaves with.
        var startOffer = Rect(rt, "Start Ink Offer", startButton.SceneObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 18), new Vector2(520, 190), new Vector2(0.5f, 0));
        Decor(startOffer, Dark, UiImageShape.RoundedRectangle, 30).RaycastTarget = true;
        var startOfferTitle = Rect(rt, "Start Ink Offer Title", startOffer.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -12), new Vector2(-30, 40), new Vector2(0.5f, 1));
        startOfferTitle.SceneObject.AddBehaviour(new UiLabel { Text = "NO INK TO DRAW WITH", FontSize = 30, Bold = true, Color = InkBlue, Outline = true, EffectColor = Outline });
        var startOfferText = Rect(rt, "Start Ink Offer Label", startOffer.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -56), new Vector2(-30, 34), new Vector2(0.5f, 1));
        startOfferText.SceneObject.AddBehaviour(new UiLabel { Text = "PUNCH THE BAG FOR MORE", FontSize = 26, Bold = true, Color = Cream });
        var startGetInk = ButtonRect(rt, "Start Get More Ink Button", startOffer.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(300, 72), "GET MORE INK", InkBlue, new Vector2(0.5f, 0));
        startButton.Rect.Band = UiBand.Bottom;

        // Behind the panels, the ring dims by fading in (the lost panel itself grows in, so the dimming is apart).
        var dimmer = Rect(rt, "Panel Dimmer", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Decor(dimmer, new Vector4(0f, 0f, 0f, 0.55f), UiImageShape.Rectangle);
        var dimmerGroup = dimmer.SceneObject.AddBehaviour(new UiGroup { Alpha = 0f, BlocksPointer = false });

        // Panels, over everything; each dims the ring and swallows presses.
        var roundPanel = Panel(rt, root, "Round Panel", "ROUND OVER", "FIRST TO TWO WINS TAKES THE LEVEL", out var roundCard, out var roundSubtitle);
        var score = Rect(rt, "Score", roundCard, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(480, 96)).SceneObject;
        var playerTicksRound = ScoreSide(rt, score, "YOU", PlayerBlue, left: true);
        var enemyTicksRound = ScoreSide(rt, score, look.OpponentName, look.OpponentAccent, left: false);
        var nextRound = ButtonRect(rt, "Next Round Button", roundCard, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(320, 84), "NEXT ROUND", ButtonGreen, new Vector2(0.5f, 0));
        // The tally waits in the practice: the level goes on from this round when the player comes back.
        var roundOffer = InkOffer(rt, roundCard, "Round Ink Offer", "Round Ink Offer Words", "OUT OF INK: YOUR SCORE IS KEPT", "Get More Ink Button", out var roundGetInk);

        var winPanel = Panel(rt, root, "Win Panel", "YOU WIN!", "LEVEL COMPLETE", out var winCard);
        var trophy = Rect(rt, "Trophy", winCard, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(96, 96));
        Decor(trophy, Gold, UiImageShape.Ellipse);
        Text(trophy, "WIN", 34, new Vector4(0.62f, 0.40f, 0.02f, 1f));
        var winButton = ButtonRect(rt, "Win Button", winCard, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(320, 84), "CONTINUE", ButtonGreen, new Vector2(0.5f, 0));

        var lossPanel = Panel(rt, root, "Loss Panel", "YOU LOST", "TRAIN HARDER AND TRY AGAIN", out var lossCard, out var lossSubtitle);
        var lossButton = ButtonRect(rt, "Loss Button", lossCard, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(320, 84), "TRY AGAIN", new Vector4(0.85f, 0.30f, 0.18f, 1f), new Vector2(0.5f, 0));
        var lossOffer = InkOffer(rt, lossCard, "Loss Ink Offer", "Loss Ink Offer Words", "OUT OF INK: GET SOME, TRY AGAIN", "Loss Get More Ink Button", out var lossGetInk);
        // The lost panel grows in from nothing when it is shown.
        lossPanel.Transform.LocalScale = Vector3.Zero;

        // The road's line and bar are set from the level won when the panel shows (from level 6 on the scene is
        // one of the five, so its build level says nothing).
        var rewardPanel = Panel(rt, root, "Reward Panel", "REWARD", "ROAD TO THE TITLE", out var rewardCard, out var roadLabel);
        var track = Rect(rt, "Title Progress", rewardCard, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(420, 40));
        Decor(track, new Vector4(0.16f, 0.16f, 0.20f, 1f), UiImageShape.RoundedRectangle, 20);
        var progressFill = Rect(rt, "Title Progress Fill", track.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8, -8));
        var progressImage = Decor(progressFill, Gold, UiImageShape.RoundedRectangle, 16);
        progressImage.FillMethod = UiFillMethod.Horizontal;
        var prize = Rect(rt, "Reward Coins", rewardCard, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(360, 76));
        var prizeCoin = Rect(rt, "Reward Coin", prize.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(56, 56), new Vector2(0, 0.5f));
        Decor(prizeCoin, Gold, UiImageShape.Ellipse);
        Text(prizeCoin, "$", 34, new Vector4(0.55f, 0.36f, 0.02f, 1f));
        var prizeRect = Rect(rt, "Reward Amount", prize.SceneObject, Vector2.Zero, Vector2.One, new Vector2(34, 0), new Vector2(-68, 0));
        var prizeAmount = prizeRect.SceneObject.AddBehaviour(new UiLabel { Text = "+0", FontSize = 56, Bold = true, Color = Gold, Outline = true, EffectColor = Outline, EffectDistance = 3f });
        var rewardNext = ButtonRect(rt, "Reward Next Button", rewardCard, new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(320, 84), "NEXT", ButtonGreen, new Vector2(0.5f, 0));
        rewardNext.SceneObject.SetActive(false);
        var roadFill = rewardPanel.AddBehaviour(new fill
        {
            fillImage = progressImage,
            currentFillAmount = 0f,
            _fillAmount = 0.2f,
            _fillTime = 1.2f,
            NextButton = rewardNext.SceneObject,
        });
        var burst = new UiRect[8];
        for (int i = 0; i < burst.Length; i++)
        {
            burst[i] = Rect(rt, FlyingCoinNames[i], rewardPanel, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
            Decor(burst[i], Gold, UiImageShape.Ellipse);
            Over(burst[i], new Vector4(0.85f, 0.55f, 0.05f, 1f), UiImageShape.Ellipse, Inset6);
            burst[i].SceneObject.SetActive(false);
        }

        dimmer.SceneObject.AddBehaviour(new PanelBackdrop { group = dimmerGroup, panels = [roundPanel, winPanel, lossPanel, rewardPanel] });
        roundPanel.SetActive(false);
        winPanel.SetActive(false);
        lossPanel.SetActive(false);
        rewardPanel.SetActive(false);

        var countUp = rewardPanel.AddBehaviour(new RewardCountUp
        {
            progress = roadFill,
            road = roadLabel,
            amount = prizeAmount,
            moneyPanel = moneyPanel,
            moneyTarget = coin,
            coins = burst,
        });
        var inkOffer = root.AddBehaviour(new OutOfInkOffer
        {
            offers = [startOffer.SceneObject, roundOffer, lossOffer],
            replaced = [roundSubtitle.SceneObject, lossSubtitle.SceneObject],
        });

        // Hints step aside for the end of the round and for anything that takes the screen.
        SceneObject[] covers = [ko, defeat, noInk, roundPanel, winPanel, lossPanel, rewardPanel];
        moveTutorial.AddBehaviour(new TutorialHintCover { covers = covers });
        collectTutorial.SceneObject.AddBehaviour(new TutorialHintCover { covers = covers });

        var plus10 = PickupMarkerTemplate;
        var manager = root.AddBehaviour(new canvasManager
        {
            winPanel = winPanel,
            LossPanel = lossPanel,
            RoundPanel = roundPanel,
            playerPointPos = playerPoint,
            enemyPointPos = enemyPoint,
            playerPointImage = playerMarker.SceneObject,
            EnemyPointImage = enemyMarker.SceneObject,
            offsetPoint = new Vector3(0f, 6f, 0f),
            plus10 = plus10,
            levelNoText = levelLabel,
            rewardPanel = rewardPanel,
            moneyText = moneyLabel,
        });
        countUp.panels = manager;
        var animation = root.AddBehaviour(new canvasAnimation
        {
            playerBar = playerBar.SceneObject,
            EnemyBar = enemyBar.SceneObject,
            VSObject = vs.SceneObject,
            playerXPos = PlayerBarRestX,
            EnemyXPos = EnemyBarRestX,
            Round1 = round1,
            Round2 = round2,
            finalRound = finalRound,
            KO = ko,
            Ready = ready,
            Fight = fight,
            Defeat = defeat,
            NoInk = noInk,
            continueObj = continueRect.SceneObject,
            BttObj = getInk.SceneObject,
        });

        return new FightHudParts
        {
            Canvas = canvas,
            Manager = manager,
            Animation = animation,
            DrawSurface = surface,
            StartButton = startButton,
            PauseButton = pauseButton,
            NextRoundButton = nextRound,
            WinButton = winButton,
            LossButton = lossButton,
            RewardNextButton = rewardNext,
            GetInkButton = getInk,
            MoreInkButtons = [startGetInk, roundGetInk, lossGetInk],
            InkOffer = inkOffer,
            PlayerPowerText = playerText,
            EnemyPowerText = enemyText,
            PlayerInkFill = playerFill,
            EnemyInkFill = enemyFill,
            InkBarAnimator = inkAnimator,
            InkReadout = readout,
            PlayerStanding = playerStanding,
            EnemyStanding = enemyStanding,
            PowerHint = powerHint,
            PowerHintLabel = powerHintLabel,
            BlowPopups = popups,
            MoveTutorial = moveTutorial,
            CollectTutorial = collectTutorial.SceneObject,
            PlayerTicks = playerTicks,
            EnemyTicks = enemyTicks,
            PlayerTicksRound = playerTicksRound,
            EnemyTicksRound = enemyTicksRound,
        };
    }

    // A fighter's power: a pill in the fighter's colour with a pointer toward the head below it.
    /// <summary>The ink bar's warning blink: a loop that pulses the fill's colour while "Blink" is on.</summary>
    internal static AnimationController InkBlink()
    {
        var blink = new AnimationController("ink bar").AddBool("Blink");
        var blinkLayer = blink.AddLayer("base");
        var still = blinkLayer.AddState("Still", new AnimationClip("still", 1f, loop: true)
            .AddFloatTrack<BarPulse>("", "pulse", static p => p.Amount, static (p, v) => p.Amount = v, new FloatKey(0f, 0f), new FloatKey(1f, 0f)));
        var pulsing = blinkLayer.AddState("Blink", new AnimationClip("blink", 0.5f, loop: true)
            .AddFloatTrack<BarPulse>("", "pulse", static p => p.Amount, static (p, v) => p.Amount = v, new FloatKey(0f, 0f), new FloatKey(0.25f, 1f), new FloatKey(0.5f, 0f)));
        still.AddTransition(pulsing).WhenTrue("Blink").WithDuration(0f);
        pulsing.AddTransition(still).WhenFalse("Blink").WithDuration(0f);
        return blink;
    }

    private static UiRect Marker(SceneRuntime rt, SceneObject parent, string name, Vector4 color, out UiLabel text, out UiImage standing)
    {
        var marker = Rect(rt, name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(82, 46), new Vector2(0.5f, 0));
        marker.WorldAnchored = true;
        marker.DrawnAsOne = true; // the standing frame, the pill and its pointer make one badge
        // The number sits on the pill's own object, so hiding the label (a fighter down) hides the whole pill.
        // Behind the pill, a frame in the colour of ahead, level or behind when the boxers close in.
        // A dark gap keeps the frame apart from a pill of the same hue.
        var frame = Rect(rt, "Standing", marker.SceneObject, Vector2.Zero, Vector2.One, new Vector2(0, 8), new Vector2(18, 10));
        standing = Decor(frame, PowerStanding.LevelColor, UiImageShape.RoundedRectangle, 30);
        Over(frame, Outline, UiImageShape.RoundedRectangle, Inset5, 25);
        frame.SceneObject.SetActive(false);
        var pill = Rect(rt, "Power", marker.SceneObject, Vector2.Zero, Vector2.One, new Vector2(0, 8), new Vector2(0, -8));
        var pointer = Rect(rt, "Pointer", pill.SceneObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -8), new Vector2(16, 16), new Vector2(0.5f, 0));
        Decor(pointer, color, UiImageShape.Ellipse);
        Decor(pill, color, UiImageShape.RoundedRectangle, 22);
        text = pill.SceneObject.AddBehaviour(new UiLabel { Text = "0", FontSize = 30, Bold = true, Color = Cream });
        text.Outline = true;
        text.EffectColor = Outline;
        marker.SceneObject.SetActive(false);
        return marker;
    }

    // One fighter's bar: name, ink track and fill, and the two round-win ticks under it. The player's reads left
    // to right from the screen's edge, the opponent's mirrors it.
    private static UiRect Bar(SceneRuntime rt, SceneObject row, string name, string title, Vector4 accent, Vector4 fillColor, bool left,
        out UiImage fill, out SceneObject[] ticks, out UiLabel inkText)
    {
        // Anchored by the edge toward the emblem's far side: the bar starts tucked behind the emblem and slides out.
        var pivot = new Vector2(left ? 0f : 1f, 0.5f);
        var bar = Rect(rt, name, row, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(BarWidth, 78), pivot);
        Decor(bar, Dark, UiImageShape.RoundedRectangle, 18);
        Over(bar, accent, UiImageShape.RoundedRectangle, left ? LeftStripe : RightStripe, 5);
        var titleRect = Rect(rt, "Name", bar.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -4), new Vector2(-40, 28), new Vector2(0.5f, 1));
        titleRect.SceneObject.AddBehaviour(new UiLabel
        {
            Text = title, FontSize = 26, Bold = true, Color = Cream,
            HorizontalAlign = left ? UiHorizontalAlign.Left : UiHorizontalAlign.Right,
        });
        var trackRect = Rect(rt, "Ink Track", bar.SceneObject, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 8), new Vector2(-40, 34), new Vector2(0.5f, 0));
        Decor(trackRect, new Vector4(0.14f, 0.15f, 0.19f, 1f), UiImageShape.RoundedRectangle, 10);
        var fillRect = Rect(rt, "Ink Fill", trackRect.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-6, -6));
        fill = Decor(fillRect, fillColor, UiImageShape.RoundedRectangle, 8);
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillOrigin = left ? UiFillOrigin.Left : UiFillOrigin.Right;
        fill.FillAmount = left ? 0f : 1f;
        inkText = Label(rt, "Ink Label", trackRect.SceneObject, left ? "INK" : "", 26, Cream);
        inkText.Outline = true;
        inkText.EffectColor = Outline;

        ticks = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            float x = (left ? -1 : 1) * (24 + i * 34);
            var anchor = new Vector2(left ? 1 : 0, 0);
            var slot = Rect(rt, WinSlotNames[i], bar.SceneObject, anchor, anchor, new Vector2(x, -18), new Vector2(26, 26), new Vector2(0.5f, 0.5f));
            ticks[i] = WinTick(rt, slot, WinTickNames[i], SlotOverScene, star: Inset6);
        }
        return bar;
    }

    // "Draw a path to move": a fingertip drawing a wavy line across a strip near the bottom.
    private static SceneObject MoveTutorial(SceneRuntime rt, SceneObject root)
    {
        var strip = Rect(rt, "Drag To Move", root, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(560, 190), new Vector2(0.5f, 0));
        Decor(strip, new Vector4(0.04f, 0.05f, 0.08f, 0.66f), UiImageShape.RoundedRectangle, 30);
        strip.Band = UiBand.Bottom;
        var caption = Rect(rt, "Caption", strip.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -10), new Vector2(-30, 40), new Vector2(0.5f, 1));
        caption.SceneObject.AddBehaviour(new UiLabel { Text = "DRAW A PATH ON THE RING TO MOVE", FontSize = 26, Bold = true, Color = Cream });
        var area = Rect(rt, "Stroke Area", strip.SceneObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(400, 110), new Vector2(0.5f, 0));
        area.DrawnAsOne = true; // the fingertip over the trail it draws
        // The trail is drawn on the area itself, under the fingertip.
        var dots = new UiImage[StrokeDots.Length];
        for (int i = 0; i < dots.Length; i++) dots[i] = Over(area, new Vector4(1f, 0.25f, 0.2f, 0.9f), UiImageShape.Ellipse, StrokeDots[i]);
        var finger = Rect(rt, "Fingertip", area.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        Decor(finger, new Vector4(1f, 1f, 1f, 0.9f), UiImageShape.Ellipse);
        Over(finger, new Vector4(0.85f, 0.62f, 0.50f, 1f), UiImageShape.Ellipse, Inset7);
        strip.SceneObject.AddBehaviour(new TutorialHand { finger = finger, dots = dots, width = StrokeWidth, height = StrokeHeight });
        strip.SceneObject.SetActive(false);
        return strip.SceneObject;
    }

    private static SceneObject Banner(SceneRuntime rt, SceneObject parent, string name, string text, Vector4 color)
    {
        var banner = Rect(rt, name, parent, new Vector2(0, 1), Vector2.One, Vector2.Zero, new Vector2(0, 130), new Vector2(0.5f, 1));
        banner.Pivot = new Vector2(0.5f, 0.5f);
        banner.AnchoredPosition = new Vector2(0, -65); // the pivot at the middle, so the banner pops about its centre
        Decor(banner, color, UiImageShape.RoundedRectangle, 36);
        Over(banner, new Vector4(1f, 1f, 1f, 0.10f), UiImageShape.RoundedRectangle, Inset7, 30);
        var label = Text(banner, text, 76, Cream);
        label.Outline = true;
        label.EffectColor = Outline;
        label.EffectDistance = 3f;
        banner.SceneObject.SetActive(false);
        return banner.SceneObject;
    }

    // A dimmed screen with a card: title, subtitle, and room for content and a control at the bottom.
    private static SceneObject Panel(SceneRuntime rt, SceneObject root, string name, string title, string subtitle, out SceneObject card) =>
        Panel(rt, root, name, title, subtitle, out card, out _);

    private static SceneObject Panel(SceneRuntime rt, SceneObject root, string name, string title, string subtitle, out SceneObject card, out UiLabel subtitleLabel)
    {
        // See-through, but it takes every press; the dimming behind it is the panel dimmer's.
        var panel = Rect(rt, name, root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        panel.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(0f, 0f, 0f, 0f) });
        var group = panel.SceneObject.AddBehaviour<UiGroup>();
        panel.SceneObject.AddBehaviour(new FadeInOnShow { group = group });
        var cardRect = Rect(rt, "Card", panel.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580, 480));
        Decor(cardRect, CardColor, UiImageShape.RoundedRectangle, 36).RaycastTarget = true;
        var titleRect = Rect(rt, "Title", cardRect.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -26), new Vector2(-40, 80), new Vector2(0.5f, 1));
        var titleLabel = titleRect.SceneObject.AddBehaviour(new UiLabel { Text = title, FontSize = 64, Bold = true, Color = Gold, Outline = true, EffectColor = Outline, EffectDistance = 3f });
        _ = titleLabel;
        var subRect = Rect(rt, "Subtitle", cardRect.SceneObject, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -112), new Vector2(-40, 40), new Vector2(0.5f, 1));
        subtitleLabel = subRect.SceneObject.AddBehaviour(new UiLabel { Text = subtitle, FontSize = 26, Bold = true, Color = Cream });
        card = cardRect.SceneObject;
        return panel.SceneObject;
    }

    // A panel's offer of more ink: its words in the place of the panel's subtitle (which gives way while they
    // show) and a "GET MORE INK" control between the panel's content and its own control.
    private static SceneObject InkOffer(SceneRuntime rt, SceneObject card, string name, string wordsName, string text, string buttonName, out UiButton button)
    {
        var offer = Rect(rt, name, card, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject;
        var words = Rect(rt, wordsName, offer, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -112), new Vector2(-40, 40), new Vector2(0.5f, 1));
        Text(words, text, 26, InkBlue);
        button = ButtonRect(rt, buttonName, offer, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(300, 64), "GET MORE INK", InkBlue, new Vector2(0.5f, 0));
        offer.SetActive(false);
        return offer;
    }

    // A round won: an empty slot with a gold tick and its star over it, the tick hidden until the round is won.
    private static SceneObject WinTick(SceneRuntime rt, UiRect slot, string name, Vector4 empty, UiPlacement star)
    {
        Decor(slot, empty, UiImageShape.Ellipse);
        var tick = Rect(rt, name, slot.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Decor(tick, Gold, UiImageShape.Ellipse);
        Over(tick, new Vector4(1f, 0.95f, 0.6f, 1f), UiImageShape.Ellipse, star);
        tick.SceneObject.SetActive(false);
        return tick.SceneObject;
    }

    // One side of the next-round panel's score: the name and two tick slots.
    private static SceneObject[] ScoreSide(SceneRuntime rt, SceneObject score, string name, Vector4 color, bool left)
    {
        var side = Rect(rt, left ? "Player Score" : "Enemy Score", score, new Vector2(left ? 0 : 1, 0.5f), new Vector2(left ? 0 : 1, 0.5f), Vector2.Zero,
            new Vector2(230, 96), new Vector2(left ? 0 : 1, 0.5f));
        var nameRect = Rect(rt, "Name", side.SceneObject, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 32), new Vector2(0.5f, 1));
        nameRect.SceneObject.AddBehaviour(new UiLabel { Text = name, FontSize = 26, Bold = true, Color = color, Outline = true, EffectColor = Outline });
        var ticks = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            var slot = Rect(rt, SlotNames[i], side.SceneObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((i - 0.5f) * 52, 20), new Vector2(40, 40));
            ticks[i] = WinTick(rt, slot, TickNames[i], Slot, star: Inset8);
        }
        return ticks;
    }

    // A template keeps nothing of a round: one serves every round.
    private static readonly Template PickupMarkerTemplate = new("Pickup Marker", PickupMarker);

    /// <summary>The floating pickup marker; cloned under a power marker at four times this size.</summary>
    private static SceneObject PickupMarker(SceneRuntime rt)
    {
        var marker = rt.Create("Pickup Marker");
        var rect = marker.AddBehaviour(new UiRect { SizeDelta = new Vector2(40, 14), Pivot = new Vector2(0.5f, 0), WorldAnchored = true });
        _ = rect;
        var group = marker.AddBehaviour<UiGroup>();
        group.BlocksPointer = false;
        marker.AddBehaviour(new UiLabel { Text = "+POWER", FontSize = 9, Bold = true, Color = Green, Outline = true, EffectColor = Outline, EffectDistance = 0.6f });
        marker.AddBehaviour(new plusTen { canvasGroup = group, addYPos = 60f });
        return marker;
    }

    private static UiButton ButtonRect(SceneRuntime rt, string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, string text, Vector4 color, Vector2 pivot)
    {
        var rect = Rect(rt, name, parent, anchor, anchor, position, size, pivot);
        var image = rect.SceneObject.AddBehaviour(new UiImage { Color = color, Shape = UiImageShape.RoundedRectangle, CornerRadius = size.Y / 2 });
        Over(rect, new Vector4(0f, 0f, 0f, 0.18f), UiImageShape.RoundedRectangle, ShadeFor(size.Y), 4);
        var label = Text(rect, text, size.Y * 0.42f, Cream);
        label.Outline = true;
        label.EffectColor = new Vector4(0f, 0f, 0f, 0.45f);
        return rect.SceneObject.AddBehaviour(new UiButton { TargetImage = image });
    }
}
