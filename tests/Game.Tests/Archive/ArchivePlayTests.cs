using Engine;
using Game.Screens;
using Korvel.Framework;

namespace Game.Tests.Archive;

/// <summary>
/// The avatar maker played on the real game scene: outfits kept from the wardrobe through the photograph, then
/// renamed, deleted, photographed again and reopened from the archive list, by taps and keys.
/// </summary>
public sealed class ArchivePlayTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    /// <summary>
    /// Read through _game each time, so that after _game.Restart the tests use the host of the new
    /// run.
    /// </summary>
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");
    /// <summary>
    /// Looked up with true because tests also read isShown while this screen is hidden, for
    /// instance behind the photograph.
    /// </summary>
    CostumeChoice dressUp => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    Photograph photo => host.FindComponent<Photograph>() ?? throw new Xunit.Sdk.XunitException("no photograph open");
    /// <summary>
    /// Written as Game.Archive because, inside this namespace, plain Archive would mean the
    /// namespace Game.Tests.Archive.
    /// </summary>
    Game.Archive list => host.FindComponent<Game.Archive>() ?? throw new Xunit.Sdk.XunitException("no archive list open");
    ArchiveEdit edit => host.FindComponent<ArchiveEdit>() ?? throw new Xunit.Sdk.XunitException("no edit popup open");

    /// <summary>
    /// Throws with the path in the message, so a renamed node is reported by name and not as a null
    /// further on.
    /// </summary>
    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    static Node Child(Component c, string name) => c.node.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' under {c.node.name}");

    /// <summary>
    /// Home must report itself shown within 8 units of stepped time. The further 0.4 gives it time
    /// to come to rest before the first tap.
    /// </summary>
    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.4f);
    }

    /// <summary>Waits until nothing animates on the popup stack any more.</summary>
    void Settle() => Assert.True(host.StepUntil(() => UIPopupBehaviour.top is not { } p || p.isClosable, 3f), "a popup never settled");

    /// <summary>
    /// Works only from the home screen, since the button it taps belongs to it.
    /// </summary>
    void OpenWardrobe()
    {
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnWardrobe"));
        Assert.True(host.StepUntil(() => dressUp.isShown, 5f), "the dress-up screen never showed");
        host.Step(0.4f);
    }

    /// <summary>
    /// The photograph exists before its opening animation ends, so finding it is not enough and
    /// Settle has to follow.
    /// </summary>
    void OpenPhotoFromDressUp()
    {
        host.Tap(Find("Canvas/Screens/DressUp/Group/ModeButtons/Archive/BtnPhoto"));
        Assert.True(host.StepUntil(() => host.FindComponent<Photograph>() != null, 1f));
        Settle();
    }

    void TapCard(int index)
    {
        // The index counts shown cards only; list._items can also hold hidden ones left from a
        // longer list.
        var card = list.shownItems.ElementAt(index);
        host.Tap(card);
        Assert.True(host.StepUntil(() => host.FindComponent<ArchiveEdit>() != null, 1f), "the card opened no edit popup");
        Settle();
    }

    /// <summary>
    /// Adds up all quests of the type, counting 0 for a quest with no saved data. Tests compare a
    /// value from before an action with one from after it, so earlier progress does not matter.
    /// </summary>
    static int Progress(QuestType type) =>
        FactoryQuest.configs.Where(c => c.type == type).Sum(c => DataQuest.Get(c.id)?.progressCount ?? 0);

    /// <summary>Makes one quest of each photograph kind current, so progress has somewhere to go.</summary>
    static void TrackPhotographQuests()
    {
        foreach (var type in new[] { QuestType.PhotographEdit, QuestType.PhotographCapture, QuestType.PhotographSave })
            DataQuest.Save(FactoryQuest.configs.First(c => c.type == type).id);
    }

    /// <summary>
    /// Gives an empty string when no notice is up, so a missing notice fails as a text difference.
    /// </summary>
    string Notice => UINotificationText.current?._txtMain?.text ?? "";

    [Fact]
    public void Outfits_are_kept_renamed_deleted_and_reopened_from_the_archive()
    {
        BootToHome();
        TrackPhotographQuests();
        var hats = CostumeManager.GetCostumesByType(CostumeType.Hat).Where(c => c.isUnlocked).Take(3).ToList();
        Assert.Equal(3, hats.Count);

        // Three outfits in a row from the wardrobe: each a new record, appended in order.
        for (int k = 0; k < 3; k++)
        {
            OpenWardrobe();
            Assert.Equal(k, DataArchive.index);
            dressUp.GetComponent<CostumeChoiceItemManager>()!.character!.skin.Equip(hats[k], true);
            int edits = Progress(QuestType.PhotographEdit);
            OpenPhotoFromDressUp();
            // Opening counts one edit before anything is touched; the dress-up screen waits hidden.
            Assert.Equal(edits + 1, Progress(QuestType.PhotographEdit));
            Assert.False(dressUp.isShown);
            Assert.Equal(k, DataArchive.count);

            var swatch = photo._filter!.items[k + 1];
            host.Tap(swatch);
            Assert.Equal(k + 1, photo.data!.filterIndex);
            Assert.True(swatch.isSelected);
            Assert.All(photo._filter.items.Where(i => i != swatch), i => Assert.False(i.isSelected));
            if (k == 1)
            {
                host.Tap(photo._flip!._btnFlip!);
                Assert.True(photo._character!.skin._root!.localScale.X < 0);
                photo._filter._sldAlpha!.value = 0.3f;
            }

            int saves = Progress(QuestType.PhotographSave);
            host.Tap(photo._btnSave!);
            Assert.True(host.StepUntil(() => host.FindComponent<Game.Archive>() != null, 2f), "saving opened no archive list");
            Settle();
            Assert.Equal(saves + 1, Progress(QuestType.PhotographSave));
            Assert.Equal("Saved!", Notice);
            Assert.Equal(k + 1, DataArchive.count);
            Assert.Equal(k + 1, list.shownItems.Count());
            // A kept outfit has no name of its own until the player gives it one.
            Assert.Equal(ArchiveData.DefaultName, list.shownItems.Last().shownName);

            // The list closes home.
            host.Tap(list._btnClose!);
            Assert.True(host.StepUntil(() => home.isShown, 5f), "closing the list did not go home");
            host.Step(0.3f);
        }
        for (int k = 0; k < 3; k++)
        {
            var kept = DataArchive.Get(k)!;
            Assert.Contains(hats[k].skin, kept.costumes!);
            Assert.Equal(k + 1, kept.filterIndex);
            Assert.Equal(k == 1, kept.isFlip);
            Assert.Equal(k == 1 ? 0.3f : 1f, kept.filterAlpha, 3);
        }

        // The fourth visit is left by the photograph's exit: nothing is kept and the dress-up screen comes back.
        OpenWardrobe();
        OpenPhotoFromDressUp();
        host.Tap(photo._filter!.items[2]);
        host.Tap(photo._btnExit!);
        Assert.True(host.StepUntil(() => dressUp.isShown && host.FindComponent<Photograph>() == null, 2f));
        Assert.Equal(3, DataArchive.count);
        // Back with an item changed asks before the outfit is lost; no keeps it.
        var wornHat = dressUp.GetComponent<CostumeChoiceItemManager>()!.character!.skin.costumeDict.GetValueOrDefault(CostumeType.Hat);
        dressUp.GetComponent<CostumeChoiceItemManager>()!.character!.skin.Equip(hats[0], true);
        host.Tap(Find("Canvas/Screens/DressUp/Group/TopBar/BtnHome"));
        Settle();
        Assert.Equal(Localization.GetString("DressUp", "confirm_exit_archive"), UIPopupBehaviour.top!.GetComponent<Confirm>()!.content.text);
        host.Tap(UIPopupBehaviour.top!.node.FindDeep("BtnNo")!);
        Settle();
        Assert.True(dressUp.isShown);
        // Put back as it started, there is nothing to lose: back goes home without a question.
        var skin = dressUp.GetComponent<CostumeChoiceItemManager>()!.character!.skin;
        if (wornHat.IsValid()) skin.Equip(wornHat!, true); else skin.Unequip(CostumeType.Hat, true);
        host.Tap(Find("Canvas/Screens/DressUp/Group/TopBar/BtnHome"));
        host.Frame();
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.True(host.StepUntil(() => home.isShown, 5f));

        // The list again, from a new photograph: rename the second outfit by typing.
        var second = DataArchive.Get(1)!;
        var third = DataArchive.Get(2)!;
        GameManager.PlayArchive();
        Assert.NotNull(Game.Screens.ArchiveScreens.OpenArchive(null));
        Settle();
        TapCard(1);
        Assert.Equal(1, DataArchive.index);
        Assert.Same(second, edit.data);
        Assert.True(edit._character!.skin._root!.localScale.X < 0, "the edit popup shows the kept flip");
        // An unnamed outfit shows the name as the field's placeholder; typing replaces it, never follows it.
        Assert.Equal("", edit._ipfName!.text);
        Assert.True(edit._ipfName.placeholder!.node.activeInHierarchy);
        host.Tap(edit._ipfName);
        host.Type(" Beach Day");
        Assert.False(edit._ipfName.placeholder.node.activeInHierarchy);
        // The card behind shows the new name at once.
        Assert.Equal(" Beach Day", list.shownItems.ElementAt(1).shownName);
        host.Type(" With A Very Long Name");
        host.PressKey(Key.Enter);
        // Kept as typed, up to the input's limit, which the counter shows.
        Assert.Equal(" Beach Day With A ", second.name);
        Assert.Equal($"{ArchiveEdit.NameLimit}/{ArchiveEdit.NameLimit}", edit._ipfName.counter!.text);
        // Emptied and left: the name reads as the default.
        host.Tap(edit._ipfName);
        host.PressKey(Key.End);
        for (int i = 0; i < 30; i++) host.PressKey(Key.Backspace);
        host.PressKey(Key.Enter);
        Assert.Equal(ArchiveData.DefaultName, second.name);
        Assert.Equal(ArchiveData.DefaultName, list.shownItems.ElementAt(1).shownName);

        // Delete removes the outfit at once; the popup closes and the list rebuilds.
        host.Tap(edit._btnDelete!);
        Assert.Equal(2, DataArchive.count);
        Assert.True(host.StepUntil(() => host.FindComponent<ArchiveEdit>() == null, 2f));
        Settle();
        Assert.Equal(2, DataArchive.count);
        Assert.Same(third, DataArchive.Get(1));
        Assert.Equal(2, list.shownItems.Count());
        Assert.Equal(3, list._items.Count);
        Assert.False(list._items[2].node.activeSelf);

        // Photograph again from the edit popup: changes left by exit are undone, the list comes back.
        TapCard(1);
        host.Tap(edit._btnPhoto!);
        Assert.True(host.StepUntil(() => host.FindComponent<Photograph>() != null, 2f));
        Settle();
        Assert.False(list._objBody!.activeSelf);
        Assert.Same(third, photo.data);
        Assert.True(photo._filter!.items[3].isSelected, "the row shows the kept filter");
        host.Tap(photo._filter.items[6]);
        photo._filter._sldAlpha!.value = 0.25f;
        host.Tap(photo._flip!._btnFlip!);
        Assert.Equal((6, 0.25f, true), (third.filterIndex, third.filterAlpha, third.isFlip));
        host.Tap(photo._btnExit!);
        Assert.True(host.StepUntil(() => host.FindComponent<Photograph>() == null, 2f));
        Assert.True(list._objBody.activeSelf);
        Assert.Equal((3, 1f, false), (third.filterIndex, third.filterAlpha, third.isFlip));

        // Edit the first outfit: back on the dress-up screen with it; a new photograph replaces it in place.
        var first = DataArchive.Get(0)!;
        TapCard(0);
        host.Tap(edit._btnEdit!);
        Assert.True(host.StepUntil(() => dressUp.isShown, 5f), "edit did not open the dress-up screen");
        host.Step(0.4f);
        Assert.True(GameManager.isArchive);
        Assert.Equal(0, DataArchive.index);
        var worn = dressUp.GetComponent<CostumeChoiceItemManager>()!.character!.skin;
        Assert.Same(hats[0], worn.GetCostume(CostumeType.Hat));
        worn.Equip(hats[2], true);
        OpenPhotoFromDressUp();
        Assert.Same(first, photo.data);
        host.Tap(photo._btnSave!);
        Assert.True(host.StepUntil(() => host.FindComponent<Game.Archive>() != null, 2f));
        Assert.Equal(2, DataArchive.count);
        Assert.Same(first, DataArchive.Get(0));
        Assert.Contains(hats[2].skin, first.costumes!);
        Assert.Equal(ArchiveData.DefaultName, first.name);
    }

    [Fact]
    public void An_empty_archive_shows_only_the_new_outfit_card_which_starts_one()
    {
        BootToHome();
        GameManager.PlayArchive();
        Game.Screens.ArchiveScreens.OpenArchive(() => StaticBus<EventHomeStart>.Post(new EventHomeStart(true)));
        Settle();
        Assert.True(list._objCreateNew!.activeSelf);
        // With no outfits the scroll view is switched off and no cards are built, which leaves the
        // new outfit card alone.
        Assert.False(list._scrollRect!.node.activeSelf);
        Assert.Empty(list._items);
        host.Tap(list._objCreateNew);
        Assert.True(host.StepUntil(() => dressUp.isShown, 5f), "the new outfit card opened no dress-up screen");
        Assert.True(GameManager.isArchive);
        // The index equals the count of 0, so the dress-up screen is making a new outfit.
        Assert.Equal(0, DataArchive.index);
    }

    [Fact]
    public void A_picture_goes_to_the_gallery_and_a_failed_one_is_told()
    {
        BootToHome();
        TrackPhotographQuests();
        OpenWardrobe();
        OpenPhotoFromDressUp();
        var capture = photo._capture!;
        capture.now = static () => new DateTime(2026, 12, 18, 14, 5, 9);
        int captures = Progress(QuestType.PhotographCapture);

        host.Tap(photo._btnCapture!);
        // The controls leave the picture while it is taken and the touch sparkles are told to go.
        Assert.True(capture.isCapturing);
        Assert.All(capture._objHiddenWhenCapture, n => Assert.False(n.activeSelf));
        // The back key does not take the popup away with the picture half made.
        host.Back();
        Assert.NotNull(host.FindComponent<Photograph>());
        Assert.True(host.StepUntil(() => capture.openPreview != null, 2f), "no preview opened");
        Assert.False(capture.isCapturing);
        Assert.All(capture._objHiddenWhenCapture, n => Assert.True(n.activeSelf));
        Assert.Equal(captures + 1, Progress(QuestType.PhotographCapture));
        Assert.True(capture.lastResult is { ok: true }, capture.lastResult?.error);
        string file = capture.lastResult!.Value.path!;
        Assert.Equal(Path.Combine(Application.persistentDataPath, Gallery.FolderName, Application.productName), Path.GetDirectoryName(file));
        Assert.Equal(PhotographCapture.FileName(capture.now()), Path.GetFileName(file));
        var picture = Texture.LoadFile(file)!;
        Assert.Equal((capture._ssSize.width, capture._ssSize.height), (picture.width, picture.height));
        // The notice says where the picture went, in the player's language; the preview opens that folder.
        string folder = Path.GetDirectoryName(file)!;
        Assert.Equal(PhotographCapture.SavedNotice(folder), Notice);
        Assert.Contains(PhotographCapture.ShownFolder(folder), Notice);
        Assert.DoesNotContain("相册", Notice);
        var preview = capture.openPreview!;
        Assert.Equal(folder, preview.folder);
        // The preview keeps saying it after the notice has faded.
        host.Step(3f);
        Assert.Equal(PhotographCapture.SavedNotice(folder), preview.savedLabel.text);
        Assert.True(preview.savedLabel.node.activeInHierarchy);
        host.Tap(preview.openFolderButton);
        Assert.Equal(new[] { folder }, Application.openedUrls);
        // The preview shows the picture at its fixed width inside its border.
        Assert.Equal(PhotographPreview.ImageWidth, preview.picture.rectTransform!.sizeDelta.X);
        Assert.Equal(preview.picture.rectTransform.sizeDelta + new System.Numerics.Vector2(100, 100), preview.container.sizeDelta);

        Settle();
        host.Tap(preview.okButton);
        Assert.True(host.StepUntil(() => capture.openPreview == null, 2f));
        Settle();

        // A gallery that cannot be written: the player is told, the log says why, the preview still shows.
        Log.ClearCaptured();
        Gallery.current = new FileGallery { root = file };
        host.Tap(photo._btnCapture!);
        Assert.True(host.StepUntil(() => capture.openPreview != null, 2f));
        Assert.True(capture.lastResult is { ok: false });
        Assert.Equal("The photo could not be saved.", Notice);
        Assert.False(capture.openPreview!.openFolderButton.node.activeSelf);
        Assert.False(capture.openPreview.savedLabel.node.activeInHierarchy);
        Assert.True(Log.Contains("was not saved to the gallery", LogLevel.Error));
        Assert.Equal(0, DataArchive.count);
    }

    [Fact]
    public void The_list_opened_while_dressing_gives_the_outfit_back_unchanged()
    {
        BootToHome();
        // Both records wear the current home outfit, without its empty slots, and are told apart
        // by name and by object.
        for (int i = 0; i < 2; i++)
            DataArchive.Set(new ArchiveData { name = "Kept " + i, costumes = HomeCharacter.CurrentOutfit()!.Values.Where(c => c.IsValid()).Select(c => c!.skin).ToList() }, i);
        var kept = DataArchive.Get(1)!;

        // Editing the second kept outfit, the player looks through the list, opens the first card and leaves.
        DataArchive.index = 1;
        GameManager.PlayArchive();
        // Opens the dress-up screen by its event and not from the home button, with the index
        // already on the outfit to edit.
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        Assert.True(host.StepUntil(() => dressUp.isShown, 3f));
        host.Step(0.4f);
        host.Tap(Find("Canvas/Screens/DressUp/Group/ModeButtons/Archive/BtnArchive"));
        Assert.True(host.StepUntil(() => host.FindComponent<Game.Archive>() != null, 1f));
        Settle();
        Assert.False(dressUp.isShown);
        TapCard(0);
        // Looking at the first card moves the index from 1 to 0, so the list has to remember which
        // outfit was being edited.
        Assert.Equal(0, DataArchive.index);
        // Deleting the first moves the one being edited up; closing everything comes back to it.
        host.Tap(edit._btnDelete!);
        Assert.True(host.StepUntil(() => host.FindComponent<ArchiveEdit>() == null, 2f));
        Settle();
        host.Tap(list._btnClose!);
        Assert.True(host.StepUntil(() => dressUp.isShown && host.FindComponent<Game.Archive>() == null, 3f), "the dress-up screen did not come back");
        Assert.True(GameManager.isArchive);
        // The edited outfit was at 1 and an earlier one was deleted, so it is now at 0. Get(-1)
        // must return this outfit, the one the index points to.
        Assert.Equal(0, DataArchive.index);
        Assert.Same(kept, DataArchive.Get(-1));
    }

    [Fact]
    public void Cards_show_each_outfit_as_a_portrait_painted_once_and_kept_on_disk()
    {
        BootToHome();
        var baseSkins = CostumeChoicePK.GetCostumesString(HomeCharacter.BaseOutfit());
        var hat = CostumeManager.GetCostumesByType(CostumeType.Hat).First(c => c.isUnlocked);
        DataArchive.Set(new ArchiveData { name = "Plain", costumes = baseSkins }, 0);
        DataArchive.Set(new ArchiveData { name = "Hat", costumes = baseSkins.Append(hat.skin).ToList(), isFlip = true, filterIndex = 2 }, 1);
        // ToList makes a separate list with the same skins, so a shared portrait has to come from
        // equal contents and not from the same object.
        DataArchive.Set(new ArchiveData { name = "Plain again", costumes = baseSkins.ToList() }, 2);
        // The count may already be above zero in this run, so the check below is on the
        // difference.
        int before = Game.Screens.ArchiveThumbnails.paintedCount;

        GameManager.PlayArchive();
        Game.Screens.ArchiveScreens.OpenArchive(null);
        Settle();
        var cards = list.shownItems.ToList();
        Assert.Equal(new[] { "Plain", "Hat", "Plain again" }, cards.Select(c => c.shownName));
        // Two looks, two paintings: the same outfit shares its portrait.
        Assert.Equal(before + 2, Game.Screens.ArchiveThumbnails.paintedCount);
        Image Portrait(int i) => cards[i]._imgCharacter!;
        // Cards 0 and 2 must hold the very same sprite object, while the hat gives card 1 its own.
        Assert.Same(Portrait(0).sprite, Portrait(2).sprite);
        Assert.NotSame(Portrait(0).sprite, Portrait(1).sprite);
        Assert.NotNull(Portrait(1).sprite);
        // The card mirrors and tints like the record says.
        Assert.True(Portrait(1).node.localScale.X < 0);
        Assert.True(Portrait(0).node.localScale.X > 0);
        var tint = cards[1].node.FindDeep(CharacterFilter.FilterNodeName)!.GetComponent<RawImage>()!.color;
        Assert.Equal(0.4f, tint.a, 3);
        // The first outfit was stored without a filter, so its tint must be fully transparent.
        Assert.Equal(0f, cards[0].node.FindDeep(CharacterFilter.FilterNodeName)!.GetComponent<RawImage>()!.color.a);

        // A later run reads the portraits back instead of painting them again.
        host.Tap(list._btnClose!);
        Assert.True(host.StepUntil(() => home.isShown, 5f));
        // The cards and sprites held above belong to the old run; from here on the list is looked
        // up again.
        _game.Restart();
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f));
        GameManager.PlayArchive();
        Game.Screens.ArchiveScreens.OpenArchive(null);
        Settle();
        Assert.Equal(3, list.shownItems.Count());
        Assert.All(list.shownItems, c => Assert.NotNull(c._imgCharacter!.sprite));
        // Zero, not a difference: the new run starts its own count, and the portraits must all
        // come from disk.
        Assert.Equal(0, Game.Screens.ArchiveThumbnails.paintedCount);
    }

    [Fact]
    public void An_unnamed_card_reads_as_the_placeholder_in_the_players_language_even_while_typing()
    {
        BootToHome();
        using var language = new Game.Tests.Services.StringTablesIn("vi");
        var placeholder = Localization.GetString("Profile", "name");
        Assert.NotEqual(ArchiveData.DefaultName, placeholder);
        var baseSkins = CostumeChoicePK.GetCostumesString(HomeCharacter.BaseOutfit());
        DataArchive.Set(new ArchiveData { costumes = baseSkins }, 0);
        DataArchive.Set(new ArchiveData { name = "Plain", costumes = baseSkins }, 1);
        GameManager.PlayArchive();
        Game.Screens.ArchiveScreens.OpenArchive(null);
        Settle();
        Assert.Equal(new[] { placeholder, "Plain" }, list.shownItems.Select(c => c.shownName));
        // The stored default stays the same in every language; only what the card shows follows it.
        Assert.Equal(ArchiveData.DefaultName, DataArchive.Get(0)!.name);

        TapCard(0);
        host.Tap(edit._ipfName!);
        host.Type("Ao");
        Assert.Equal("Ao", list.shownItems.First().shownName);
        host.PressKey(Key.Backspace);
        host.PressKey(Key.Backspace);
        // Emptied as it is typed, the card never goes blank.
        Assert.Equal(placeholder, list.shownItems.First().shownName);
    }

    [Fact]
    public void A_full_archive_says_so_instead_of_saving()
    {
        BootToHome();
        // One write at the last position makes the archive full, because the count then reaches
        // MaxCount.
        DataArchive.Set(new ArchiveData(), DataArchive.MaxCount - 1);
        OpenWardrobe();
        // The new outfit's index is now one past the last allowed position, which is what saving
        // has to refuse.
        Assert.Equal(DataArchive.MaxCount, DataArchive.index);
        OpenPhotoFromDressUp();
        host.Tap(photo._btnSave!);
        // A fixed step is used because nothing is expected to open, so there is no event to wait
        // for. It gives an unwanted list time to appear before the checks.
        host.Step(0.5f);
        Assert.NotNull(host.FindComponent<Photograph>());
        Assert.Null(host.FindComponent<Game.Archive>());
        Assert.Equal(DataArchive.MaxCount, DataArchive.count);
        Assert.Equal("The archive is full. Delete an outfit to keep a new one.", Notice);
    }
}
