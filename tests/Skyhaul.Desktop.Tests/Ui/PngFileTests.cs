/*
 * Saves a small picture with PngFile and reads it back through the test project's own decoder, so
 * an error shared by a writer and its matching reader cannot hide.
 */
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;

namespace Skyhaul.Desktop.Tests.Ui;

public sealed class PngFileTests
{
    [Fact]
    public void A_saved_picture_reads_back_pixel_for_pixel_through_an_independent_decoder()
    {
        var picture = new Engine.Ui.Picture(5, 3);
        for (var y = 0; y < picture.Height; y++)
        {
            // Channels stay in byte range (x * 60 and y * 120 reach 240, blue falls to 95) and
            // differ by column and row, so swapped axes or channels would show.
            for (var x = 0; x < picture.Width; x++)
                picture.SetPixel(x, y, new Color32((byte)(x * 60), (byte)(y * 120), (byte)(255 - (x * 40)), 255));
        }
        var path = Path.Combine(Path.GetTempPath(), $"skyhaul-png-{Guid.NewGuid():N}.png");
        try
        {
            PngFile.Save(picture, path);
            var read = Tests.Picture.Load(path);
            Assert.Equal((5, 3), (read.Width, read.Height));
            for (var y = 0; y < 3; y++)
            {
                for (var x = 0; x < 5; x++)
                {
                    var c = picture.GetPixel(x, y);
                    Assert.Equal((c.R, c.G, c.B), read[x, y]);
                }
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
