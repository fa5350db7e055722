using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Ui;
using Ringline.Game.Content.Practice;
using Ringline.Game.Content.Tools;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.content;

/// <summary>
/// Seeded random fingers on the game's own scenes, as a hostile tester plays them: presses, taps (some quicker
/// than a frame), drags of 2 to 60 frames, stray releases, up to three fingers with ids 0 to 6, presses at the
/// exact screen edges and far off screen, and taps on whatever controls are drawn. Nothing they do may throw or
/// write an error line.
/// </summary>
public class FuzzedFingersTests
{
    private const int Frames = 3000;

    public static TheoryData<int, int> Scenes => new()
    {
        { 1, 11 }, { 2, 12 }, { 3, 13 }, { 4, 14 }, { 5, 15 },
        { PracticeScene.BuildIndex, 16 },
        { PathKitSandbox.BuildIndex, 17 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_fingers_throw_nothing_and_write_no_error_line(int scene, int seed)
    {
        using var play = new FightScenePlay(scene, seed: seed);
        var fingers = new RandomFingers(play, seed);
        for (int frame = 0; frame < Frames; frame++)
        {
            fingers.BeforeFrame();
            play.Step();
            if (play.Runtime.ExceptionCount > 0 || play.Runtime.Log.ErrorCount > 0)
                Assert.Fail($"frame {frame} of scene {scene} (now {play.Runtime.CurrentSceneIndex}): {string.Join(" | ", LastLogLines(play))}");
        }
        Assert.True(fingers.Presses > Frames / 50, $"only {fingers.Presses} presses");
    }

    private static IEnumerable<string> LastLogLines(FightScenePlay play) => play.Runtime.Log.Lines.TakeLast(3);

    /// <summary>The fingers' script, drawn from its own generator so the game's random numbers are left alone.</summary>
    private sealed class RandomFingers
    {
        private sealed class Finger
        {
            public int Id;
            public Vector2 At;
            public Vector2 Velocity;
            public int FramesLeft;
        }

        private readonly FightScenePlay _play;
        private readonly Random _random;
        private readonly List<Finger> _down = new();
        private readonly List<UiButton> _buttons = new();

        public RandomFingers(FightScenePlay play, int seed)
        {
            _play = play;
            _random = new Random(seed);
        }

        public int Presses { get; private set; }

        public void BeforeFrame()
        {
            var input = _play.Input;
            for (int i = _down.Count - 1; i >= 0; i--)
            {
                var f = _down[i];
                if (--f.FramesLeft <= 0)
                {
                    input.Release(f.Id);
                    _down.RemoveAt(i);
                    continue;
                }
                f.Velocity += new Vector2(Next(-6f, 6f), Next(-6f, 6f));
                f.At += f.Velocity;
                input.Move(f.Id, f.At);
            }

            double roll = _random.NextDouble();
            if (roll < 0.08 && _down.Count < 3) Press(Next(0, 1) < 0.15f ? 1 : _random.Next(2, 61));
            else if (roll < 0.09) input.Release(_random.Next(0, 7)); // a stray release, or an early one
            else if (roll < 0.10) input.Tap(_random.Next(0, 7), Where()); // a tap quicker than a frame
        }

        private void Press(int frames)
        {
            int id = _random.Next(0, 7);
            foreach (var f in _down)
                if (f.Id == id) return;
            var finger = new Finger { Id = id, At = Where(), Velocity = new Vector2(Next(-25f, 25f), Next(-25f, 25f)), FramesLeft = frames };
            _down.Add(finger);
            _play.Input.Press(id, finger.At);
            Presses++;
        }

        private Vector2 Where()
        {
            int w = _play.Runtime.Screen.Width, h = _play.Runtime.Screen.Height;
            double kind = _random.NextDouble();
            if (kind < 0.35 && DrawnButton() is { } button) return button.Rect.ScreenRect.Center;
            if (kind < 0.6)
            {
                // An exact edge or corner of the screen.
                return _random.Next(4) switch
                {
                    0 => new Vector2(0f, Next(0, h)),
                    1 => new Vector2(w - 1, Next(0, h)),
                    2 => new Vector2(Next(0, w), 0f),
                    _ => new Vector2(Next(0, w), h - 1),
                };
            }
            if (kind < 0.7) return new Vector2(Next(-3f * w, 4f * w), Next(-3f * h, 4f * h));
            return new Vector2(Next(0, w), Next(0, h));
        }

        private UiButton? DrawnButton()
        {
            _buttons.Clear();
            _play.Runtime.FindBehaviours(_buttons);
            for (int i = _buttons.Count - 1; i >= 0; i--)
                if (!_buttons[i].Rect.IsLaidOut) _buttons.RemoveAt(i);
            return _buttons.Count == 0 ? null : _buttons[_random.Next(_buttons.Count)];
        }

        private float Next(float min, float max) => min + (float)_random.NextDouble() * (max - min);
    }
}
