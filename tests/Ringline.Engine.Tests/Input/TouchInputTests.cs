/*
 * Feeds a ScriptedInput to a SceneRuntime through its options and compares the touches listed
 * after each Tick in full: finger, position, movement and phase. Changes scripted between two
 * ticks show up in the next frame, and an ended touch is gone in the one after.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Input;

namespace Ringline.Engine.Tests.Input;

/// <summary>The frame's touches as the game reads them, from scripted fingers.</summary>
public class TouchInputTests
{
    private static readonly Vector2 Down = new(100f, 200f);
    private static readonly Vector2 Up = new(160f, 230f);

    private static List<Touch> TouchesOf(SceneRuntime rt)
    {
        var list = new List<Touch>();
        for (int i = 0; i < rt.Input.TouchCount; i++) list.Add(rt.Input.GetTouch(i));
        return list;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lifted_finger_is_listed_once_as_ended_where_it_came_up(bool movedAsItCameUp)
    {
        var fingers = new ScriptedInput();
        using var rt = new SceneRuntime(new RuntimeOptions { Input = fingers });
        fingers.Press(2, Down);
        rt.Tick(1f / 60f);
        Assert.Equal(new Touch(2, Down, Vector2.Zero, TouchPhase.Began), Assert.Single(TouchesOf(rt)));

        // With a lift point, the ended touch stands there and its movement is Up - Down = (60,
        // 30). Without one, it ends where it last was, with no movement.
        if (movedAsItCameUp) fingers.Release(2, Up);
        else fingers.Release(2);
        rt.Tick(1f / 60f);

        var ended = Assert.Single(TouchesOf(rt));
        Assert.Equal(movedAsItCameUp ? new Touch(2, Up, Up - Down, TouchPhase.Ended) : new Touch(2, Down, Vector2.Zero, TouchPhase.Ended), ended);
        rt.Tick(1f / 60f);
        Assert.Empty(TouchesOf(rt));

        // The same finger down again starts afresh; its old lift point is forgotten.
        fingers.Press(2, Down);
        rt.Tick(1f / 60f);
        // This lift names no point, so the touch has to end at Down. In the moved case, a
        // remembered Up from the first round would show here.
        fingers.Release(2);
        rt.Tick(1f / 60f);
        Assert.Equal(Down, Assert.Single(TouchesOf(rt)).Position);
    }

    /// <summary>
    /// Tries both forms of release, with and without a lift point. Neither may produce an ended
    /// touch for a finger that never began.
    /// </summary>
    [Fact]
    public void Lifting_a_finger_that_is_not_down_lists_nothing()
    {
        var fingers = new ScriptedInput();
        using var rt = new SceneRuntime(new RuntimeOptions { Input = fingers });
        fingers.Release(4, Up);
        fingers.Release(5);
        rt.Tick(1f / 60f);
        Assert.Empty(TouchesOf(rt));
    }
}
