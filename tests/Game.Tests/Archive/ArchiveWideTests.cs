/*
 * Plays the archive screens through a headless host, by taps, typing and window resizes, and
 * checks where things land on screen. OpenListOfSix boots the game, fills six archive slots and
 * walks from the home screen to the list; OpenEdit then opens one card over it. The lookup
 * properties search the live scene on every access and throw when nothing is found, so a test
 * waits for a popup before using its property. One test boots in a wide window and goes on to the
 * photograph and its preview; the other turns the window while the edit card is open.
 */
using System.Numerics;
using Engine;
using Game.Screens;
using Game.Tests.UI;
using Korvel.Framework;

namespace Game.Tests.Archive;

/// <summary>The archive list, its edit card, the photograph and its preview in a wide window, played by taps.</summary>
public sealed class ArchiveWideTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test shares a host with
    /// another.
    /// </summary>
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// As it throws when the screen is missing, a wait written as dressUp.isShown needs the screen
    /// to exist already. Waits for popups not yet open call host.FindComponent and compare with
    /// null instead.
    /// </summary>
    CostumeChoice dressUp => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    Game.Archive list => host.FindComponent<Game.Archive>() ?? throw new Xunit.Sdk.XunitException("no archive list open");
    ArchiveEdit edit => host.FindComponent<ArchiveEdit>() ?? throw new Xunit.Sdk.XunitException("no edit popup open");
    Photograph photo => host.FindComponent<Photograph>() ?? throw new Xunit.Sdk.XunitException("no photograph open");

    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");
    static Node Child(Component c, string name) => c.node.FindDeep(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' under {c.node.name}");

    GridLayoutGroup listGrid => list._scrollRect!.content!.GetComponent<GridLayoutGroup>()!;

    /// <summary>
    /// Passes at once when no popup is open; otherwise it steps until the top one is closable.
    /// Positions measured or buttons tapped before that could belong to a popup still opening.
    /// </summary>
    void Settle() => Assert.True(host.StepUntil(() => UIPopupBehaviour.top is not { } p || p.isClosable, 3f), "a popup never settled");

    /// <summary>Six kept outfits, then the list opened from the wardrobe's "My outfits".</summary>
    void OpenListOfSix()
    {
        GameBoot.Boot();
        // All six records get the same skins, so only the names, "Look 0" to "Look 5", tell the
        // slots apart.
        var outfit = CostumeManager.GetCharacter(CostumeCharacterType.Default)!.costumes.Select(c => c.skin).ToList();
        for (int i = 0; i < 6; i++) DataArchive.Set(new ArchiveData { costumes = outfit, name = "Look " + i }, i);
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.4f);
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnWardrobe"));
        Assert.True(host.StepUntil(() => dressUp.isShown, 5f), "the dress-up screen never showed");
        host.Step(0.4f);
        host.Tap(Find("Canvas/Screens/DressUp/Group/ModeButtons/Archive/BtnArchive"));
        Assert.True(host.StepUntil(() => host.FindComponent<Game.Archive>() != null, 2f), "no archive list opened");
        Settle();
        // The cards pop in one after another.
        host.Step(1.5f);
    }

    /// <summary>
    /// The index counts from zero in shown order, and the list must already be open. OpenEdit(2)
    /// opens the card named "Look 2".
    /// </summary>
    void OpenEdit(int card)
    {
        host.Tap(list.shownItems.ElementAt(card));
        Assert.True(host.StepUntil(() => host.FindComponent<ArchiveEdit>() != null, 1f), "the card opened no edit popup");
        Settle();
    }

    /// <summary>Each card of the first row shares its top; the one after them starts the next row under the first.</summary>
    void AssertRows(int columns)
    {
        // The configured column count is checked first, then the measured positions.
        // cards[columns] must exist, so with six cards the argument can be at most 5; at 5 the
        // second row holds only the last card.
        Assert.Equal(columns, listGrid.constraintCount);
        var cards = list.shownItems.Select(i => WideGeometry.Of(i.node)).ToList();
        Rect frame = WideGeometry.Of(list._scrollRect!.node);
        Assert.All(cards.Take(columns), r => Assert.Equal(cards[0].yMax, r.yMax, 1));
        Assert.All(cards.Take(columns), r => Assert.True(r.xMin >= frame.xMin && r.xMax <= frame.xMax, $"card {r} leaves the list {frame}"));
        Assert.Equal(cards[0].xMin, cards[columns].xMin, 1);
        // Y grows upwards here, so a top edge lower than the first card's bottom edge means the
        // rows do not overlap.
        Assert.True(cards[columns].yMax < cards[0].yMin);
    }

    [Fact]
    public void Wide_the_list_shows_five_across_and_the_edit_card_photograph_and_preview_lay_their_parts_out_apart()
    {
        // Resized before the boot, so the screens open in a wide window instead of being turned
        // into one.
        host.Resize(1280, 720);
        OpenListOfSix();

        AssertRows(5);
        var listCard = list.node.FindDeep("Card")!;
        WideGeometry.Inside(WideGeometry.AboveBanner, listCard, list._btnClose!.node);
        WideGeometry.Apart(listCard, list._btnClose!.node, Child(list, "Ribbon"));

        // The edit card: at full size, the portrait beside the name and its buttons, all inside the card.
        OpenEdit(1);
        var card = edit.node.FindDeep("Card")!;
        Assert.Equal(1f, card.localScale.X, 3);
        // EditSize is the wide layout's size, so this shows that the wide arrangement was applied
        // as well as the scale being 1.
        Assert.Equal(ArchiveLayout.EditSize, card.rectTransform!.sizeDelta);
        Rect face = WideGeometry.Of(card.Find("Face")!);
        var parts = new Node[]
        {
            card.Find("Portrait")!, card.Find("Name")!,
            edit._btnDelete!.node, edit._btnPhoto!.node, edit._btnEdit!.node,
        };
        WideGeometry.Apart(parts);
        WideGeometry.Inside(face, parts);
        // The ribbon is held only to the area above the banner and left out of the parts above, so
        // it may reach past the card's face.
        WideGeometry.Inside(WideGeometry.AboveBanner, card, card.Find("Ribbon")!);

        // Its photo button opens the photograph: the frame beside the filters and the buttons.
        host.Tap(edit._btnPhoto!);
        Assert.True(host.StepUntil(() => host.FindComponent<Photograph>() != null, 2f), "no photograph opened");
        Settle();
        var shots = new Node[]
        {
            photo.node.Find("Card")!, photo.node.Find("FilterPanel")!, photo._btnExit!.node,
            Child(photo, "Ribbon"), photo._flip!._btnFlip!.node, photo._btnCapture!.node, photo._btnSave!.node,
        };
        WideGeometry.Inside(WideGeometry.AboveBanner, shots);
        WideGeometry.Apart(shots);

        // The preview after the shutter: the picture on the left, where it went and its buttons beside it.
        var capture = photo._capture!;
        host.Tap(photo._btnCapture!);
        Assert.True(host.StepUntil(() => capture.openPreview != null, 2f), "no preview opened");
        Settle();
        var preview = capture.openPreview!;
        // The saved label is measured through its parent node, which takes in whatever surrounds
        // the text.
        var shown = new List<Node> { preview.container.node, preview.savedLabel.node.parent!, preview.okButton.node };
        // The folder button counts only when it is active; a hidden one takes no part in the
        // layout checks.
        if (preview.openFolderButton.node.activeSelf) shown.Add(preview.openFolderButton.node);
        WideGeometry.Inside(WideGeometry.AboveBanner, shown.ToArray());
        WideGeometry.Apart(shown.ToArray());
        host.Tap(preview.okButton);
        Assert.True(host.StepUntil(() => capture.openPreview == null, 2f), "OK did not close the preview");
    }

    [Fact]
    public void Turning_the_window_with_the_edit_card_open_keeps_the_typed_name_and_the_list_and_portrait_comes_back_exactly()
    {
        OpenListOfSix();
        AssertRows(3);
        OpenEdit(2);
        host.Tap(edit._ipfName!);
        host.Type("Gala");
        var card = edit.node.FindDeep("Card")!;
        // Taken before the first turn, as these are the values the turn back must restore. The
        // size and position are later compared exactly, the scale to three decimals.
        Vector2 portraitSize = card.rectTransform!.sizeDelta, nameAt = card.Find("Name")!.rectTransform!.anchoredPosition;
        float portraitScale = card.localScale.X;

        host.Resize(1280, 720);
        host.Step(0.3f);
        // The same instance must survive the turn; a popup closed and reopened would lose the text
        // being typed.
        Assert.Same(edit, host.FindComponent<ArchiveEdit>());
        // Typing adds to the stored name: "Look 2" followed by "Gala".
        Assert.Equal("Look 2Gala", edit._ipfName!.text);
        Assert.Equal(ArchiveLayout.EditSize, card.rectTransform.sizeDelta);
        // Wide enough at full size: the popup's fit leaves it unscaled.
        Assert.Equal(1f, card.localScale.X, 3);
        AssertRows(5);

        host.Resize(540, 960);
        host.Step(0.3f);
        Assert.Equal(portraitSize, card.rectTransform.sizeDelta);
        Assert.Equal(nameAt, card.Find("Name")!.rectTransform!.anchoredPosition);
        Assert.Equal(portraitScale, card.localScale.X, 3);
        AssertRows(3);
        Assert.Equal("Look 2Gala", edit._ipfName.text);

        // Still the player's card: closing it keeps the name typed across both turns.
        host.PressKey(Key.Enter);
        // Slot 2 is the card opened above. It is read with no further step, so the name must be
        // stored by the time PressKey returns.
        Assert.Equal("Look 2Gala", DataArchive.Get(2)!.name);
    }
}
