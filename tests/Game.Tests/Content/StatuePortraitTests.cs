using System.Buffers.Binary;
using System.IO.Compression;
using Chiselwork.Engine;
using Chiselwork.Game.Content;

namespace Chiselwork.Game.Tests.Content;

/// <summary>The application's icon, painted in software, and the PNG it is written as.</summary>
public class StatuePortraitTests
{
    [Theory]
    [InlineData(48)]
    [InlineData(256)]
    public void Icon_shows_the_statue_on_a_rounded_tile(int size)
    {
        var icon = StatuePortrait.Icon(size);
        Assert.Equal((size, size), (icon.m_width, icon.m_height));
        // The rounded corners are clear; the tile inside them is opaque.
        Assert.Equal(0f, icon[0, 0].a);
        Assert.Equal(0f, icon[size - 1, size - 1].a);
        Assert.Equal(1f, icon[size / 2, size / 8].a, 3);
        // The middle of the tile is mostly the statue (a yellow duck), not the tile's sky and sand.
        int yellow = 0, all = 0;
        for (int y = size * 3 / 8; y < size * 5 / 8; y++)
            for (int x = size * 3 / 8; x < size * 5 / 8; x++, all++)
                if (icon[x, y] is var c && c.r > 0.6f && c.g > 0.45f && c.b < 0.35f) yellow++;
        Assert.True(yellow > all / 2, $"{yellow} of {all} pixels in the middle are the statue's yellow");
    }

    [Fact]
    public void Png_holds_the_picture_with_its_top_row_first()
    {
        var image = new PixelImage("Test", 3, 2);
        image[0, 0] = new Color(1f, 0f, 0f, 1f);   // bottom left
        image[2, 1] = new Color(0f, 0f, 1f, 0.5f); // top right
        var png = PngFile.Encode(image);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(6, png[25]); // RGBA
        int idat = IndexOf(png, "IDAT"u8.ToArray());
        int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat - 4));
        using var z = new ZLibStream(new MemoryStream(png, idat + 4, length), CompressionMode.Decompress);
        var rows = new byte[2 * (1 + 3 * 4)];
        z.ReadExactly(rows);
        // Row 0 of the file is the picture's top: its last pixel is the half-clear blue.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, rows[(1 + 8)..(1 + 12)]);
        // Row 1 is the bottom: its first pixel is the red.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rows[(13 + 1)..(13 + 5)]);
        Assert.Equal(png.Length - 12, IndexOf(png, "IEND"u8.ToArray()) - 4);
        // Every PNG ends with the same empty IEND chunk, whose checksum is fixed by the format.
        Assert.Equal(new byte[] { 0xAE, 0x42, 0x60, 0x82 }, png[^4..]);
    }

    private static int IndexOf(byte[] data, byte[] part) => data.AsSpan().IndexOf(part);
}
