/*
 * Checks how a picture gets its file name and how it is written to disk. The naming tests pass
 * text through Gallery.SafeFileName, or a date through PhotographCapture.FileName, and compare
 * strings only. The saving tests call FileGallery.SaveImage and look at the returned ok, path and
 * error, then at the folder under Application.persistentDataPath. Failures are expected as a
 * result with ok false, not as an exception.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Archive;

/// <summary>Pictures kept in the gallery folder: safe names, whole files that never replace one another, failures told.</summary>
public sealed class GalleryTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Four bytes per pixel, so a 4 by 3 picture takes 48 bytes. The shade is the first byte, which
    /// lets a test tell two saved pictures apart by pixels[0].
    /// </summary>
    static byte[] Pixels(int w, int h, byte shade)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = shade;
            px[i + 1] = (byte)(255 - shade);
            px[i + 2] = 40;
            px[i + 3] = 255;
        }
        return px;
    }

    /// <summary>
    /// Separators and reserved characters become underscores, leading dots go, and a name with
    /// nothing usable left becomes "photo". CON is a device name on Windows, hence the prefix.
    /// Direction marks are dropped because U+202E would display "photo", mark, "gnp.exe" as
    /// "photoexe.png"; the real ending stays visible and .png is added after it.
    /// </summary>
    [Theory]
    [InlineData("12-18-2026 2_05_09\u202FPM.png", "12-18-2026 2_05_09 PM.png")]
    [InlineData("../../etc/passwd", "_.._etc_passwd.png")]
    [InlineData("a\\b:c*d?e\"f<g>h|i", "a_b_c_d_e_f_g_h_i.png")]
    [InlineData("tab\there\u0000", "tab here.png")]
    [InlineData("CON", "photo_CON.png")]
    [InlineData("...", "photo.png")]
    [InlineData("", "photo.png")]
    [InlineData("/", "photo.png")]
    [InlineData("snap.PNG", "snap.png")]
    [InlineData("photo\u202Egnp.exe", "photognp.exe.png")]
    [InlineData("\u200Fname\u2066\u200E\u061C", "name.png")]
    public void File_names_stay_one_plain_file_in_the_album(string given, string expected) =>
        Assert.Equal(expected, Gallery.SafeFileName(given));

    /// <summary>
    /// The first half is followed by a space and the second stands alone at the end, so neither
    /// forms a character.
    /// </summary>
    [Fact]
    public void Half_a_surrogate_pair_is_dropped() => Assert.Equal("half pair.png", Gallery.SafeFileName("half\uD83D pair\uDE42"));

    [Fact]
    public void A_long_name_is_cut_and_keeps_its_extension()
    {
        string name = Gallery.SafeFileName(new string('x', 400) + ".png");
        // The limit of 96 applies to the name without its extension, so ".png" brings the total to
        // 100.
        Assert.Equal(96 + 4, name.Length);
        Assert.EndsWith("x.png", name);
    }

    /// <summary>
    /// Lengths count UTF-16 units against the limit of 96. The family sequence takes 8, so 95 + 8
    /// does not fit, while 94 + 2 fits exactly. The trailing "yyyy" always forces a cut, and none
    /// of it moves up to fill a unit left free by a dropped character.
    /// </summary>
    [Theory]
    [InlineData(95, "\U0001F469\u200D\U0001F469\u200D\U0001F467", "")]         // a family sequence does not fit: all of it goes
    [InlineData(94, "\U0001F642", "\U0001F642")]                                  // a pair that fits stays
    [InlineData(95, "\U0001F642", "")]                                             // and one that would be cut in half goes
    [InlineData(95, "e\u0301", "")]                                                // a letter with its accent is one character
    [InlineData(94, "e\u0301", "e\u0301")]
    public void A_long_name_is_cut_between_whole_characters(int xs, string tail, string kept)
    {
        string name = Gallery.SafeFileName(new string('x', xs) + tail + "yyyy");
        Assert.Equal(new string('x', xs) + kept + ".png", name);
    }

    [Fact]
    public void The_picture_is_named_after_the_local_date_and_time_as_the_culture_writes_them()
    {
        // InvariantCulture is read-only, so a clone is changed. Setting the patterns here keeps
        // the result independent of the machine's culture data.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.DateTimeFormat.ShortDatePattern = "M/d/yyyy";
        culture.DateTimeFormat.LongTimePattern = "h:mm:ss tt";
        culture.DateTimeFormat.PMDesignator = "PM";
        // Hour 14 is written as 2 with PM. Slashes in the date turn into dashes and colons in the
        // time into underscores.
        Assert.Equal("12-18-2026 2_05_09 PM.png", PhotographCapture.FileName(new DateTime(2026, 12, 18, 14, 5, 9), culture));
    }

    [Fact]
    public void Pictures_of_the_same_name_are_kept_side_by_side_as_whole_pngs()
    {
        var gallery = new FileGallery();
        var first = gallery.SaveImage(Pixels(4, 3, 200), 4, 3, Application.productName, "12-18-2026 2_05_09 PM.png");
        // Same name, different shade: the second save must take " (2)" before the extension and
        // leave the first file as it was.
        var second = gallery.SaveImage(Pixels(4, 3, 10), 4, 3, Application.productName, "12-18-2026 2_05_09 PM.png");

        string album = Path.Combine(Application.persistentDataPath, Gallery.FolderName, "Velvet Runway");
        Assert.True(first.ok, first.error);
        Assert.True(second.ok, second.error);
        Assert.Equal(Path.Combine(album, "12-18-2026 2_05_09 PM.png"), first.path);
        Assert.Equal(Path.Combine(album, "12-18-2026 2_05_09 PM (2).png"), second.path);
        // Each file decodes to its own picture; no temporary file is left behind.
        var a = Texture.LoadFile(first.path!)!;
        var b = Texture.LoadFile(second.path!)!;
        Assert.Equal((4, 3), (a.width, a.height));
        Assert.Equal(200, a.pixels![0]);
        Assert.Equal(10, b.pixels![0]);
        // The exact count also catches stray files, and it relies on the album being empty when
        // the test starts.
        Assert.Equal(2, Directory.GetFiles(album).Length);
    }

    [Fact]
    public void A_hostile_album_name_cannot_leave_the_pictures_folder()
    {
        var result = new FileGallery().SaveImage(Pixels(2, 2, 1), 2, 2, "../../outside", "p.png");
        Assert.True(result.ok, result.error);
        // The closing separator matters: without it, a sibling folder whose name merely begins
        // with the same text would pass the prefix check. GetFullPath resolves any ".." before
        // comparing.
        string root = Path.GetFullPath(Path.Combine(Application.persistentDataPath, Gallery.FolderName)) + Path.DirectorySeparatorChar;
        Assert.StartsWith(root, Path.GetFullPath(result.path!));
    }

    [Fact]
    public void A_gallery_that_cannot_be_written_says_so_and_logs_it()
    {
        // A file where the pictures folder should be: no folder can be made there, whoever runs the test.
        string blocked = Path.Combine(Application.persistentDataPath, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var result = new FileGallery { root = blocked }.SaveImage(Pixels(2, 2, 1), 2, 2, "Velvet Runway", "a.png");

        Assert.False(result.ok);
        Assert.Null(result.path);
        Assert.True(Log.Contains("the picture \"a.png\" was not saved to the gallery", LogLevel.Error));
        // The blocking file must come through the failed save unchanged.
        Assert.Equal("not a folder", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_picture_without_its_pixels_is_refused()
    {
        // A 4 by 4 picture needs 64 bytes and gets 8.
        var result = new FileGallery().SaveImage(new byte[8], 4, 4, "Velvet Runway", "short.png");
        Assert.False(result.ok);
        // An album folder may exist after the refusal, as long as it holds no file.
        Assert.False(Directory.Exists(Path.Combine(Application.persistentDataPath, Gallery.FolderName, "Velvet Runway")) &&
            Directory.GetFiles(Path.Combine(Application.persistentDataPath, Gallery.FolderName, "Velvet Runway")).Length > 0);
    }
}
