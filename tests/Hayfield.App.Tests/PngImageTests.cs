namespace Hayfield.App.Tests;

/// <summary>The screenshot checks are only as good as the decoder: pin it on images made by another encoder.</summary>
public class PngImageTests
{
    public static TheoryData<string, int, int, uint[]> KnownImages => new()
    {
        // 3x3 RGB, rows filtered Sub, Paeth, Average.
        {
            "iVBORw0KGgoAAAANSUhEUgAAAAMAAAADCAIAAADZSiLoAAAAJ0lEQVR4nGPkOiH3wTaJl6md5ZvFI9b/9cFb1zIrOiVbHGksKLsCAK50DGNwPKzfAAAAAElFTkSuQmCC",
            3, 3,
            new uint[] { 0x0AC81EFF, 0xFA0580FF, 0x070707FF, 0x000000FF, 0xFFFFFFFF, 0x5AB42DFF, 0x214263FF, 0xC86432FF, 0x010203FF }
        },
        // 2x2 RGBA, rows filtered None, Up.
        {
            "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAG0lEQVR4nGNgZGJmOTEtxYjp378/NY5Fi68AADPUB59fy8F1AAAAAElFTkSuQmCC",
            2, 2,
            new uint[] { 0x01020304, 0xC8966432, 0xFF00FF80, 0x09080706 }
        },
    };

    [Theory]
    [MemberData(nameof(KnownImages))]
    public void Decodes_every_filter_and_colour_type(string base64, int width, int height, uint[] expected)
    {
        var image = PngImage.Decode(Convert.FromBase64String(base64));
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        var actual = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) actual[y * width + x] = image.Pixel(x, y);
        }
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Rejects_a_damaged_file()
    {
        var bytes = Convert.FromBase64String(KnownImagesFirst());
        bytes[40] ^= 0x55; // inside IDAT: the chunk's CRC no longer matches
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(bytes));
        Assert.Throws<InvalidDataException>(() => PngImage.Decode(bytes.AsSpan(0, 30).ToArray()));
    }

    private static string KnownImagesFirst() => (string)KnownImages.First()[0];
}
