/*
 * Checks that an outfit survives a trip through the clipboard as a code, and that pasting respects
 * what the player owns. The test boots to home and opens the wardrobe before anything else, then
 * drives shuffle by taps, copy and paste by keys, and the refusals by calling Paste directly to
 * read its notice.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>Outfit codes copied from and worn in the wardrobe, through the clipboard.</summary>
public sealed class DressUpCodesTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    CostumeChoice screen => host.FindComponent<CostumeChoice>(true)!;
    Character character => screen.GetComponent<CostumeChoiceItemManager>()!.character!;
    DressUpCodes codes => screen.GetComponent<DressUpCodes>()!;

    /// <summary>
    /// Sorted, so that outfits compare equal whatever the order of their slots; empty slots are
    /// left out.
    /// </summary>
    string[] Worn() => character.skin.costumeDict.Values.Where(c => c.IsValid()).Select(c => c!.skin).Order().ToArray();

    void Ctrl(Key k)
    {
        // The whole key chord is fed before a single frame runs.
        Input.FeedKey(Key.LeftControl, true); Input.FeedKey(k, true); Input.FeedKey(k, false); Input.FeedKey(Key.LeftControl, false);
        host.Frame();
        host.Step(0.3f);
    }

    [Fact]
    public void A_copied_look_comes_back_whole_and_a_code_never_hands_over_what_is_not_owned()
    {
        _game.BootToHome();
        _game.OpenWardrobe();

        host.Tap(screen.node.FindDeep("BtnShuffle")!);
        host.Step(0.5f);
        var look = Worn();
        Ctrl(Key.C);
        var code = Clipboard.text;
        Assert.StartsWith(OutfitCode.Prefix, code);

        host.Tap(screen.node.FindDeep("BtnShuffle")!);
        host.Step(0.5f);
        Assert.NotEqual(look, Worn());
        Ctrl(Key.V);
        Assert.Equal(look, Worn());

        // A friend's code with a dress this player has not unlocked: the rest is worn, the dress is not.
        var lockedDress = CostumeManager.GetCostumesByType(CostumeType.Dress).First(c => !c.isUnlocked);
        // The hair comes from the look just worn, so the dress is the only item refused and the
        // notice counts one.
        var friend = OutfitCode.Encode([new(CostumeType.Hair, look.First(s => CostumeManager.GetCostume(s)!.type == CostumeType.Hair)), new(CostumeType.Dress, lockedDress.skin)]);
        var notice = codes.Paste(friend);
        Assert.DoesNotContain(lockedDress.skin, Worn());
        Assert.Contains("1 of its items are not yours yet", notice);
        Assert.False(lockedDress.isUnlocked);

        var before = Worn();
        // Rejected text must leave the outfit untouched, whether it is no code or a real one
        // missing its last three characters.
        foreach (var (text, says) in new[] { ("hello", "That is not an outfit code"), (code[..^3], "This outfit code is cut short") })
        {
            Assert.Equal(says, codes.Paste(text));
            Assert.Equal(before, Worn());
        }
    }
}
