/*
 * Checks where the dress-up screen puts its parts in a wide window, and that taps still reach them
 * there. One test opens the screen already wide; the other turns the window to wide and back while
 * a locked costume is being tried on. Both go in from home through BootToHome, Open and OpenTab,
 * which wait for the screen to settle before anything is measured. Positions are compared as
 * canvas rectangles through WideGeometry, and portrait placements as exact snapshots.
 */
using System.Numerics;
using Engine;
using Game.Screens;
using Korvel;
using Game.Tests.UI;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>The dress-up screen in a wide window, opened and played from home as a player does.</summary>
public sealed class DressUpWideTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Fails with the path in the message, so a renamed or moved node is easy to trace.
    /// </summary>
    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    CostumeChoice screen => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    CostumeChoiceItemManager grid => screen.GetComponent<CostumeChoiceItemManager>()!;
    CostumeChoiceTab tabs => screen.GetComponent<CostumeChoiceTab>()!;
    CostumeChoiceUnlock lockPanel => screen.GetComponent<CostumeChoiceUnlock>()!;
    Character character => grid.character!;
    GridLayoutGroup gridLayout => grid._itemRoot!.GetComponent<GridLayoutGroup>()!;

    /// <summary>
    /// Both prefixes end in a slash because paths are built by plain joining.
    /// </summary>
    const string Group = "Canvas/Screens/DressUp/Group/";
    const string Top = Group + "TopBar/";

    /// <summary>
    /// Prices and ads are set up before the wait for home, so the wardrobe opens with them in
    /// place. A boot that never reaches home fails with its own message instead of a later missing
    /// node.
    /// </summary>
    void BootToHome()
    {
        GameBoot.Boot();
        ServicesTour.EnsureAds();
        DressUpTour.ApplyShippedPrices();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.5f);
    }

    /// <summary>
    /// Takes the name of a node under home's ModeButtons. The tests enter the same screen through
    /// two different buttons.
    /// </summary>
    void Open(string homeButton)
    {
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/" + homeButton));
        Assert.True(host.StepUntil(() => screen.isShown, 4f), "the dress-up screen never showed");
        host.Step(0.6f);
    }

    void OpenTab(CostumeType type)
    {
        var tab = tabs.Find(type)!;
        // Scrolled into view first, as a player drags the strip to a tab off its end.
        tabs.Reveal(tab.node);
        // The tap aims at where the tab lies, so the scroll needs a frame to take effect first.
        host.Frame();
        host.Tap(tab.node);
        host.Step(0.6f);
        Assert.True(tab.isActive, $"tap on the {type} tab did not open it");
    }

    /// <summary>
    /// Queries the grid at each call, so call it again after a tab change. Each item must hold a
    /// costume, or the filter throws.
    /// </summary>
    List<CostumeChoiceItem> Cells(CostumeType type) => grid._items.Where(i => i.costume!.type == type && i.node.activeInHierarchy).ToList();

    /// <summary>The character's whole-body box on the canvas.</summary>
    Rect Body()
    {
        // Read anew each time, because the box moves when the camera refits to another tab or
        // window shape.
        var b = character.GetComponent<CharacterBounds>()!.boundsBody;
        return Rect.MinMax(b.min.X, b.min.Y, b.max.X, b.max.Y);
    }

    [Fact]
    public void Wide_the_character_stands_large_at_the_left_beside_a_six_column_grid_and_every_button_lies_clear()
    {
        BootToHome();
        // The window is widened before the screen opens, so this test covers a wardrobe first
        // shown wide; the other test covers one that is turned while open.
        host.Resize(1280, 720);
        host.Frame();
        Assert.True(Arrangements.landscape);
        Open("BtnWardrobe");

        var card = Find(Group + "Costume");
        var parts = new Node[]
        {
            Find(Top + "BtnHome"), Find(Top + "ResourceBarCoin"),
            Find(Top + "BtnShuffle"), Find(Top + "BtnReset"),
            Find(Group + "ModeButtons/Archive/BtnPhoto"), Find(Group + "ModeButtons/Archive/BtnArchive"),
            card,
        };
        WideGeometry.Inside(WideGeometry.AboveBanner, parts);
        // The captions must stay in bounds too, but they are left out of the overlap check below
        // because they are children of buttons in that list.
        WideGeometry.Inside(WideGeometry.AboveBanner, Find(Top + "BtnShuffle/Caption"), Find(Top + "BtnReset/Caption"));
        WideGeometry.Apart(parts);

        // The grid: six across, the seventh cell on the next row under the first, all inside the card.
        OpenTab(CostumeType.Hair);
        Assert.Equal(DressUpLayout.GridColumns, gridLayout.constraintCount);
        var cells = Cells(CostumeType.Hair).Take(7).Select(c => WideGeometry.Of(c.node)).ToList();
        Assert.Equal(7, cells.Count);
        Rect cardRect = WideGeometry.Of(card);
        // The last argument is a number of decimal places, so tiny layout rounding doesn't fail
        // the row check.
        Assert.All(cells.Take(6), r => Assert.Equal(cells[0].yMin, r.yMin, 1));
        Assert.All(cells.Take(6), r => Assert.True(r.xMin >= cardRect.xMin && r.xMax <= cardRect.xMax, $"cell {r} leaves the card {cardRect}"));
        Assert.Equal(cells[0].xMin, cells[6].xMin, 1);
        // Y grows upward: the top edge of the second row must lie below the bottom edge of the
        // first.
        Assert.True(cells[6].yMax < cells[0].yMin);
        // A cell's parts fit the smaller cell: the picture stays inside it.
        var first = Cells(CostumeType.Hair)[0];
        Assert.True(WideGeometry.Of(first._imgPicture!.node).width < cells[0].width);

        // The whole body, large, in the stage beside the card (the camera frames the wide stage's shape).
        OpenTab(CostumeType.Dress);
        host.Step(0.5f);
        Rect body = Body();
        Assert.True(body.height >= 700, $"the character is only {body.height} units tall");
        Assert.True(body.xMin >= 0 && body.xMax <= cardRect.xMin, $"the character {body} is not in the stage left of {cardRect}");
        // The lower edge has one unit of slack against the banner strip; the upper edge has none.
        Assert.True(body.yMin >= DressUpLayout.BannerStrip - 1 && body.yMax <= Canvas.ReferenceHeight, $"the character {body} leaves the stage");

        // Tapping where a cell shows wears it: the wide grid takes clicks where it draws.
        var pick = Cells(CostumeType.Dress).First(c => c.costume!.isUnlocked && !c.isSelected);
        host.Tap(pick.node);
        host.Step(0.3f);
        Assert.Same(pick.costume, character.skin.GetCostume(CostumeType.Dress));
    }

    [Fact]
    public void Turning_the_window_while_the_lock_panel_asks_keeps_the_tab_the_try_on_and_the_panel_and_portrait_comes_back_exactly()
    {
        BootToHome();
        // Added up front so there is a balance for the purchase that ends the test.
        DataResources.Add(ResourceType.Coin, 300);
        Open("BtnPK");
        OpenTab(CostumeType.Dress);
        // The price type matters: the test ends by tapping _btnGem on the panel, so the costume
        // must be one sold that way.
        var locked = Cells(CostumeType.Dress).First(c => !c.costume!.isUnlocked && c.costume.price.type == CostumePrice.Type.Gem);
        // Calls the handler directly, so the cell needn't be scrolled into view.
        grid.Find(locked.costume!)!.Button_OnClick();
        host.Step(0.3f);
        Assert.True(lockPanel.isShown);

        string[] arranged = { "TopBar", "TopBar/BtnHome", "TopBar/BtnShuffle", "Costume", "Costume/Face", "Costume/Grid", "Costume/LockPanel", "ModeButtons", "ConfirmBar", "TargetNormal" };
        // Taken with the lock panel already open, so the return to portrait must restore its shown
        // state along with the placements.
        var portrait = arranged.ToDictionary(p => p, p => Placement(Find(Group + p)));
        var tabScroll = tabs._scrollRect!;
        // Half way along is neither end of the strip, so a scroll reset to an end during the turns
        // would be caught by the final comparison.
        tabScroll.SetNormalizedPosition(0.5f, 0);
        host.Frame();
        Vector2 tabsAt = tabScroll.content!.anchoredPosition;

        host.Resize(1280, 720);
        host.Step(0.5f);
        Assert.True(screen.isShown);
        Assert.True(lockPanel.isShown);
        // Same object on the panel and on the character: the turn must neither drop the try-on nor
        // close and reopen the panel for another costume.
        Assert.Same(locked.costume, lockPanel.costume);
        Assert.Same(locked.costume, character.skin.GetCostume(CostumeType.Dress));
        Assert.True(tabs.Find(CostumeType.Dress)!.isActive);
        Assert.Equal(DressUpLayout.GridColumns, gridLayout.constraintCount);
        // The panel's buttons answer where they now show.
        WideGeometry.Inside(WideGeometry.AboveBanner, lockPanel._btnGem!.node, lockPanel._btnCancel!.node,
            Find(Group + "ModeButtons/PK/BtnPK"));
        WideGeometry.Apart(lockPanel._objRoot!, Find(Group + "ModeButtons/PK/BtnPK"), Find(Top + "BtnHome"));
        // The camera refits to the wide stage.
        Assert.True(Body().xMax <= WideGeometry.Of(Find(Group + "Costume")).xMin);

        host.Resize(540, 960);
        host.Step(0.5f);
        Assert.False(Arrangements.landscape);
        // Compared with no tolerance, so a single anchor or size left at its wide value fails
        // here.
        foreach (var p in arranged) Assert.Equal(portrait[p], Placement(Find(Group + p)));
        // The portrait numbers come from DressUpBuilder, while the wide column count above comes
        // from DressUpLayout.
        Assert.Equal(DressUpBuilder.GridColumns, gridLayout.constraintCount);
        Assert.Equal(DressUpBuilder.CellSize, gridLayout.cellSize);
        Assert.Equal(tabsAt, tabScroll.content!.anchoredPosition);
        Assert.True(lockPanel.isShown);
        Assert.Same(locked.costume, character.skin.GetCostume(CostumeType.Dress));

        // Paid for after the round trip: the panel's coin button still does its job.
        host.Tap(lockPanel._btnGem!.node);
        // No step follows the tap, so the unlock and the closing of the panel must both be done by
        // the time Tap returns.
        Assert.True(DataCostume.Get(locked.costume!.skin).isUnlocked);
        Assert.False(lockPanel.isShown);
    }

    /// <summary>
    /// A tuple compares by value, so two snapshots are equal when all six parts match. The last is
    /// the node's own active flag, which a hidden parent doesn't change.
    /// </summary>
    static (Vector2, Vector2, Vector2, Vector2, Vector2, bool) Placement(Node n)
    {
        var rt = n.rectTransform!;
        return (rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta, n.activeSelf);
    }
}
