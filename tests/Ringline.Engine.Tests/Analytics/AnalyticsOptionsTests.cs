/*
 * Checks how AnalyticsOptions.Load settles the upload address and the token from two sources, the
 * environment and settings.json, and what ends up in the log on the way. Most tests write a
 * settings file into a temporary folder, pass a fake environment lookup, and then inspect both the
 * returned options and the lines of an in-memory log. Two secrecy rules run through them: warnings
 * must not quote the token, and the text form of the options must hide credentials. Load is called
 * with a folder path as well as with an open SettingsFile, and both must give the same endpoint.
 */
using Ringline.Engine.Analytics;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;

namespace Ringline.Engine.Tests.Analytics;

public class AnalyticsOptionsTests
{
    /// <summary>
    /// Distinctive enough that a substring search of the log or of a description finds a leak. It
    /// has to be a constant because the InlineData attributes below build their JSON from it.
    /// </summary>
    private const string FileToken = "rl-file-token-91b2";

    /// <summary>
    /// Builds the lookup that Load takes in place of the process environment, so tests neither read
    /// nor change real variables. An omitted argument gives null, which stands for a variable that
    /// isn't set.
    /// </summary>
    private static Func<string, string?> Environment(string? url = null, string? token = null) => key => key switch
    {
        AnalyticsOptions.EndpointSetting => url,
        AnalyticsOptions.TokenSetting => token,
        _ => null,
    };

    [Fact]
    public void The_environment_wins_over_settings_json_key_by_key()
    {
        using var folder = new TempFolder();
        // With two dollar signs a hole needs double braces, so the single braces stay literal
        // JSON. The numeric key "other" is unrelated to analytics and must not cause a warning.
        File.WriteAllText(folder.File("settings.json"),
            $$"""{ "RINGLINE_ANALYTICS_URL": "https://file.example/in", "RINGLINE_ANALYTICS_TOKEN": "{{FileToken}}", "other": 3 }""");
        using var log = Log.InMemory();

        var fromFile = AnalyticsOptions.Load(folder.Path, log, Environment());
        var fromBoth = AnalyticsOptions.Load(folder.Path, log, Environment(url: "http://127.0.0.1:9/env"));
        // A blank variable counts as unset: the endpoint still comes from the file while the token
        // comes from the environment, which shows that each key is decided separately.
        var envToken = AnalyticsOptions.Load(folder.Path, log, Environment(url: " ", token: "rl-env-token"));

        Assert.Equal(new Uri("https://file.example/in"), fromFile.Endpoint);
        Assert.Equal(FileToken, fromFile.Token);
        Assert.Equal(new Uri("http://127.0.0.1:9/env"), fromBoth.Endpoint);
        Assert.Equal(FileToken, fromBoth.Token);
        Assert.Equal(new Uri("https://file.example/in"), envToken.Endpoint);
        Assert.Equal("rl-env-token", envToken.Token);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// No settings.json is written here, so this also pins down that a missing file is normal and
    /// logs nothing.
    /// </summary>
    [Fact]
    public void Without_any_setting_there_is_no_endpoint()
    {
        using var folder = new TempFolder();
        using var log = Log.InMemory();
        var options = AnalyticsOptions.Load(folder.Path, log, Environment());
        Assert.Null(options.Endpoint);
        Assert.Null(options.Token);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The cases in order: text cut off inside the token, an array at the top level, a number as
    /// URL, a scheme other than http or https, a relative URL, and a token containing spaces. In
    /// the last one the URL is fine, yet the endpoint must still be null: an unusable token turns
    /// uploads off altogether.
    /// </summary>
    [Theory]
    [InlineData("{ \"RINGLINE_ANALYTICS_URL\": \"https://x.example/\", \"RINGLINE_ANALYTICS_TOKEN\": \"" + FileToken, "not valid JSON")]
    [InlineData("[\"" + FileToken + "\"]", "not a JSON object")]
    [InlineData("{ \"RINGLINE_ANALYTICS_URL\": 42, \"RINGLINE_ANALYTICS_TOKEN\": \"" + FileToken + "\" }", "must be a text value")]
    [InlineData("{ \"RINGLINE_ANALYTICS_URL\": \"ftp://x.example/\", \"RINGLINE_ANALYTICS_TOKEN\": \"" + FileToken + "\" }", "not an absolute http or https URL")]
    [InlineData("{ \"RINGLINE_ANALYTICS_URL\": \"collector\", \"RINGLINE_ANALYTICS_TOKEN\": \"" + FileToken + "\" }", "not an absolute http or https URL")]
    [InlineData("{ \"RINGLINE_ANALYTICS_URL\": \"https://x.example/\", \"RINGLINE_ANALYTICS_TOKEN\": \"two words " + FileToken + "\" }", "uploads are off")]
    public void A_bad_settings_file_leaves_uploads_off_with_a_warning_that_does_not_quote_the_token(string json, string warning)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("settings.json"), json);
        using var log = Log.InMemory();

        var options = AnalyticsOptions.Load(folder.Path, log, Environment());

        Assert.Null(options.Endpoint);
        // The joined log lines are the failure message, so a failing case shows what was logged
        // instead.
        Assert.True(log.Contains(warning), string.Join("\n", log.Lines));
        // The token stands in each of these files, so a warning that echoed the file's content or
        // the parser's input would be caught here.
        Assert.DoesNotContain(log.Lines, line => line.Contains(FileToken, StringComparison.Ordinal));
    }

