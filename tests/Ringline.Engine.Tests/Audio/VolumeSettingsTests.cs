/*
 * Checks that a SceneRuntime takes its audio volumes from the settings it is given, both at start
 * and on later changes, and that an unusable stored value gives way to the default.
 */
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Audio;

public class VolumeSettingsTests
{
    [Fact]
    public void The_runtime_starts_with_the_stored_volumes_and_follows_every_change_at_once()
    {
        var settings = SettingsFile.InMemory();
        settings.SetFloat(SettingKeys.MasterVolume, 0.8f);
        settings.SetFloat(SettingKeys.MusicVolume, 0.3f);
        using var runtime = new SceneRuntime(new RuntimeOptions { Settings = settings });
        Assert.Equal(0.8f, runtime.Audio.MasterVolume);
        Assert.Equal(1f, runtime.Audio.EffectsVolume); // absent: the default
        Assert.Equal(0.3f, runtime.Audio.MusicVolume);

        // No Tick comes between these writes and the checks below, so a change has to reach the
        // audio system within the SetFloat call.
        settings.SetFloat(SettingKeys.EffectsVolume, 0.25f);
        settings.SetFloat(SettingKeys.MasterVolume, 0.5f);
        Assert.Equal(0.25f, runtime.Audio.EffectsVolume);
        Assert.Equal(0.5f, runtime.Audio.MasterVolume);
    }

    /// <summary>
    /// The expected values are the defaults, which differ: 0.7 for music, 1 for the others.
    /// </summary>
    [Theory]
    [InlineData(SettingKeys.MasterVolume, 1f)]
    [InlineData(SettingKeys.EffectsVolume, 1f)]
    [InlineData(SettingKeys.MusicVolume, 0.7f)]
    public void A_volume_out_of_range_is_heard_at_its_default(string key, float expected)
    {
        var log = Log.InMemory();
        var settings = SettingsFile.InMemory(log);
        // The settings accept the 7 as it is; the range is applied where the volume is read for
        // the audio system.
        settings.SetFloat(key, 7f);
        using var runtime = new SceneRuntime(new RuntimeOptions { Settings = settings, Log = log });
        float volume = key == SettingKeys.MasterVolume ? runtime.Audio.MasterVolume : key == SettingKeys.EffectsVolume ? runtime.Audio.EffectsVolume : runtime.Audio.MusicVolume;
        Assert.Equal(expected, volume);
    }
}
