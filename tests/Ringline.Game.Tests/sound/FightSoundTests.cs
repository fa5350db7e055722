/*
 * Plays real fight scenes through FightScenePlay and compares the recorded sounds with what the
 * match did, frame by frame. Tests switch recording on once the scene is up, so its opening sounds
 * stay out of the list, and use the AfterFrame hook to note the frame on which the match changed.
 * Named then picks cues out of the record for checks on count, order and frame number. The last
 * test feeds a mixer instead and measures the memory that steady play allocates.
 */
using Ringline.Engine.Audio;
using Ringline.Game.Tests.ui;

namespace Ringline.Game.Tests.sound;

/// <summary>The fight's sounds, heard through the audio system's record of what the real fight scene asked for.</summary>
public class FightSoundTests
{
    /// <summary>
    /// Filtering keeps the order of the record, which the tests rely on when they index the last
    /// blow or the third tick.
    /// </summary>
    private static List<PlayedSound> Named(FightScenePlay play, params string[] names) =>
        play.Runtime.Audio.Played.Where(p => names.Contains(p.Name)).ToList();

    [Fact]
    public void Each_landed_blow_plays_one_blow_sound_and_the_knock_out_adds_the_heavy_blow_the_boom_the_roar_and_the_bell()
    {
        using var play = new FightScenePlay(scene: 1, seed: 3);
        play.Runtime.Audio.Recording = true;
        var blowFrames = new List<long>();
        // -1 means not seen yet; the hook fills it once, so later frames with EndGame still set do
        // not move it.
        long knockOutFrame = -1;
        int lastPlayer = play.Match.playerScore, lastEnemy = play.Match.enemyScore;
        play.AfterFrame = () =>
        {
            var m = play.Match;
            // A blow is seen as a power marker dropping while the fighters trade blows.
            if (m.fightDown && (m.playerScore < lastPlayer || m.enemyScore < lastEnemy)) blowFrames.Add(play.Time.FrameCount);
            if (m.EndGame && knockOutFrame < 0) knockOutFrame = play.Time.FrameCount;
            // Updated on each frame, also outside an exchange, so a marker that drops at another
            // time is not taken for a blow when the next exchange begins.
            lastPlayer = m.playerScore;
            lastEnemy = m.enemyScore;
        };
        play.StartPlay();
        play.PlayerKnocksOutOpponent();
        play.StepGameSeconds(0.3);

        // Guards the comparisons below, which would say little about a fight with hardly any
        // blows.
        Assert.True(blowFrames.Count >= 3, $"only {blowFrames.Count} blows landed");
        var blows = Named(play, SoundCue.Blow, SoundCue.HeavyBlow);
        // Compares the two frame lists element by element, so a missing, additional or late blow
        // sound fails. The heavy blow is in the list because it replaces the ordinary one at the
        // knock-out rather than joining it.
        Assert.Equal(blowFrames, blows.Select(p => p.Frame));
        Assert.Equal(SoundCue.HeavyBlow, blows[^1].Name);
        Assert.Single(blows, p => p.Name == SoundCue.HeavyBlow);
        Assert.Equal(knockOutFrame, blows[^1].Frame);

        foreach (var cue in new[] { SoundCue.KnockOutBoom, SoundCue.CrowdRoar, SoundCue.BellEnd })
            Assert.Equal(knockOutFrame, Assert.Single(Named(play, cue)).Frame);
        // Each blow came with a swing of the glove just before it.
        Assert.True(Named(play, SoundCue.Whoosh).Count >= blows.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_bell_rings_twice_as_each_round_starts_after_three_countdown_ticks(int round)
    {
        var rounds = new RoundSystemSO();
        // Marks the earlier rounds as fought, the first for the player and the second for the
        // enemy, so round 3 starts at one each.
        for (int i = 0; i < round - 1; i++)
        {
            rounds.rounds[i].Round = true;
            rounds.rounds[i].player = i == 0;
            rounds.rounds[i].Enemy = i != 0;
        }
        using var play = new FightScenePlay(scene: 2, rounds: rounds);
        play.Runtime.Audio.Recording = true;
        long startFrame = -1;
        play.AfterFrame = () =>
        {
            if (play.Match.startGame && startFrame < 0) startFrame = play.Time.FrameCount;
        };
        play.StartPlay();
        play.Step();

        Assert.Equal(round, RoundManager.instance!.Round);
        Assert.Equal(startFrame, Assert.Single(Named(play, SoundCue.BellStart)).Frame);
        var ticks = Named(play, SoundCue.CountdownTick);
        Assert.Equal(3, ticks.Count);
        Assert.All(ticks, t => Assert.True(t.Frame < startFrame));
        Assert.True(ticks[2].Pitch > ticks[0].Pitch, "the last tick is higher");
        Assert.Equal(SoundCue.Click, play.Runtime.Audio.Played[0].Name); // the start control
    }

    [Fact]
    public void The_fight_has_its_music_and_the_crowd_and_the_next_round_keeps_the_music_going()
    {
        using var play = new FightScenePlay(scene: 1);
        Assert.Equal(SoundCue.FightMusic, play.Runtime.Audio.CurrentMusic);
        play.Runtime.Audio.Recording = true;
        // Recording is already on and the music already playing, so any fight music found in the
        // record after this load would be a restart.
        play.Runtime.LoadScene(1);
        play.Step(2);
        Assert.Equal(SoundCue.FightMusic, play.Runtime.Audio.CurrentMusic);
        Assert.Empty(Named(play, SoundCue.FightMusic)); // the same track carried on, not started again
        Assert.Single(Named(play, SoundCue.CrowdBed)); // the new scene's crowd
    }

    [Fact]
    public void A_stroke_scribbles_while_drawn_the_ink_warns_once_when_low_and_running_dry_ends_the_round_with_its_sound()
    {
        // Starting at 31, just above that tenth, keeps the warning silent until the first stroke
        // spends ink.
        using var play = new FightScenePlay(scene: 1, ink: 31f); // a tenth of the 300 capacity is 30
        play.Runtime.Audio.Recording = true;
        play.StartPlay();
        Assert.Empty(Named(play, SoundCue.Scribble, SoundCue.InkLow));

        var side = new System.Numerics.Vector3(2.5f, 0f, 0f);
        play.StrokeTo(play.Match.player.Transform.Position + side);
        Assert.Single(Named(play, SoundCue.Scribble));
        Assert.Single(Named(play, SoundCue.InkLow));

        // Strokes alternate between the two sides, each waiting up to five seconds for the boxer
        // to stand idle. The limit of 20 turns ink that never runs out into a failed check instead
        // of an endless loop.
        for (int i = 0; i < 20 && !play.Match.EndGame; i++)
        {
            play.StepUntil(() => play.Match.player.GetBehaviour<playerState>()!.PlayerState == playerState.pState.idle, 5);
            side = -side;
            play.StrokeTo(play.Match.player.Transform.Position + side);
        }
        Assert.True(play.Match.EndGame, "the ink never ran out");
        // Several strokes have now been drawn below the warning level, so a single entry shows
        // that the warning does not repeat.
        Assert.Single(Named(play, SoundCue.InkLow));
        var end = Assert.Single(Named(play, SoundCue.InkOut));
        Assert.Equal(end.Frame, Assert.Single(Named(play, SoundCue.BellEnd)).Frame);
        Assert.True(Named(play, SoundCue.Scribble).Count >= 2);
        play.StepGameSeconds(3);
        Assert.Single(Named(play, SoundCue.LostSting));
    }

    [Fact]
    public void Steady_frames_of_a_fight_with_its_sound_mixed_allocate_nothing()
    {
        var bank = GameSounds.CreateBank();
        // Synthesis happens before the scene is built, well outside the measured frames.
        bank.Synthesize();
        using var play = new FightScenePlay(scene: 1, sounds: bank);
        var audio = play.Runtime.Audio;
        audio.Connect();
        play.Runtime.LoadScene(1); // the round again, now with its music and crowd reaching the mixer
        play.Step(2);
        // The mixer renders each frame's sound here, as the device's thread would beside the game.
        var frame = new short[735 * AudioMixer.Channels];
        play.AfterFrame = () => audio.Mixer.Render(frame);
        play.StartPlay();
        play.Stroke(new System.Numerics.Vector3(-4f, 0f, -3f), new System.Numerics.Vector3(-2f, 0f, -3.5f), new System.Numerics.Vector3(0f, 0f, -3.8f),
            new System.Numerics.Vector3(2f, 0f, -3.8f), new System.Numerics.Vector3(4f, 0f, -3.5f));
        // A second of play lets one-time costs, such as code running for the first time, fall
        // before the measurement.
        play.Step(60);

        // Takes the least of three ten-frame windows: a stray one-off allocation spoils only its
        // own window, while one made on each frame shows in all three. The counter covers the
        // current thread alone, which is why the mixer is rendered from the hook on this same
        // thread.
        long fewest = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            play.Step(10);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Without voices in the mixer the zero above would be won by mixing silence.
        Assert.True(audio.Mixer.ActiveVoices >= 2, "the music and the crowd should be playing");
        Assert.Equal(0, audio.Mixer.DroppedCommands);
    }
}
