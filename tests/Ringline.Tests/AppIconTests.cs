/*
 * Checks the drawn icon in two ways. The stored PNG must equal AppIcon.Draw at FileSize byte for
 * byte, so a change to the drawing needs the file written again. Single pixels are then sampled at
 * two sizes for transparency and colour.
 */
using Ringline.Hosting;

namespace Ringline.Tests;

public class AppIconTests
{
    private static string RepositoryFile(string relative)
    {
        // Climbs from the test binaries to the folder holding Ringline.sln, so the working
        // directory does not matter; passing the root leaves null and fails.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Ringline.sln"))) folder = folder.Parent;
        Assert.NotNull(folder);
        return Path.Combine(folder!.FullName, relative);
    }

    [Fact]
    public void The_desktop_icon_file_is_the_icon_the_game_draws()
    {
        var file = PngImage.Read(RepositoryFile(Path.Combine("assets", "icons", "ringline.png")));
        Assert.Equal(AppIcon.FileSize, file.Width);
        Assert.Equal(AppIcon.FileSize, file.Height);
        Assert.Equal(AppIcon.Draw(AppIcon.FileSize), file.Rgba);
    }

    [Theory]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_red_glove_on_an_opaque_blue_tile_with_clear_corners(int size)
    {
        byte[] rgba = AppIcon.Draw(size);
        (byte R, byte G, byte B, byte A) At(float x, float y)
        {
            // Rows of four-byte pixels: at size 64, (0.5, 0.06) is column 32, row 3, so i = 896.
            int i = ((int)(y * size) * size + (int)(x * size)) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        Assert.Equal(0, At(0.005f, 0.005f).A);          // the rounded corner is see-through
        var tile = At(0.5f, 0.06f);
        Assert.Equal(255, tile.A);
        Assert.True(tile.B > tile.R + 60, $"the tile is blue: {tile}");
        var glove = At(0.62f, 0.45f);
        Assert.True(glove.R > 150 && glove.G < 80 && glove.B < 80, $"the fist is red: {glove}");
    }
}
