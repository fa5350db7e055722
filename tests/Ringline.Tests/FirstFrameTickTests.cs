using Ringline.CommandLine;
using Ringline.Engine.Audio;
using Ringline.Engine.Input;
using Ringline.Engine.Logging;
using Ringline.Engine.Storage;
using Ringline.Game.Content;
using Ringline.Hosting;

namespace Ringline.Tests;

/// <summary>
/// A window's first frame is ticked by the opening, as soon as its scene is built, while the window opens. The game
/// that follows is the one a host ticking that frame itself would have played.
/// </summary>
[Collection(InProcessGame.Name)]
public class FirstFrameTickTests
{
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_first_frame_ticked_by_the_opening_plays_on_as_one_ticked_by_the_window(int scene)
    {
        // The window's loop: its first frame covers no time, the rest a sixtieth of a second each.
        var (hostHash, hostFrames) = Play(scene, openingTicks: false);
        var (openingHash, openingFrames) = Play(scene, openingTicks: true);
        var (againHash, _) = Play(scene, openingTicks: false);

        Assert.Equal(hostHash, againHash); // the comparison itself repeats
        Assert.Equal(hostFrames, openingFrames);
        Assert.Equal(hostHash, openingHash);
    }

    private static (string Hash, long Frames) Play(int scene, bool openingTicks)
    {
        using var folder = new TempFolder();
        var options = CommandLineParser.Parse(["--headless", "--autoplay", "--seed", "5", "--scene", scene.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder.Path]).Options!;
        using var log = Log.InMemory();
        using var settings = SettingsFile.Open(folder.File(SettingsFile.FileName), log);
        using var opening = new SessionOpening(options, folder.Path, log, folderWritable: true, settings, GameScenes.Build(),
            new ScriptedInput(), SoundBank.Empty(), _ => null, 1280, 720, audioDeviceAllowed: false) { TicksFirstFrame = openingTicks };
        opening.Start();
        var session = opening.Wait();
        Assert.Equal(openingTicks ? 1 : 0, session.Runtime.Time.FrameCount);
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            if (frame > 0 || !session.FirstFrameTicked)
            {
                session.BeforeFrame();
                session.Runtime.Tick(frame == 0 ? 0f : Frame);
                session.AfterFrame();
            }
            session.Fingerprint.AfterFrame(session.Runtime);
        }
        Assert.Equal(0, session.Runtime.ExceptionCount);
        return (session.Fingerprint.Hex, session.Runtime.Time.FrameCount);
    }
}
