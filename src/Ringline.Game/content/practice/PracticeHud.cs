/*
 * Builds the practice screen's interface in code as a tree of rectangles under one canvas, and
 * hands back the pieces that other code must wire. Build goes from back to front: the tap zone,
 * the panels, the controls and last the tutorial, so sibling order decides what covers what. Bar,
 * Upgrade and TapTutorial each make one repeated or self-contained group, on top of the Rect,
 * Decor and Label helpers of HudKit. Nothing here reacts to a press: PracticeScene adds the
 * listeners and gives the upgrade labels to the systems that own them. The paid-punch pop-up
 * stands apart from that tree, as a template with its own root.
 */
using System.Numerics;
using Ringline.Engine.Animation;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;
using static Ringline.Game.Content.Shared.HudKit;

namespace Ringline.Game.Content.Practice;

/// <summary>
/// The practice HUD: a tap zone under everything, the stamina and ink bars at the top left, the money at the
/// top right, the three upgrade buttons and the fight button along the bottom, and the tap tutorial (hidden
/// until the first visit shows it). Also the pop-up template for paid punches.
/// <para>
/// The canvas scales by the window's shorter side, so a portrait window is as many units wide as a landscape
/// one is high (1080): the top row fits either way, and the bottom controls flow into two rows (the upgrades,
/// then the fight) where one row does not fit, rather than shrinking. Text is at least 32 units, 14 px in the
/// smallest window (480 × 640).
/// </para>
/// </summary>
public static class PracticeHud
{
    /// <summary>
    /// The objects are created under these names, so changing a constant also renames the object in
    /// the scene.
    /// </summary>
    public const string FightButtonName = "Fight Button";
    public const string TapZoneName = "Tap Zone";
    public const string SettingsButtonName = "Practice Settings Button";

    /// <summary>
    /// Static initialisers run from top to bottom, so these colours are set before PopUp, further
    /// down, is constructed around BuildPopUp, which reads them. Keep them above it.
    /// </summary>
    private static readonly Vector4 Panel = new(0.05f, 0.06f, 0.09f, 0.62f);
    private static readonly Vector4 Trough = new(0.02f, 0.03f, 0.05f, 0.75f);
    private static readonly Vector4 Cream = new(1f, 0.96f, 0.88f, 1f);
    private static readonly Vector4 Gold = new(1f, 0.78f, 0.18f, 1f);
    private static readonly Vector4 InkBlue = new(0.22f, 0.56f, 1f, 1f);
    private static readonly Vector4 StaminaGreen = new(0.45f, 0.86f, 0.3f, 1f);
    private static readonly Vector4 Outline = new(0.03f, 0.05f, 0.1f, 0.85f);
    /// <summary>
    /// The near-black of the text on the coloured upgrade buttons. The colour of the ink resource
    /// is InkBlue.
    /// </summary>
    private static readonly Vector4 Ink = new(0.06f, 0.06f, 0.08f, 1f);

    /// <summary>One upgrade button and the labels its upgrade writes.</summary>
    public sealed record UpgradeButton(UiButton Button, UiLabel Level, UiLabel Price);

    /// <summary>
    /// What the scene needs after the build. PracticeScene makes a press on TapZone a punch, ties
    /// each upgrade's button to its system and passes that system the Level and Price labels.
    /// </summary>
    public sealed record Parts(
        practiceCanvas Hud,
        UiPointerEvents TapZone,
        UpgradeButton Income,
        UpgradeButton Ink,
        UpgradeButton Stamina,
        UiButton Fight,
        UiButton Settings);

    /// <summary>
    /// Creates the whole HUD and returns its parts, with no listeners attached yet. The round data
    /// is only passed on to the level label under "FIGHT!", and may be null here.
    /// </summary>
    public static Parts Build(SceneRuntime rt, RoundSystemSO? rounds = null)
    {
        var canvas = rt.Create("Practice HUD").AddBehaviour(new UiCanvas { ReferenceResolution = new Vector2(1920, 1080), MatchShorterSide = true });
        var root = canvas.SceneObject;

        // First child, so it lies under everything: a press that no control takes is a tap on the boxer.
        var zone = Rect(rt, TapZoneName, root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The image is fully transparent but keeps its raycast target, unlike a Decor shape, so it
        // gives the zone a surface to press without showing anything.
        zone.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(1, 1, 1, 0) });
        var tapZone = zone.SceneObject.AddBehaviour<UiPointerEvents>();

