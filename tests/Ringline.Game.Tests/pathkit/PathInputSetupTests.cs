/*
 * Builds a bare scene of one camera and one path input manager, spoils one setting at a time and
 * checks which set-up messages reach the log. The same run then presses a scripted finger and
 * steps frames, so a bad setting must be survived as well as reported. The mask theory needs no
 * scene: it calls the manager's static name lookup directly.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Logging;
using Ringline.Engine.Rendering;
using Ringline.Game.Content.Tools;

namespace Ringline.Game.Tests.pathkit;

/// <summary>The input manager's set-up checks and its layer names.</summary>
public class PathInputSetupTests
{
    private const string NoInputLayer = "No Path Input Object Layer defined! Please define a layer in the Path Input Manager component";
    private const string NoFloorLayer = "No Path Floor Layer defined! Please define a layer in the Path Input Manager component";
    private const string NoTemplate = "No Destination Object prefab defined! Please define a prefab in the Path Input Manager component";
    /// <summary>
    /// Only the tail of the message, because the prefab's name comes before it. The count searches
    /// the log for this tail alone.
    /// </summary>
    private const string NotAMarker = "must have the Destination Object component!";

    private static readonly Template Plain = new("Plain Thing", rt => rt.Create("Plain Thing"));

    public enum Setup { Good, NoInputLayer, UnnamedFloorLayer, NoTemplate, TemplateWithoutMarker }

    [Theory]
    [InlineData(Setup.Good, new string[0])]
    [InlineData(Setup.NoInputLayer, new[] { NoInputLayer })]
    [InlineData(Setup.UnnamedFloorLayer, new[] { NoFloorLayer })]
    [InlineData(Setup.NoTemplate, new[] { NoTemplate })]
    [InlineData(Setup.TemplateWithoutMarker, new[] { "Destination Object prefab (Plain Thing) " + NotAMarker })]
    public void Each_missing_setting_logs_its_line_and_the_manager_keeps_running(Setup setup, string[] expected)
    {
        var input = new Ringline.Engine.Input.ScriptedInput();
        using var withFingers = new SceneRuntime(new RuntimeOptions { Input = input, Log = Log.InMemory(verbose: true) });
        var camera = withFingers.Create("Camera");
        camera.Transform.Position = new Vector3(0, 5, -5);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddBehaviour<Camera>();
        // The settings are filled in before the manager is attached. No frame is stepped before
        // the log is read, so the checks must have run by the time the manager is added.
        withFingers.Create("Input").AddBehaviour(new PathInputManager
        {
            pathInputObjectLayer = setup == Setup.NoInputLayer ? 0 : LayerNames.Mask(LayerNames.PathInputObject),
            // Layer 5 has no name, so a mask of it names nothing.
            pathFloorLayer = setup == Setup.UnnamedFloorLayer ? 1 << 5 : LayerNames.Mask(LayerNames.PathFloor),
            destObjectPrefab = setup switch
            {
                Setup.NoTemplate => null,
                Setup.TemplateWithoutMarker => Plain,
                _ => PathKitSandbox.MarkerTemplate,
            },
        });

        string[] all = { NoInputLayer, NoFloorLayer, NoTemplate, NotAMarker };
        // Each message is counted in each row, the expected one once and the others zero times, so
        // the Good row demands four zeros.
        foreach (var line in all)
            Assert.Equal(Array.Exists(expected, e => e.Contains(line)) ? 1 : 0, withFingers.Log.Count(line));

        input.Press(0, new Vector2(640, 360));
        for (int i = 0; i < 5; i++) withFingers.Tick(1f / 60f);
        input.Release(0);
        withFingers.Tick(1f / 60f);
        Assert.Equal(0, withFingers.ExceptionCount);
        // The look at the template leaves nothing behind.
        Assert.Null(withFingers.Find("Destination Marker"));
        Assert.Null(withFingers.Find("Plain Thing"));
    }

    /// <summary>
    /// A mask carries no order, so the third row's names come back by layer number however its bits
    /// were combined. -1 has all 32 bits set and so lists each named layer, while bits 5 and 31 add
    /// nothing.
    /// </summary>
    public static TheoryData<int, string[]> Masks => new()
    {
        { 0, new string[0] },
        { (1 << 5) | (1 << 31), new string[0] },
        { (1 << LayerNames.PathInputObject) | (1 << LayerNames.Default) | (1 << LayerNames.PathFloor), new[] { "Default", "PathFloor", "PathInputObject" } },
        { -1, new[] { "Default", "PathFloor", "PathInputObject", "PathFollower", "PathMarker" } },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void A_mask_names_its_named_layers_in_layer_order(int mask, string[] names)
    {
        Assert.Equal(names, PathInputManager.MaskToNames(mask));
    }
}
