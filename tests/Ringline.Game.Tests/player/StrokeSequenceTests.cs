using System.Numerics;
using Ringline.Game.Tests.Fixtures;

namespace Ringline.Game.Tests.player;

/// <summary>
/// Presses, drags and releases in the orders real fingers produce them, misses of the floor among them. After
/// every frame the stroke flag and the drawn line agree (an open stroke always has the press's vertices), and no
/// order throws or writes an error line.
/// </summary>
public class StrokeSequenceTests
{
    // A script is a row of steps, each one frame:
    //   "P0a" presses finger 0 at floor point a; "P1x" presses finger 1 where the floor is missed;
    //   "D0b" drags finger 0 to b; "U0" lifts finger 0;
    //   "PU0a" presses and lifts finger 0 at a before the frame sees it;
    //   "T0a" taps finger 0 at a quicker than a frame; "." is a frame with no change;
    //   "F" the opponent reaches the player (the exchange begins); "E" the exchange ends.
    private static readonly Dictionary<char, Vector3> Points = new()
    {
        ['a'] = new(0f, 0f, -1f),
        ['b'] = new(1f, 0f, -1f),
        ['c'] = new(1.5f, 0f, -0.5f),
    };

    public enum Outcome { Ready, Open, Walking }

    [Theory]
    // A second press that misses the floor while a stroke is open (its release was refused in an exchange).
    [InlineData("P0a D0b F U0 E P0x D0c U0", Outcome.Ready, 0)]
    // The same with the exchange still on when the press comes: presses are refused while fighting.
    [InlineData("P0a D0b F U0 P0x D0c", Outcome.Open, 4)]
    // A second finger pressing off the floor while the first still draws: the press is cast at the first finger.
    [InlineData("P0a D0b P1x D0c U1 D0a", Outcome.Walking, 3)]
    // A lone second finger off the floor after a refused release: it is the pointer, and it misses.
    [InlineData("P0a D0b F U0 E P1x D1c U1", Outcome.Ready, 0)]
    // Press and release within one frame: the frame never sees the finger.
    [InlineData("PU0a", Outcome.Ready, 0)]
    // A tap quicker than a frame (the desktop's button hook reports it): down for one frame, then up.
    [InlineData("T0a .", Outcome.Walking, 2)]
    [InlineData("P0a D0b F U0 E T0x", Outcome.Ready, 0)]
    // The release of a finger that was never down, before and after a stroke.
    [InlineData("U3 P0a D0b U3 U0", Outcome.Walking, 3)]
    // A press off the floor with no stroke open, then drags over the floor and a release.
    [InlineData("P0x D0a D0b U0", Outcome.Ready, 0)]
    // Drags during an exchange go on drawing; the first release outside it walks what was drawn after the halt.
    [InlineData("P0a D0b F U0 P0b D0c E U0", Outcome.Walking, 4)]
    // Two presses that hit, the second while the first stroke is open: the second starts afresh.
    [InlineData("P0a D0b F U0 E P0c D0a U0", Outcome.Walking, 3)]
    public void Every_order_of_presses_drags_releases_and_misses_keeps_the_stroke_and_its_line_in_agreement(string script, Outcome outcome, int lineVertices)
    {
        using var f = new FightFixture(new FightSetup { EnemyStart = new Vector3(4f, 0f, 5f) });
        f.Opponent.Enabled = false;
        f.OpponentMove.Enabled = false;
        f.StartPlay();
        // The screen's top corner looks past the ring's floor: a press there lands on the drawing surface but misses.
        Vector2 offFloor = new(0f, 0f);
        Assert.False(f.Runtime.Physics.Raycast(f.Camera.ScreenPointToRay(offFloor), out _, float.PositiveInfinity, 1 << FightFixture.FloorLayer));
        Assert.Equal("Draw Surface", f.Runtime.Ui.HitTest(offFloor)?.Name);

        foreach (string step in script.Split(' '))
        {
            switch (step[0])
            {
                case '.':
                    break;
                case 'F':
                    f.PlayerState.PlayerState = playerState.pState.attack;
                    f.Draw.whenBothStop();
                    break;
                case 'E':
                    f.PlayerState.PlayerState = playerState.pState.idle;
                    break;
                case 'U':
                    f.Input.Release(step[1] - '0');
                    break;
                case 'T':
                    f.Input.Tap(step[1] - '0', At(step[2]));
                    break;
                case 'P' when step[1] == 'U':
                    f.Input.Press(step[2] - '0', At(step[3]));
                    f.Input.Release(step[2] - '0');
                    break;
                case 'P':
                    f.Input.Press(step[1] - '0', At(step[2]));
                    break;
                case 'D':
                    f.Input.Move(step[1] - '0', At(step[2]));
                    break;
            }
            f.Step();
            AssertStrokeAgreesWithItsLine(f, step);
        }

        var expected = outcome switch
        {
            Outcome.Open => (open: true, state: playerState.pState.attack),
            Outcome.Walking => (open: false, state: playerState.pState.walk),
            _ => (open: false, state: playerState.pState.idle),
        };
        Assert.Equal(expected.open, f.Draw.isLineStarted);
        Assert.Equal(expected.state, f.PlayerState.PlayerState);
        Assert.Equal(lineVertices, f.Draw.Line.PositionCount);
        Assert.Equal(outcome == Outcome.Open, f.Draw.gloves.ActiveSelf);
        Assert.Equal(0, f.Runtime.ExceptionCount);
        Assert.Equal(0, f.Log.ErrorCount);

        // Whatever came before, the next clean stroke draws and walks as always.
        if (f.PlayerState.PlayerState == playerState.pState.attack) f.PlayerState.PlayerState = playerState.pState.idle;
        for (int finger = 0; finger <= 6; finger++) f.Input.Release(finger);
        f.Step();
        Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 600));
        f.Stroke(new Vector3(-1f, 0f, -2f), new Vector3(-1.5f, 0f, -2f));
        Assert.Equal(3, f.Draw.Line.PositionCount);
        Assert.True(f.StepUntil(() => f.PlayerState.PlayerState == playerState.pState.idle, 600));
        Assert.True(Vector3.Distance(f.FloorUnder(new Vector3(-1.5f, 0f, -2f)), f.Player.Transform.Position) < 1e-3f);
        Assert.Equal(0, f.Runtime.ExceptionCount);

        Vector2 At(char point) => point == 'x' ? offFloor : f.ScreenOf(Points[point]);
    }

    private static void AssertStrokeAgreesWithItsLine(FightFixture f, string step)
    {
        if (f.Draw.isLineStarted) Assert.True(f.Draw.Line.PositionCount >= 2, $"after {step}: an open stroke with {f.Draw.Line.PositionCount} line vertices");
        Assert.Equal(0, f.Runtime.ExceptionCount);
    }
}
