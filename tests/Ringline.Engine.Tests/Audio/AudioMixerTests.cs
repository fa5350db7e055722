/*
 * Drives the audio system from its public calls and judges what the mixer makes of them, mostly
 * from rendered samples: peak, RMS, time until silence, and the count of active voices. No device
 * is involved; a MixerRig synthesises plain test sounds, and audio time moves only by the seconds
 * a test passes to Render. Queued plays are therefore given a short render before ActiveVoices is
 * read, and level tests throw away a first block so that ramps are over before the measured one.
 * Two tests leave the samples alone and read the recorded plays instead.
 */
using Ringline.Engine.Audio;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void Thirty_two_blows_at_once_never_clip_and_still_sound()
    {
        var rig = new MixerRig();
        // The pitches run from 1.000 to 1.031, so the bursts drift against each other instead of
        // being 32 identical copies. Blow allows 32 voices, so its own limit cuts none of them.
        for (int i = 0; i < 32; i++) rig.Audio.Play(MixerRig.Blow, 1f, 1f + i * 0.001f);
        rig.Render(0.001);
        Assert.Equal(32, rig.Mixer.ActiveVoices);
        // The highest-pitched burst lasts 0.2 / 1.031 = 0.194 s, and this block ends at 0.191 s,
        // so the full crowd sounds throughout the measured samples.
        var samples = rig.Render(0.19);

        Assert.True(MixerRig.Peak(samples) <= AudioMixer.Ceiling + 1e-6f, $"peak {MixerRig.Peak(samples)}");
        // A lower bound is needed too: a limiter that simply turned the mix down to nothing would
        // pass the peak check.
        Assert.True(MixerRig.Rms(samples) > 0.2, $"the limited mix is too quiet: rms {MixerRig.Rms(samples):F3}");
        Assert.True(rig.Mixer.PeakOutput <= AudioMixer.Ceiling + 1e-6f);
    }

    [Fact]
    public void A_sound_at_its_voice_limit_cuts_its_oldest_voice_with_a_short_fade()
    {
        var rig = new MixerRig();
        for (int i = 0; i < 10; i++) rig.Audio.Play(MixerRig.Tone);
        rig.Render(0.001);
        // Ten asked for, four allowed: the six cut ones are fading out and gone within the fade.
        Assert.InRange(rig.Mixer.ActiveVoices, 4, 10);
        // 31 ms in all is far less than the 0.2 s burst, so the voices missing here were cut and
        // did not run out by themselves.
        rig.Render(0.03);
        Assert.Equal(4, rig.Mixer.ActiveVoices);

        // Another sound has its own limit.
        rig.Audio.Play(MixerRig.Beep);
        rig.Render(0.01);
        Assert.Equal(5, rig.Mixer.ActiveVoices);
    }

    [Fact]
    public void The_mixer_never_sounds_more_voices_than_it_has()
    {
        var rig = new MixerRig();
        // Hum allows 64 voices of its own so that the mixer's total is the limit met first. With
        // VoiceCount above 64 the expected count could not be reached.
        for (int i = 0; i < AudioMixer.VoiceCount + 20; i++) rig.Audio.StartLoop(MixerRig.Hum, 0.01f);
        rig.Render(0.05);
        Assert.Equal(AudioMixer.VoiceCount, rig.Mixer.ActiveVoices);
    }

    /// <summary>
    /// Master scales both groups, the other two sliders just their own. The row (1, 0.25, 1)
    /// therefore expects a quarter of the effects level and unchanged music.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1.0, 1.0)]
    [InlineData(0.5f, 1f, 1f, 0.5, 0.5)]
    [InlineData(1f, 0.25f, 1f, 0.25, 1.0)]
    [InlineData(1f, 1f, 0.5f, 1.0, 0.5)]
    [InlineData(0f, 1f, 1f, 0.0, 0.0)]
    public void The_volume_groups_scale_effects_and_music_as_set(float master, float effects, float music, double effectsScale, double musicScale)
    {
        // A fresh rig for each measurement keeps earlier loops and ramps out of the result.
        double Level(string loop, bool isMusic)
        {
            var rig = new MixerRig();
            rig.Settings.SetFloat(SettingKeys.MasterVolume, master);
            rig.Settings.SetFloat(SettingKeys.EffectsVolume, effects);
            rig.Settings.SetFloat(SettingKeys.MusicVolume, music);
            if (isMusic) rig.Audio.PlayMusic(loop, 1f, 0.001f);
            else rig.Audio.StartLoop(loop);
            rig.Render(0.2); // past every ramp
            return MixerRig.Rms(rig.Render(0.2));
        }

        // The reference: the same loops at full volume on every slider.
        var full = new MixerRig();
        // Music does not default to full volume, unlike master and effects, so the reference has
        // to set it.
        full.Settings.SetFloat(SettingKeys.MusicVolume, 1f);
        full.Audio.StartLoop(MixerRig.Hum);
        full.Render(0.2);
        double effectsFull = MixerRig.Rms(full.Render(0.2));
        var fullMusic = new MixerRig();
        fullMusic.Settings.SetFloat(SettingKeys.MusicVolume, 1f);
        fullMusic.Audio.PlayMusic(MixerRig.Song, 1f, 0.001f);
        fullMusic.Render(0.2);
        double musicFull = MixerRig.Rms(fullMusic.Render(0.2));

        // Dividing by the reference cancels the loop's own loudness and leaves the slider's
        // factor, compared to two decimals.
        Assert.Equal(effectsScale, Level(MixerRig.Hum, isMusic: false) / effectsFull, 2);
        Assert.Equal(musicScale, Level(MixerRig.Song, isMusic: true) / musicFull, 2);
    }

    [Fact]
    public void Muted_is_silent_whatever_the_volumes_and_unmuting_brings_the_sound_back()
    {
        var rig = new MixerRig();
        rig.Audio.Muted = true;
        rig.Audio.StartLoop(MixerRig.Hum);
        rig.Render(0.1);
        // Exact zero is asked for, not mere quiet, which is why the first 0.1 s after muting is
        // rendered and dropped.
        Assert.Equal(0f, MixerRig.Peak(rig.Render(0.1)));
        rig.Audio.Muted = false;
        rig.Render(0.1);
        Assert.True(MixerRig.Peak(rig.Render(0.1)) > 0.2f);
    }

    /// <summary>
    /// The expected time is the 0.2 s burst divided by its playing rate: at half speed 0.2 / 0.5 =
    /// 0.4 s.
    /// </summary>
    [Theory]
    [InlineData(MixerRig.Tone, 0.25f, 0.4)] // a game sound: slow motion at a quarter plays it at half speed
    [InlineData(MixerRig.Beep, 0.25f, 0.2)] // an interface sound keeps its own time
    [InlineData(MixerRig.Tone, 1f, 0.2)]
    [InlineData(MixerRig.Tone, 0.02f, 0.2)] // a hit-stop's freeze-frame is not slow motion
    public void Game_sounds_follow_the_time_scale_and_interface_sounds_do_not(string sound, float timeScale, double expectedSeconds)
    {
        var rig = new MixerRig();
        rig.Time.TimeScale = timeScale;
        rig.Audio.Advance();
        rig.Render(0.5); // the mixer eases into the new rate
        rig.Audio.Play(sound);
        var samples = rig.Render(1.0);
        // One decimal is enough to tell 0.4 from 0.2 and forgives the few milliseconds of release
        // below the whisper threshold.
        Assert.Equal(expectedSeconds, MixerRig.SoundingSeconds(samples), 1);
    }

    [Fact]
    public void Music_cross_fades_to_a_new_track_and_asking_for_the_same_track_keeps_it()
    {
        var rig = new MixerRig();
        rig.Audio.PlayMusic(MixerRig.Song, 1f, 0.05f);
        rig.Render(0.2);
        Assert.Equal(1, rig.Mixer.ActiveVoices);
        // Had this restarted the track, old and new would both be sounding 0.01 s into the 0.05 s
        // fade, and the count would be 2.
        rig.Audio.PlayMusic(MixerRig.Song, 1f, 0.05f);
        rig.Render(0.01);
        Assert.Equal(1, rig.Mixer.ActiveVoices);

        rig.Audio.PlayMusic(MixerRig.Other, 1f, 0.3f);
        rig.Render(0.1);
        Assert.Equal(2, rig.Mixer.ActiveVoices); // both during the fade
        rig.Render(0.3);
        Assert.Equal(1, rig.Mixer.ActiveVoices);
        Assert.Equal(MixerRig.Other, rig.Audio.CurrentMusic);
        Assert.True(MixerRig.Rms(rig.Render(0.1)) > 0.1);
    }

    [Fact]
    public void A_loop_plays_until_stopped_and_then_fades_out()
    {
        var rig = new MixerRig();
        var loop = rig.Audio.StartLoop(MixerRig.Hum);
        // The loop is 0.5 s long, so two seconds take it past its end several times; sound after
        // that shows it wraps round.
        rig.Render(2.0);
        Assert.True(MixerRig.Rms(rig.Render(0.1)) > 0.2);
        rig.Audio.StopLoop(loop, 0.05f);
        rig.Render(0.1);
        Assert.Equal(0, rig.Mixer.ActiveVoices);
        Assert.Equal(0f, MixerRig.Peak(rig.Render(0.05)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_output_nothing_is_queued_and_plays_are_still_recorded(bool outputFailedAfterConnecting)
    {
        // Both ways of having no output are covered: never connected, and connected first but lost
        // afterwards.
        var rig = new MixerRig(connect: outputFailedAfterConnecting);
        if (outputFailedAfterConnecting) rig.Audio.Disconnect();
        rig.Audio.Recording = true;
        // Nothing renders here to empty a queue, so thousands of queued plays would risk showing
        // up as dropped commands.
        for (int i = 0; i < 5000; i++) rig.Audio.Play(MixerRig.Tone);
        rig.Audio.Play("no such sound");
        Assert.Equal(0, rig.Mixer.DroppedCommands);
        Assert.Equal(5001, rig.Audio.Played.Count);
        Assert.Equal("no such sound", rig.Audio.Played[^1].Name);
    }

    [Fact]
    public void A_sound_changes_its_pitch_and_volume_within_its_spread_only()
    {
        // The bank is never synthesised; the test needs just the pitch and volume noted for each
        // play.
        var bank = new SoundBank([new SoundRecipe { Name = "spread", PitchSpread = 2f, VolumeSpread = 0.2f, Layers = [new SoundLayer()] }]);
        var audio = new AudioSystem(bank, new Ringline.Engine.Core.GameTime(), Ringline.Engine.Logging.Log.InMemory()) { Recording = true };
        for (int i = 0; i < 200; i++) audio.Play("spread");
        // The spread counts in semitones either way: 2 gives factors from 2^(-2/12) = 0.891 to
        // 2^(2/12) = 1.122.
        float lowPitch = MathF.Pow(2f, -2f / 12f) - 1e-4f, highPitch = MathF.Pow(2f, 2f / 12f) + 1e-4f;
        Assert.All(audio.Played, p => Assert.InRange(p.Pitch, lowPitch, highPitch));
        Assert.All(audio.Played, p => Assert.InRange(p.Volume, 0.8f - 1e-4f, 1.2f + 1e-4f));
        // Staying in range is not enough, since a constant pitch would do that; many distinct
        // values show that it varies.
        Assert.True(audio.Played.Select(p => p.Pitch).Distinct().Count() > 100);
    }

    [Fact]
    public void A_pause_holds_the_game_sounds_where_they_are_ducks_the_music_and_still_lets_the_interface_sound()
    {
        var rig = new MixerRig();
        rig.Settings.SetFloat(Ringline.Engine.Storage.SettingKeys.MusicVolume, 1f);
        rig.Audio.PlayMusic(MixerRig.Song, 1f, 0.001f);
        rig.Render(0.2);
        double musicRunning = MixerRig.Rms(rig.Render(0.1));

        rig.Audio.StartLoop(MixerRig.Hum);
        rig.Audio.Play(MixerRig.Tone);
        rig.Render(0.05);
        rig.Audio.Advance(paused: true);
        rig.Render(0.2);
        Assert.Equal(3, rig.Mixer.ActiveVoices); // held, not ended
        double paused = MixerRig.Rms(rig.Render(0.3));
        Assert.Equal(AudioMixer.PausedMusic * musicRunning, paused, 2); // only the ducked music
        // 0.05 + 0.2 + 0.3 = 0.55 s have been rendered since the 0.2 s tone began, so its voice is
        // still there because the pause holds it.
        Assert.Equal(3, rig.Mixer.ActiveVoices); // the tone would have ended by now had it run

        rig.Audio.Play(MixerRig.Beep); // a pause menu's click
        rig.Render(0.01);
        Assert.Equal(4, rig.Mixer.ActiveVoices);

        rig.Audio.Advance(paused: false);
        rig.Render(0.4);
        Assert.Equal(2, rig.Mixer.ActiveVoices); // the tone and the click played out; the loop and the music go on
    }
}
