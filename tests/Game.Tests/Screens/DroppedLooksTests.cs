/*
 * Boots the game without a window, saves a photo whose file carries an outfit code, and reports
 * paths through FileDrop as a drop on the window would. The three files without a usable look go
 * first, because the real photo opens the wardrobe and the refusals are checked against a closed
 * one.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>A photo dropped on the window dresses the character in the look it carries; other files are refused.</summary>
public sealed class DroppedLooksTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    CostumeChoice screen => host.FindComponent<CostumeChoice>(true)!;
    string[] Worn() => screen.GetComponent<CostumeChoiceItemManager>()!.character!.skin.costumeDict.Values
        .Where(c => c.IsValid()).Select(c => c!.skin).Order().ToArray();
    string? notice => UINotificationText.current?._txtMain?.text;

    [Fact]
    public void A_photo_dropped_on_home_opens_the_wardrobe_in_its_look_and_other_files_are_refused()
    {
        _game.BootToHome();

        var dir = Path.Combine(host.dataPath, "drops");
        Directory.CreateDirectory(dir);
        var hair = CostumeManager.GetCostumesByType(CostumeType.Hair).First(c => c.isUnlocked && !c.isDefault);
        var dress = CostumeManager.GetCostumesByType(CostumeType.Dress).First(c => c.isUnlocked && !c.isDefault);
        var code = OutfitCode.Encode([new(CostumeType.Hair, hair.skin), new(CostumeType.Dress, dress.skin)]);
        var saved = new FileGallery { root = dir }.SaveImage(new byte[4 * 4 * 4], 4, 4, "Velvet Runway", "look.png", code);
        Assert.True(saved.ok, saved.ToString());

        var plain = Path.Combine(dir, "plain.png");
        File.WriteAllBytes(plain, PngFile.Encode(new byte[16], 2, 2));
        var text = Path.Combine(dir, "notes.txt");
        // The text file holds the very code the photo carries, so its refusal shows that a code
        // outside a photo does not count.
        File.WriteAllText(text, code);
        foreach (var refused in new[] { plain, text, Path.Combine(dir, "missing.png") })
        {
            FileDrop.Report([refused]);
            Assert.True(host.StepUntil(() => notice == "Only photos taken in Velvet Runway carry a look", 3f), $"{refused}: {notice}");
            Assert.False(screen.isShown);
            // Cleared so that the next file cannot pass on the notice this one left behind.
            UINotificationText.current!._txtMain!.text = "";
        }

        FileDrop.Report([saved.path!]);
        // The wait ends on the dress alone and the hair is checked in that same moment, so both
        // have to be put on together.
        Assert.True(host.StepUntil(() => screen.isShown && Worn().Contains(dress.skin), 6f), "the dropped look was not worn");
        Assert.Contains(hair.skin, Worn());
    }
}
