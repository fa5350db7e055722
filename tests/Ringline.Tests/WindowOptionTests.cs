/*
 * Runs argument lists through CommandLineParser and checks the parsed window size or the refusal;
 * no window is opened.
 */
using Ringline.CommandLine;

namespace Ringline.Tests;

/// <summary>The window size option, which the portrait screenshots and runs need.</summary>
public class WindowOptionTests
{
    /// <summary>
    /// The second case shows that a capital X separates the sides too.
    /// </summary>
    [Theory]
    [InlineData("720x1280", 720, 1280)]
    [InlineData("1920X1080", 1920, 1080)]
    public void A_window_size_is_read_as_width_by_height(string text, int width, int height)
    {
        var parsed = CommandLineParser.Parse(["--window", text]);
        Assert.True(parsed.Succeeded, parsed.Error);
        Assert.Equal(width, parsed.Options!.WindowWidth);
        Assert.Equal(height, parsed.Options.WindowHeight);
    }

    /// <summary>
    /// In order: one side only, no width, both sides too small, a negative height, a width too
    /// large.
    /// </summary>
    [Theory]
    [InlineData("720")]
    [InlineData("x1280")]
    [InlineData("10x10")]
    [InlineData("720x-5")]
    [InlineData("99999x720")]
    public void A_size_that_is_not_two_sides_of_64_to_8192_pixels_is_refused_with_the_form_to_use(string text)
    {
        var parsed = CommandLineParser.Parse(["--window", text]);
        Assert.False(parsed.Succeeded);
        // No input above contains this text, so echoing the bad value would not pass.
        Assert.Contains("720x1280", parsed.Error);
    }

    [Fact]
    public void Without_the_option_the_program_keeps_its_default_size()
    {
        var parsed = CommandLineParser.Parse(["--scene", "1"]);
        // Width 0 means that no size was given.
        Assert.Equal(0, parsed.Options!.WindowWidth);
        // The progress command refuses the option even with a valid size.
        Assert.False(CommandLineParser.Parse(["progress", "show", "--window", "720x1280"]).Succeeded);
    }
}