        // Bars, top left.
        var bars = Rect(rt, "Bars Panel", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(36, -30), new Vector2(600, 160));
        Decor(bars, Panel, UiImageShape.RoundedRectangle, 36);
        bars.Band = UiBand.Top;
        // Rows are placed by their distance below the panel's top: 24 for stamina and 92 for ink.
        // The lower caption ends at 92 + 50 = 142, inside the panel's 160. Stamina starts drawn
        // full, and its body is discarded because only the ink bar is animated.
        var staminaFill = Bar(rt, bars.SceneObject, "Stamina", "STAMINA", -24, StaminaGreen, 1f, out _, out var staminaNumbers);
        staminaNumbers.SceneObject.AddBehaviour(new PracticeBarReadout { reading = PracticeBarReadout.Reading.Stamina, label = staminaNumbers });
        // The ink bar fills up to the stored ink as the scene opens.
        var inkFill = Bar(rt, bars.SceneObject, "Ink", "INK", -92, InkBlue, 0f, out var inkBar, out var inkNumbers);
        inkNumbers.SceneObject.AddBehaviour(new PracticeBarReadout { reading = PracticeBarReadout.Reading.Ink, label = inkNumbers });
        // The player sits on the bar's body, the parent of the fill. The fill's name is read from
        // the object instead of being written out again, so the controller keeps the right name if
        // Bar's naming changes.
        var inkAnimator = inkBar.AddBehaviour(new AnimationPlayer { Controller = InkBarAnimation.Create(inkFill.SceneObject.Name) });

