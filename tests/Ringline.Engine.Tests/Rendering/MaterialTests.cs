/*
 * Exercises material colours stored under property names, colour tweens that write to them, and
 * the hex colour parser. A colour can be reached by name or, for some names, through a direct
 * property, and the tests hold both routes to one value. Tweens are started from the runtime and
 * move only when it is ticked, so the tests step time by hand and then read the material.
 */
using System.Numerics;
using Ringline.Engine.Core;
using Ringline.Engine.Rendering;
using Ringline.Engine.Tweening;

namespace Ringline.Engine.Tests.Rendering;

public class MaterialTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);

    [Fact]
    public void Named_colours_read_back_and_unknown_ones_read_as_clear_until_set()
    {
        var skin = new Material("skin", Red);
        Assert.Equal(Red, skin.GetColor("_Color"));
        Assert.True(skin.HasProperty("_RimColor"));
        Assert.Equal(Vector4.Zero, skin.RimColor);
        Assert.False(skin.HasProperty("_Glow"));
        Assert.Equal(Vector4.Zero, skin.GetColor("_Glow"));
        Assert.False(skin.HasProperty("_color")); // names are case-sensitive

        skin.SetColor("_RimColor", new Vector4(0, 1, 0, 0.5f));
        skin.SetColor("_Glow", Vector4.One);
        Assert.Equal(new Vector4(0, 1, 0, 0.5f), skin.RimColor);
        Assert.True(skin.HasProperty("_Glow"));
        Assert.Equal(Vector4.One, skin.GetColor("_Glow"));
        // The rim colour already has alpha 0.5 at this point, yet the material counts as opaque;
        // the alpha of the main colour is what turns it transparent.
        Assert.False(skin.IsTransparent);
        skin.Color = new Vector4(1, 1, 1, 0.5f);
        Assert.True(skin.IsTransparent);
    }

    [Fact]
    public void A_copy_is_tinted_alone_while_a_shared_material_recolours_every_renderer()
    {
        var rt = new SceneRuntime();
        var shared = new Material("gloves", Red) { Specular = 0.7f };
        var left = rt.Create("left").AddBehaviour(new MeshRenderer { Material = shared });
        var right = rt.Create("right").AddBehaviour(new MeshRenderer { Material = shared });
        var own = shared.Copy("own");
        shared.Color = Vector4.One;
        Assert.Equal(Vector4.One, left.Material!.Color);
        Assert.Equal(Vector4.One, right.Material!.Color);
        Assert.Equal(Red, own.Color);
        Assert.Equal(0.7f, own.Specular);
    }

    [Theory]
    [InlineData(Material.ColorProperty)]
    [InlineData(Material.RimColorProperty)]
    [InlineData(Material.EmissionColorProperty)]
    [InlineData("_Glow")]
    public void A_colour_set_before_a_tween_is_where_it_starts_and_one_set_after_it_is_what_every_reader_sees(string property)
    {
        var rt = new SceneRuntime();
        var skin = new Material("skin", Red);
        var start = new Vector4(0.2f, 0.4f, 0.6f, 1f);
        skin.SetColor(property, start);
        // Five ticks of 0.1 are half of the one-second tween, so X goes from 0.2 to 0.2 + 0.5 *
        // 0.8 = 0.6; a start from another colour would give a different number.
        rt.Tweens.MaterialColor(skin, property, Vector4.One, 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 5; i++) rt.Tick(0.1f);
        Assert.Equal(0.6f, skin.GetColor(property).X, 3);
        Assert.Equal(skin.GetColor(property), skin.Copy().GetColor(property));
        for (int i = 0; i < 6; i++) rt.Tick(0.1f);
        Assert.Equal(Vector4.One, skin.GetColor(property));

        // After the tween the colour is still one value, whichever way it is written or read.
        skin.SetColor(property, start);
        Assert.Equal(start, skin.GetColor(property));
        Assert.Equal(start, property switch
        {
            Material.ColorProperty => skin.Color,
            Material.RimColorProperty => skin.RimColor,
            Material.EmissionColorProperty => skin.EmissionColor,
            _ => skin.Copy().GetColor(property),
        });
        // The second tween must pick up the colour just written: halfway from 0.2 to 0 is 0.1,
        // while a start from the first tween's end value of 1 would give 0.5.
        rt.Tweens.MaterialColor(skin, property, Vector4.Zero, 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 5; i++) rt.Tick(0.1f);
        Assert.Equal(0.1f, skin.GetColor(property).X, 3);
        // For the other names this proves that the main colour is still red after both tweens.
        Assert.Equal(property == Material.ColorProperty ? skin.GetColor(property) : Red, skin.Color);
    }

    [Fact]
    public void A_colour_tween_fades_the_property_with_the_default_easing()
    {
        var rt = new SceneRuntime();
        var skin = new Material("skin");
        skin.RimColor = Vector4.Zero;
        rt.Tweens.MaterialColor(skin, "_RimColor", new Vector4(1, 0.5f, 0, 1), 1f);
        for (int i = 0; i < 5; i++) rt.Tick(0.1f);
        Assert.Equal(0.75f, skin.RimColor.X, 3); // out-quadratic at half time
        Assert.Equal(0.375f, skin.RimColor.Y, 3);
        for (int i = 0; i < 6; i++) rt.Tick(0.1f);
        Assert.Equal(new Vector4(1, 0.5f, 0, 1), skin.RimColor);
        Assert.Equal(0, rt.Tweens.RunningCount);
    }

    [Fact]
    public void A_bound_colour_tween_stops_with_its_object_and_completes_with_it()
    {
        var rt = new SceneRuntime();
        var skin = new Material("skin", Vector4.Zero);
        var boxer = rt.Create("boxer");
        rt.Tweens.MaterialColor(skin, Material.ColorProperty, Vector4.One, 1f, boxer).SetEase(Ease.Linear);
        rt.Tick(0.25f);
        // Completing jumps the tween from a quarter of the way to its target and returns how many
        // tweens it ended.
        Assert.Equal(1, rt.Tweens.CompleteBoundTo(boxer));
        Assert.Equal(Vector4.One, skin.Color);

        skin.Color = Vector4.Zero;
        rt.Tweens.MaterialColor(skin, Material.ColorProperty, Vector4.One, 1f, boxer).SetEase(Ease.Linear);
        rt.Tick(0.25f);
        rt.Destroy(boxer);
        rt.Tick(0.25f);
        // Destroying the object stops the tween where it stood: the first tick brought it to 0.25
        // and the second adds nothing.
        Assert.Equal(0.25f, skin.Color.X, 3);
        Assert.Equal(0, rt.Tweens.RunningCount);
    }

    [Fact]
    public void Starting_colour_tweens_allocates_nothing_once_warm()
    {
        var rt = new SceneRuntime();
        var skin = new Material("skin");
        // The warm-up runs as many tweens at once as the measured loop starts, and the ticks
        // finish them, so later starts can reuse what they left.
        for (int i = 0; i < 4; i++) rt.Tweens.MaterialColor(skin, "_RimColor", Vector4.One, 0.01f);
        rt.Tick(0.1f);
        rt.Tick(0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++) rt.Tweens.MaterialColor(skin, "_RimColor", Vector4.Zero, 0.01f);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    /// <summary>
    /// Six digits leave alpha at 1, eight carry it last, and the leading # is optional; hex 80 is
    /// 128, hence 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00000080", 0f, 0f, 0f, 128 / 255f)]
    public void Hex_colours_parse(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Vector4(r, g, b, a), Rgba.FromHex(hex));

    /// <summary>
    /// One has the wrong number of digits and the other has characters that are not hex; the
    /// message must quote the input.
    /// </summary>
    [Theory]
    [InlineData("#ff80")]
    [InlineData("#gg8000")]
    public void Bad_hex_colours_say_what_was_wrong(string hex) =>
        Assert.Contains(hex, Assert.Throws<FormatException>(() => Rgba.FromHex(hex)).Message);
}