    [Fact]
    public void The_keys_are_read_through_the_games_settings_so_both_read_the_same_file_alike()
    {
        using var folder = new TempFolder();
        // What the settings reader accepts (a comment, a trailing comma), analytics reads too, from the same parse.
        File.WriteAllText(folder.File("settings.json"), $$"""
            {
              // put here by a maintainer
              "masterVolume": 0.5,
              "RINGLINE_ANALYTICS_URL": "https://file.example/in",
              "RINGLINE_ANALYTICS_TOKEN": "{{FileToken}}",
            }
            """);
        using var log = Log.InMemory();
        using var settings = SettingsFile.Open(folder.File("settings.json"), log);
        var options = AnalyticsOptions.Load(settings, log, Environment());
        Assert.Equal(new Uri("https://file.example/in"), options.Endpoint);
        Assert.Equal(FileToken, options.Token);
        Assert.Equal(0.5f, settings.GetFloat("masterVolume", 1f, 0f, 1f));
        // Loading by folder path must agree with loading through the settings object that is
        // already open.
        Assert.Equal(options.Endpoint, AnalyticsOptions.Load(folder.Path, log, Environment()).Endpoint);
        // Has to hold before the next part, which shares this log and expects exactly one line in
        // it.
        Assert.Empty(log.Lines);

        // A value of the wrong type is reported once, by the reader that knows what the key is for.
        using var wrong = SettingsFile.InMemory(log);
        // Stores a number where text is expected. The environment supplies a usable token, so the
        // options stay complete, but the wrong type in the settings is still reported.
        wrong.SetInt(AnalyticsOptions.TokenSetting, 7);
        wrong.SetString(AnalyticsOptions.EndpointSetting, "https://memory.example/in");
        var fromMemory = AnalyticsOptions.Load(wrong, log, Environment(token: "rl-env-token"));
        Assert.Equal(new Uri("https://memory.example/in"), fromMemory.Endpoint);
        Assert.Equal("rl-env-token", fromMemory.Token);
        Assert.Contains("RINGLINE_ANALYTICS_TOKEN must be a text value", Assert.Single(log.Lines));
    }

    [Fact]
    public void The_description_of_the_options_hides_the_token_and_the_endpoints_user_info()
    {
        // Secrets sit in three places: the user info, the query string and the token. The
        // description may keep the scheme, host and path, and says of the token just that one is
        // set.
        var options = new AnalyticsOptions { Endpoint = new Uri("https://user:pw@collector.example/in?key=abc"), Token = FileToken };
        string text = options.ToString();
        Assert.Contains("https://collector.example/in", text);
        Assert.Contains("token set", text);
        Assert.DoesNotContain(FileToken, text);
        Assert.DoesNotContain("pw", text);
        Assert.DoesNotContain("abc", text);
    }
}