        // Money, top right.
        var money = Rect(rt, "Money Panel", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-36, -30), new Vector2(320, 88));
        Decor(money, Panel, UiImageShape.RoundedRectangle, 44);
        money.Band = UiBand.Top;
        var coin = Rect(rt, "Coin", money.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(54, 54), new Vector2(0, 0.5f));
        Decor(coin, Gold, UiImageShape.Ellipse, 0);
        var coinMark = Rect(rt, "Coin Mark", coin.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-22, -22));
        Decor(coinMark, new Vector4(0.85f, 0.55f, 0.05f, 1f), UiImageShape.Ellipse, 0);
        var moneyText = Label(rt, "Money Label", money.SceneObject, "10", 50, Cream, UiHorizontalAlign.Right);
        // The label is stretched over the panel, so narrowing it by 56 and moving its centre 28 to
        // the left leaves its left edge in place and ends the text 56 units short of the right
        // edge.
        moneyText.Rect.AnchoredPosition = new Vector2(-28, 0);
        moneyText.Rect.SizeDelta = new Vector2(-56, 0);

        // Upgrades and the fight along the bottom, in one row or, in a narrow window, two.
        var controls = Rect(rt, "Controls", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0, 36), Vector2.Zero, new Vector2(0.5f, 0));
        // Three upgrades of 300, the fight button of 380 and three gaps of 24 make 1352 units: one
        // row at 1920 wide, but not at 1080. The upgrades alone make 948, which still fits 1080
        // with the side padding, so the fight button is what drops to the second row.
        controls.SceneObject.AddBehaviour(new UiFlow { Spacing = new Vector2(24, 24), SidePadding = 36 });
        controls.Band = UiBand.Bottom;
        var income = Upgrade(rt, controls.SceneObject, "Income", "INCOME", Gold);
        var ink = Upgrade(rt, controls.SceneObject, "Ink", "INK", InkBlue);
        var stamina = Upgrade(rt, controls.SceneObject, "Stamina", "STAMINA", StaminaGreen);

        var fightRect = Rect(rt, FightButtonName, controls.SceneObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(380, 200));
        fightRect.SceneObject.AddBehaviour(new UiImage { Color = new Vector4(0.86f, 0.16f, 0.12f, 1f), Shape = UiImageShape.RoundedRectangle, CornerRadius = 34 });
        var fight = fightRect.SceneObject.AddBehaviour<UiButton>();
        var fightText = Label(rt, "Fight Label", fightRect.SceneObject, "FIGHT!", 78, Cream, UiHorizontalAlign.Center);
        fightText.Rect.AnchoredPosition = new Vector2(0, 22);
        fightText.Outline = true;
        fightText.EffectColor = new Vector4(0.35f, 0.02f, 0.02f, 0.9f);
        var levelText = Label(rt, "Level Label", fightRect.SceneObject, "LEVEL 1", 36, Cream, UiHorizontalAlign.Center);
        levelText.Rect.AnchoredPosition = new Vector2(0, -52);
        // "LEVEL 1" is only the starting text; this behaviour is given the label and the round
        // data to show the stored level.
        levelText.SceneObject.AddBehaviour(new StoredLevelLabel { label = levelText, rounds = rounds });

        // Settings, under the money.
        var settingsRect = Rect(rt, SettingsButtonName, root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-36, -134), new Vector2(220, 64));
        var settingsImage = settingsRect.SceneObject.AddBehaviour(new UiImage { Color = Panel, Shape = UiImageShape.RoundedRectangle, CornerRadius = 32 });
        var settingsText = Label(rt, "Settings Label", settingsRect.SceneObject, "SETTINGS", 32, Cream, UiHorizontalAlign.Center);
        settingsRect.Band = UiBand.Top;
        _ = settingsText;
        var settings = settingsRect.SceneObject.AddBehaviour(new UiButton { TargetImage = settingsImage });

        var tutorial = TapTutorial(rt, root);
        // Keys and the gamepad reach the buttons too.
        root.AddBehaviour(new UiMenu { FirstFocus = fightRect });

        // The field names differ from the upgrade names in one place: money takes the income
        // button, while MoneyText is the balance at the top right.
        var hud = root.AddBehaviour(new practiceCanvas
        {
            canvas = canvas,
            MoneyText = moneyText,
            ink = ink.Button,
            stamina = stamina.Button,
            money = income.Button,
            staminaFill = staminaFill,
            inkFill = inkFill,
            inkBarAnimator = inkAnimator,
            TapTutorial = tutorial,
        });
        return new Parts(hud, tapZone, income, ink, stamina, fight, settings);
    }

    /// <summary>The floating "+ (drop) 5" over a paid punch: the ink that punch brought.</summary>
    public static Template PopUp { get; } = new("Money Pop Up", BuildPopUp);

    /// <summary>
    /// Makes one pop-up with its own root and no parent in the HUD. The group lets presses through,
    /// so a pop-up floating over the boxer does not swallow the next tap.
    /// </summary>
    private static SceneObject BuildPopUp(SceneRuntime rt)
    {
        var rect = rt.Create("Money Pop Up").AddBehaviour(new UiRect { SizeDelta = new Vector2(220, 80), WorldAnchored = true });
        var group = rect.SceneObject.AddBehaviour(new UiGroup { BlocksPointer = false, Interactable = false });
        var plus = Label(rt, "Plus", rect.SceneObject, "+", 56, Cream, UiHorizontalAlign.Center);
        // Label stretches its rectangle over the parent, where SizeDelta is added to the parent's
        // size. Anchoring to a single point first makes the size below an absolute 40 × 80.
        plus.Rect.SetAnchor(new Vector2(0.5f, 0.5f));
        plus.Rect.AnchoredPosition = new Vector2(-86, 2);
        plus.Rect.SizeDelta = new Vector2(40, 80);
        var drop = Rect(rt, "Drop", rect.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-36, 0), new Vector2(38, 46));
        drop.SceneObject.AddBehaviour(new UiImage { Color = InkBlue, Shape = UiImageShape.Ellipse, RaycastTarget = false });
        var amount = Label(rt, "Amount", rect.SceneObject, "5", 62, new Vector4(0.75f, 0.9f, 1f, 1f), UiHorizontalAlign.Left);
        amount.Rect.SetAnchor(new Vector2(0.5f, 0.5f));
        // Held by its left edge, the amount starts at -10, just right of the drop, which ends at
        // -36 + 19 = -17. Longer numbers therefore grow to the right, away from the drop.
        amount.Rect.Pivot = new Vector2(0, 0.5f);
        amount.Rect.AnchoredPosition = new Vector2(-10, 0);
        amount.Rect.SizeDelta = new Vector2(140, 80);
        foreach (var label in new[] { plus, amount })
        {
            label.Outline = true;
            label.EffectColor = Outline;
            label.EffectDistance = 3f;
        }
        rect.SceneObject.AddBehaviour(new MoneyPopUp { canvasGroup = group, addYPos = 150f, moneyText = amount, plusSign = plus });
        return rect.SceneObject;
    }

    /// <summary>
    /// Builds one caption and bar row whose top lies at y, negative going down from the panel's top
    /// edge. It returns the fill image, whose FillAmount is the level shown; bar is the body that
    /// may be animated, not the holder that fixes its place.
    /// </summary>
    private static UiImage Bar(SceneRuntime rt, SceneObject panel, string name, string caption, float y, Vector4 color, float fillAmount,
        out SceneObject bar, out UiLabel numbers)
    {
        var label = Label(rt, name + " Caption", panel, caption, 32, Cream, UiHorizontalAlign.Left);
        label.Rect.AnchorMin = new Vector2(0, 1);
        label.Rect.AnchorMax = new Vector2(0, 1);
        label.Rect.Pivot = new Vector2(0, 1);
        label.Rect.AnchoredPosition = new Vector2(26, y);
        label.Rect.SizeDelta = new Vector2(170, 50);
        // Short enough that its bounce (to 1.18 times, about its left end) stays inside the panel.
        var holder = Rect(rt, name + " Bar", panel, new Vector2(0, 1), new Vector2(0, 1), new Vector2(196, y - 4), new Vector2(330, 42), new Vector2(0, 1));
        // The body is what bounces (about its left end); the fill lies directly under it.
        var body = Rect(rt, name + " Bar Body", holder.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        body.Pivot = new Vector2(0, 0.5f);
        bar = body.SceneObject;
        Decor(body, Trough, UiImageShape.RoundedRectangle, 21);
        // Shrinking the stretched fill by 10 each way leaves a 5-unit rim of trough and a height
        // of 32, so the corner radius of 16 below gives it fully round ends.
        var fill = Rect(rt, name + " Fill", body.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10, -10));
        var image = fill.SceneObject.AddBehaviour(new UiImage
        {
            Color = color,
            Shape = UiImageShape.RoundedRectangle,
            CornerRadius = 16,
            FillMethod = UiFillMethod.Horizontal,
            FillAmount = fillAmount,
            RaycastTarget = false,
        });
        // Current / capacity over the fill, outlined so it reads on the colour and on the empty trough alike.
        numbers = Label(rt, name + " Numbers", body.SceneObject, "", 32, Cream, UiHorizontalAlign.Center);
        numbers.Outline = true;
        numbers.EffectColor = Outline;
        numbers.EffectDistance = 2.5f;
        return image;
    }

    /// <summary>
    /// Builds one upgrade button for the flow row. The level "1" and price "10" are starting texts,
    /// and both labels are returned so that the upgrade's system can write them.
    /// </summary>
    private static UpgradeButton Upgrade(SceneRuntime rt, SceneObject row, string name, string title, Vector4 color)
    {
        var rect = Rect(rt, name + " Upgrade", row, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 200));
        rect.SceneObject.AddBehaviour(new UiImage { Color = color, Shape = UiImageShape.RoundedRectangle, CornerRadius = 30 });
        // Out of reach, the button goes grey and see-through, so what can be bought stands out.
        var button = rect.SceneObject.AddBehaviour(new UiButton { DisabledTint = new Vector4(0.42f, 0.42f, 0.45f, 0.8f) });

        var heading = Label(rt, "Title", rect.SceneObject, title, 38, Ink, UiHorizontalAlign.Center);
        // AnchorMax keeps Label's default of (1, 1), so this pins the heading to the top edge at
        // full width, and the 56 below becomes its height.
        heading.Rect.AnchorMin = new Vector2(0, 1);
        heading.Rect.Pivot = new Vector2(0.5f, 1);
        heading.Rect.AnchoredPosition = new Vector2(0, -8);
        heading.Rect.SizeDelta = new Vector2(0, 56);

        var caption = Label(rt, "Level Caption", rect.SceneObject, "LEVEL", 32, Ink, UiHorizontalAlign.Right);
        caption.Rect.SetAnchor(new Vector2(0.5f, 0.5f));
        // The caption is held by its right edge and the number by its left, 6 units either side of
        // the middle, so the 12-unit gap stays put however many digits the level has.
        caption.Rect.Pivot = new Vector2(1, 0.5f);
        caption.Rect.AnchoredPosition = new Vector2(-6, 0);
        caption.Rect.SizeDelta = new Vector2(120, 60);
        var level = Label(rt, "Level", rect.SceneObject, "1", 58, Ink, UiHorizontalAlign.Left);
        level.Rect.SetAnchor(new Vector2(0.5f, 0.5f));
        level.Rect.Pivot = new Vector2(0, 0.5f);
        level.Rect.AnchoredPosition = new Vector2(6, 4);
        level.Rect.SizeDelta = new Vector2(130, 70);

        var tag = Rect(rt, "Price Tag", rect.SceneObject, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 12), new Vector2(-24, 52), new Vector2(0.5f, 0));
        Decor(tag, Trough, UiImageShape.RoundedRectangle, 22);
        var coin = Rect(rt, "Coin", tag.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-58, 0), new Vector2(36, 36));
        Decor(coin, Gold, UiImageShape.Ellipse, 0);
        var price = Label(rt, "Price", tag.SceneObject, "10", 40, Gold, UiHorizontalAlign.Left);
        price.Rect.SetAnchor(new Vector2(0.5f, 0.5f));
        price.Rect.Pivot = new Vector2(0, 0.5f);
        price.Rect.AnchoredPosition = new Vector2(-30, 0);
        price.Rect.SizeDelta = new Vector2(150, 52);

        // Said over the button when the balance does not buy it.
        var note = Rect(rt, "Not Enough Coins", rect.SceneObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 12), new Vector2(320, 54), new Vector2(0.5f, 0));
        Decor(note, new Vector4(0.78f, 0.12f, 0.10f, 0.95f), UiImageShape.RoundedRectangle, 27);
        var noteText = Label(rt, "Not Enough Coins Label", note.SceneObject, "NOT ENOUGH COINS", 32, Cream, UiHorizontalAlign.Center);
        noteText.Outline = true;
        noteText.EffectColor = Outline;
        note.SceneObject.SetActive(false);
        // The refusal behaviour sits on the button and holds the note by reference, so the note
        // itself can start inactive.
        rect.SceneObject.AddBehaviour(new UpgradeRefusal { rect = rect, note = note.SceneObject });
        return new UpgradeButton(button, level, price);
    }

    /// <summary>
    /// Builds the hint and returns it inactive; practiceCanvas receives it through its TapTutorial
    /// field.
    /// </summary>
    private static SceneObject TapTutorial(SceneRuntime rt, SceneObject root)
    {
        var rect = Rect(rt, "Tap Tutorial", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(120, 60), new Vector2(520, 300));
        // The hint is created after the tap zone and so lies above it. Letting presses through
        // means a tap on the hint itself still reaches the zone and punches.
        var group = rect.SceneObject.AddBehaviour(new UiGroup { BlocksPointer = false });
        var ring = Rect(rt, "Ring", rect.SceneObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(150, 150), new Vector2(0.5f, 1));
        Decor(ring, new Vector4(1f, 1f, 1f, 0.35f), UiImageShape.Ellipse, 0);
        // A child of the ring, inset to 150 - 80 = 70 units across, so it follows whatever the
        // hint does to the ring's transform.
        var dot = Rect(rt, "Finger", ring.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-80, -80));
        Decor(dot, new Vector4(1f, 1f, 1f, 0.9f), UiImageShape.Ellipse, 0);
        var text = Label(rt, "Tap Label", rect.SceneObject, "TAP TO PUNCH!", 58, Cream, UiHorizontalAlign.Center);
        text.Rect.AnchorMin = new Vector2(0, 0);
        text.Rect.AnchorMax = new Vector2(1, 0);
        text.Rect.Pivot = new Vector2(0.5f, 0);
        text.Rect.AnchoredPosition = new Vector2(0, 20);
        text.Rect.SizeDelta = new Vector2(0, 90);
        text.Outline = true;
        text.EffectColor = Outline;
        text.EffectDistance = 3f;
        rect.SceneObject.AddBehaviour(new TapTutorialHint { pulse = ring.Transform, group = group });
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }
}
