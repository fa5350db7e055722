/*
 * Plays the practice scene through PracticeRun and checks the names of the sounds it asked for
 * against what happened to the money. WithMoney prepares a run with a given balance, ButtonOf lets
 * one theory cover the three upgrades, and Heard reduces the record to names in order.
 */
using Ringline.Engine.Storage;
using Ringline.Engine.Ui;
using Ringline.Game.Tests.practice;

namespace Ringline.Game.Tests.sound;

/// <summary>The practice scene's sounds: punches on the bag, the pay, purchases and refusals, and the gym's music.</summary>
public class PracticeSoundTests
{
    public enum Upgrade { Income, Ink, Stamina }

    private static UiButton ButtonOf(PracticeRun run, Upgrade kind) => kind switch
    {
        Upgrade.Income => run.Hud.money,
        Upgrade.Ink => run.Hud.ink,
        _ => run.Hud.stamina,
    };

    private static PracticeRun WithMoney(int money)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("_Money", money);
        var run = new PracticeRun(store);
        run.Frames(1);
        // Switched on only after the first frame, so the sounds of the scene's start cannot upset
        // the exact lists compared below.
        run.Runtime.Audio.Recording = true;
        return run;
    }

    private static List<string> Heard(PracticeRun run) => run.Runtime.Audio.Played.Select(p => p.Name).ToList();

    [Theory]
    [InlineData(Upgrade.Income)]
    [InlineData(Upgrade.Ink)]
    [InlineData(Upgrade.Stamina)]
    public void A_purchase_clicks_and_plays_the_upgrade_sound_once(Upgrade kind)
    {
        using var run = WithMoney(10);
        run.Press(ButtonOf(run, kind));
        Assert.Equal(0, run.Manager.Money); // it was bought
        // The whole list is compared, so order and count matter: the click first, then one upgrade
        // sound and nothing else.
        Assert.Equal([SoundCue.Click, SoundCue.Upgrade], Heard(run));
    }

    [Theory]
    [InlineData(Upgrade.Income)]
    [InlineData(Upgrade.Ink)]
    [InlineData(Upgrade.Stamina)]
    public void A_press_on_an_upgrade_the_money_does_not_reach_plays_the_refusal_and_buys_nothing(Upgrade kind)
    {
        using var run = WithMoney(9);
        var button = ButtonOf(run, kind);
        // The button is greyed out, yet a press on it must still be answered, with the refusal in
        // place of the click.
        Assert.False(button.Interactable);
        run.Press(button);
        Assert.Equal(9, run.Manager.Money);
        Assert.Equal([SoundCue.NotEnoughCoins], Heard(run));
        run.Press(button);
        Assert.Equal([SoundCue.NotEnoughCoins, SoundCue.NotEnoughCoins], Heard(run));
    }

    [Fact]
    public void A_landed_punch_thumps_the_bag_and_pays_with_a_coin_and_the_ink_it_adds()
    {
        using var run = WithMoney(0);
        int money = run.Manager.Money;
        run.TapAndLand();
        Assert.True(run.Manager.Money > money, "the punch did not land");
        var heard = Heard(run);
        // Counted by name rather than as a whole list, which leaves the order of the punch's
        // sounds free.
        Assert.Equal(1, heard.Count(n => n == SoundCue.BagPunch));
        Assert.Equal(1, heard.Count(n => n == SoundCue.Coin));
        Assert.Equal(1, heard.Count(n => n == SoundCue.InkGain));
        // The tap on the floor is not a button.
        Assert.DoesNotContain(SoundCue.Click, heard);
    }

    [Fact]
    public void The_gym_plays_its_own_music()
    {
        using var run = WithMoney(0);
        // Reads the current track, not the record, since the music had already started when
        // recording began.
        Assert.Equal(SoundCue.PracticeMusic, run.Runtime.Audio.CurrentMusic);
    }
}
