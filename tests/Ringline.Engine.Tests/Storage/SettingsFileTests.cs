/*
 * Checks SettingsFile against real files on disk. A test seeds settings.json as raw text, opens it
 * with an in-memory log, then compares what the getters return, what was logged and what the file
 * holds. Getters take a default, and the numeric ones a lowest and highest value as well, so a
 * rejected value shows up as the default plus a log line. Tests call Flush after a setter before
 * they look at the disk.
 */
using System.Text.Json.Nodes;
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Storage;

/// <summary>settings.json: values that survive a restart, keys kept that the program does not know, bad values, and whole-file writes.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so no
    /// settings.json carries over from one case to the next.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string SettingsPath => _folder.Combine(SettingsFile.FileName);

    [Fact]
    public void Changed_settings_are_read_back_after_a_restart_and_keys_the_program_does_not_know_are_kept()
    {
        File.WriteAllText(SettingsPath, """{ "RINGLINE_ANALYTICS_URL": "http://127.0.0.1:9/collect", "futureOption": { "nested": [1, 2] } }""");
        var log = Log.InMemory();
        var changed = new List<string>();
        using (var settings = SettingsFile.Open(SettingsPath, log))
        {
            settings.Changed += changed.Add;
            settings.SetFloat(SettingKeys.MusicVolume, 0.25f);
            settings.SetBool(SettingKeys.ReducedMotion, true);
            settings.SetInt(SettingKeys.Quality, 1);
            // Setting the value it already has must raise no Changed event: four setter calls,
            // three names in the list.
            settings.SetInt(SettingKeys.Quality, 1);
            settings.Flush();
        }
        Assert.Equal([SettingKeys.MusicVolume, SettingKeys.ReducedMotion, SettingKeys.Quality], changed);

        using var reopened = SettingsFile.Open(SettingsPath, log);
        Assert.Equal(0.25f, reopened.GetFloat(SettingKeys.MusicVolume, 0.7f, 0, 1));
        Assert.True(reopened.GetBool(SettingKeys.ReducedMotion, false));
        Assert.Equal(1, reopened.GetInt(SettingKeys.Quality, 2, 0, 2));
        var stored = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        Assert.Equal(2, stored["futureOption"]!["nested"]!.AsArray().Count);
        // The lookup passed in returns null for every name, so the address can only have come from
        // the settings file that was just rewritten.
        Assert.Equal("http://127.0.0.1:9/collect", AnalyticsOptions.Load(_folder.Path, log, _ => null).Endpoint?.ToString());
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("\"loud\"")]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("true")]
    [InlineData("{ \"level\": 1 }")]
    [InlineData("[0.5]")]
    public void A_bad_volume_reads_as_the_default_with_one_warning(string stored)
    {
        // The row is pasted in as raw JSON, so "\"loud\"" becomes a string and true a boolean. The
        // numbers 1.5 and -0.1 have the right type but lie outside 0 to 1. The -0.1 row shows that
        // such a value is not clamped: clamping would give 0, not the default 1.
        File.WriteAllText(SettingsPath, $$"""{ "masterVolume": {{stored}} }""");
        var log = Log.InMemory();
        using var settings = SettingsFile.Open(SettingsPath, log);

        Assert.Equal(1f, settings.GetFloat(SettingKeys.MasterVolume, 1f, 0, 1));
        // The second read must add no second warning; the log is checked for exactly one line
        // below.
        Assert.Equal(1f, settings.GetFloat(SettingKeys.MasterVolume, 1f, 0, 1));
        Assert.Contains(SettingKeys.MasterVolume, Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("quality", "2.5")]
    [InlineData("quality", "\"high\"")]
    [InlineData("quality", "7")]
    [InlineData("vsync", "1")]
    [InlineData("vsync", "\"yes\"")]
    public void Bad_whole_numbers_and_flags_read_as_their_defaults(string key, string stored)
    {
        File.WriteAllText(SettingsPath, $$"""{ "{{key}}": {{stored}} }""");
        var log = Log.InMemory();
        using var settings = SettingsFile.Open(SettingsPath, log);

        // Both getters run for every row though the file holds one key. The absent key gives its
        // default silently, so the single log line belongs to the bad value. For vsync that line
        // is what shows the rejection, since the default is true anyway.
        Assert.Equal(2, settings.GetInt(SettingKeys.Quality, 2, 0, 2));
        Assert.True(settings.GetBool(SettingKeys.Vsync, true));
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_file_that_is_not_json_gives_defaults_and_is_left_alone_until_a_setting_changes()
    {
        // The text breaks off after a readable masterVolume of 0.5. Getting 1 back shows that
        // nothing is salvaged from a file that does not parse as a whole.
        File.WriteAllText(SettingsPath, "{ \"masterVolume\": 0.5, ");
        var log = Log.InMemory();
        using var settings = SettingsFile.Open(SettingsPath, log);

        Assert.Equal(1f, settings.GetFloat(SettingKeys.MasterVolume, 1f, 0, 1));
        Assert.Contains("not valid JSON", Assert.Single(log.Lines));
        // Opening and reading must not write, so the damaged text is still there for someone to
        // repair by hand.
        Assert.Equal("{ \"masterVolume\": 0.5, ", File.ReadAllText(SettingsPath));

        settings.SetFloat(SettingKeys.MasterVolume, 0.5f);
        settings.Flush();
        Assert.Equal(0.5, JsonNode.Parse(File.ReadAllText(SettingsPath))![SettingKeys.MasterVolume]!.GetValue<double>());
    }

    [Fact]
    public void A_write_replaces_the_file_whole_so_a_reader_of_the_old_file_never_sees_it_half_changed()
    {
        File.WriteAllText(SettingsPath, """{ "masterVolume": 0.5 }""");
        using var settings = SettingsFile.Open(SettingsPath, Log.InMemory());
        // A half-written temporary file from a run killed mid-write must not matter.
        File.WriteAllText(SettingsPath + ".tmp", "{ \"masterVol");
        // FileShare.Delete matters on Windows, where a file held open without it cannot be renamed
        // over or deleted. The open handle goes on reading the old contents after the swap.
        using var oldFile = new FileStream(SettingsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        settings.SetFloat(SettingKeys.MasterVolume, 0.75f);
        settings.Flush();

        // The old file's contents are untouched (the new one was renamed over it, not written into it).
        Assert.Equal("""{ "masterVolume": 0.5 }""", new StreamReader(oldFile).ReadToEnd());
        // 0.75 is exact in binary, so the float written compares equal to the double read back.
        Assert.Equal(0.75, JsonNode.Parse(File.ReadAllText(SettingsPath))![SettingKeys.MasterVolume]!.GetValue<double>());
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void An_unwritable_folder_keeps_changes_for_the_run_and_says_so_once()
    {
        // A plain file stands where the folder should be, so nothing can be created beneath it,
        // and the test needs no change of permissions.
        string blocked = _folder.Combine("not-a-folder");
        File.WriteAllText(blocked, "a file where the data folder should be");
        var log = Log.InMemory();
        using var settings = SettingsFile.Open(Path.Combine(blocked, SettingsFile.FileName), log);

        settings.SetFloat(SettingKeys.EffectsVolume, 0.3f);
        settings.SetFloat(SettingKeys.EffectsVolume, 0.4f);
        settings.Flush();

        // The latest value is served from memory although no write reached the disk, and two
        // changes plus a flush leave one log line.
        Assert.Equal(0.4f, settings.GetFloat(SettingKeys.EffectsVolume, 1f, 0, 1));
        Assert.Contains("cannot write", Assert.Single(log.Lines));
    }

    /// <summary>
    /// xUnit calls this after the test method has returned, when its using declarations have
    /// already closed the settings and streams in the folder.
    /// </summary>
    public void Dispose() => _folder.Dispose();
}
