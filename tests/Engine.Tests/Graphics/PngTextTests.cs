/*
 * Checks that a keyed text can be stored inside a PNG and read back by the same key while an
 * ordinary decoder still opens the picture. An unknown key, a picture without text and damaged
 * data all give null. Each damaged case but the first two starts from one good file, cloned or
 * sliced so the cases don't affect one another.
 */
namespace Engine.Tests.Graphics;

public class PngTextTests
{
    static byte[] Png() => PngFile.Encode(new byte[4 * 4 * 4], 4, 4);

    [Fact]
    public void Text_put_in_a_picture_is_read_back_and_the_picture_still_decodes()
    {
        var png = PngText.With(Png(), "VelvetRunway.outfit", "VR0123ABC");
        Assert.Equal("VR0123ABC", PngText.Read(png, "VelvetRunway.outfit"));
        Assert.Null(PngText.Read(png, "Other"));
        Assert.Null(PngText.Read(Png(), "VelvetRunway.outfit"));
        var img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(4, img.Width);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        var good = PngText.With(Png(), "k", "v");
        var flipped = (byte[])good.Clone();
        flipped[^20] ^= 0x40; // inside the text chunk: its checksum no longer holds
        var hugeLength = (byte[])good.Clone();
        // Offset 8 follows the 8-byte PNG signature and is the high byte of a big-endian length.
        hugeLength[8] = 0x7F; // the first chunk claims two gigabytes
        return new()
        {
            { "not a picture", "hello"u8.ToArray() },
            { "empty", [] },
            { "cut short", good[..(good.Length / 2)] },
            { "changed", flipped },
            { "lying length", hugeLength },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_carries_no_text(string why, byte[] file)
    {
        Assert.True(PngText.Read(file, "k") == null, why);
    }
}
