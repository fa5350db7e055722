using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;
using Ringline.Engine.Ui;
using Ringline.Game;
using Ringline.Game.Content.Practice;

namespace Ringline.Bot;

/// <summary>
/// Plays the practice scene with taps on the screen, as a person would: it punches at a steady pace, rests
/// when the stamina bar runs dry until it is full again, buys every upgrade it can afford (the cheapest
/// first), and after a while of training presses the fight button. Every action is a finger press on the
/// scripted input, released on the next frame.
/// </summary>
internal sealed class PracticeBot
{
    /// <summary>The finger the bot taps with.</summary>
    public const int Finger = 0;

    /// <summary>Seconds of training before the bot heads for the fight.</summary>
    public const double TrainingSeconds = 8.0;

    private const double TapInterval = 0.18;
    private const double SettleSeconds = 0.3;

    private readonly ScriptedInput _input;
    private practiceManager? _scene;
    private double _sceneStart;
    private double _lastTap = double.NegativeInfinity;
    private bool _fingerDown;
    private bool _resting;
    private bool _leaving;

    public PracticeBot(ScriptedInput input) => _input = input;

    /// <summary>Taps on the gym, upgrades bought and fights started since the bot started.</summary>
    public int Taps { get; private set; }
    public int Purchases { get; private set; }
    public int FightsStarted { get; private set; }

    /// <summary>
    /// Acts before a frame. Returns false (and does nothing) when the practice scene is not the one running,
    /// so another player can take the frame.
    /// </summary>
    public bool Step(SceneRuntime runtime)
    {
        var manager = practiceManager.instance;
        if (manager == null || manager.IsDestroyed || manager.Runtime != runtime || practiceCanvas.instance == null || practice.instance == null)
        {
            _scene = null;
            return false;
        }
        double now = runtime.Time.UnscaledTimeAsDouble;
        if (!ReferenceEquals(manager, _scene))
        {
            _scene = manager;
            _sceneStart = now;
            _resting = false;
            _leaving = false;
        }
        if (_fingerDown)
        {
            _input.Release(Finger);
            _fingerDown = false;
            return true;
        }
        if (now - _sceneStart < SettleSeconds || _leaving) return true;

        var hud = practiceCanvas.instance;
        bool trained = now - _sceneStart >= TrainingSeconds;
        // Once trained it stops shopping, so that a fortune (a huge stored balance) cannot keep it in the gym for ever.
        if (!trained && TryBuy(manager, hud)) return true;

        if (trained)
        {
            // Done training: let the boxer step back from the bag, then go.
            if (practice.instance.BoxerMode != practice.mode.Idle) return true;
            var fight = runtime.Find(PracticeHud.FightButtonName)?.GetBehaviour<UiButton>();
            if (fight != null && Press(fight))
            {
                _leaving = true;
                FightsStarted++;
            }
            return true;
        }

        var stamina = manager.staminaSystem;
        if (!stamina.staminaPercentTen()) _resting = true;
        if (_resting)
        {
            if (stamina.totalStamina < stamina.MaximumStamina) return true;
            _resting = false;
        }
        if (now - _lastTap < TapInterval) return true;
        _lastTap = now;
        Tap(OpenFloor(runtime));
        Taps++;
        return true;
    }

    // The cheapest affordable upgrade whose button takes presses.
    private bool TryBuy(practiceManager manager, practiceCanvas hud)
    {
        UiButton? best = null;
        int bestPrice = int.MaxValue;
        Consider(hud.money, manager.moneySystem.upgradeMoneyPrice);
        Consider(hud.ink, manager.inkSystem.upgradeInkPrice);
        Consider(hud.stamina, manager.staminaSystem.upgradeStaminaPrice);
        if (best == null || !Press(best)) return false;
        Purchases++;
        return true;

        void Consider(UiButton button, int price)
        {
            if (price > manager.Money || price >= bestPrice || !button.AcceptsClicks) return;
            best = button;
            bestPrice = price;
        }
    }

    private bool Press(UiButton button)
    {
        var rect = button.Rect;
        if (!rect.IsLaidOut) return false;
        Tap(rect.ScreenRect.Center);
        return true;
    }

    private void Tap(Vector2 at)
    {
        _input.Press(Finger, at);
        _fingerDown = true;
    }

    // Over the boxer and the bag, clear of the HUD at any window size.
    private static Vector2 OpenFloor(SceneRuntime runtime) => new(runtime.Screen.Width * 0.45f, runtime.Screen.Height * 0.42f);
}
