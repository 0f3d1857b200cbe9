/*
 * Plays the cosplay screens on a headless host with a stepped clock and checks where their parts
 * end up. BootAndOpenList brings a test from boot to the open list, and the component properties
 * then find the screens that follow. Time moves only when a test steps or frames the host, so a
 * tap is followed by enough steps for the screen or animation to settle before anything is
 * measured. Inside and Apart, from WideGeometry, take the nodes to be checked for staying within
 * an area or clear of one another.
 */
using Engine;
using Game.Screens.Cosplay;
using Korvel.Framework;
using static Game.Tests.UI.WideGeometry;

namespace Game.Tests.Cosplay;

/// <summary>The cosplay screens in a wide window: played through at 1280×720, and the list switched live while open.</summary>
public sealed class CosplayWideLayoutTests : IDisposable
{
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up again on each access, so no reference goes stale when a screen is replaced. A
    /// missing component fails the test with a readable message instead of a null reference.
    /// </summary>
    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");
    CosplaySelection list => host.FindComponent<CosplaySelection>(true) ?? throw new Xunit.Sdk.XunitException("no cosplay list");
    CostumeChoice dressUp => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    CosplayResultScreen result => host.FindComponent<CosplayResultScreen>(true) ?? throw new Xunit.Sdk.XunitException("no cosplay result");

    /// <summary>
    /// Leaves the list shown and settled. A test that wants the wide layout from the start resizes
    /// before calling this.
    /// </summary>
    void BootAndOpenList()
    {
        GameBoot.Boot();
        // Asks the host directly because the home property throws while the screen does not exist
        // yet, which would end the wait at once.
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
        // Popups that greet the player would cover the button. The top one is read afresh after
        // each close, and the limit of five keeps a popup that reopens from looping forever.
        for (int i = 0; i < 5 && UIPopupBehaviour.top is { } greeting; i++) { greeting.ForceClose(); host.Step(0.5f, Dt); }
        host.Tap(home._btnCosplay!);
        Assert.True(host.StepUntil(() => list.isShown, 2f, Dt), "the cosplay list never showed");
        host.Step(0.3f, Dt);
    }

    /// <summary>
    /// Rectangles are measured at the moment of the call, so fetch them again after a resize. Take
    /// returns fewer when the list is short, and the caller's indexing then throws.
    /// </summary>
    List<Rect> FirstCards(int n) => list.ordered.Take(n).Select(c => Of(c.node)).ToList();

    [Fact]
    public void A_cosplay_in_a_wide_window_lists_five_across_dresses_with_the_bar_on_the_stage_and_pays_beside_the_character()
    {
        host.Resize(1280, 720);
        BootAndOpenList();

        // Five cards a row, the sixth starting the next; the bar across the top clear of the list and of itself.
        Assert.Equal(CosplayLayout.Columns, list.columns);
        var cards = FirstCards(6);
        for (int i = 1; i < 5; i++)
        {
            Assert.Equal(cards[0].yMin, cards[i].yMin, 1);
            Assert.True(cards[i].xMin > cards[i - 1].xMax, $"card {i} overlaps card {i - 1}");
        }
        // Y grows upwards, so a lower row has its top edge beneath the first row's bottom edge.
        Assert.True(cards[5].yMax < cards[0].yMin);
        var group = list._uiGroup!.node;
        var top = new[] { list._btnHome!.node, group.Find("Title")!, group.Find("CounterCoin")!, group.Find("CounterGem")! };
        Inside(WideCanvas, top);
        Inside(WideCanvas, list.ordered.Take(5).Select(c => c.node).ToArray());
        Apart(top);
        Inside(AboveBanner, list._scrollRect!.node);

        // A coin card paid: the unlock preview at its own wide size, then the cosplay on the dress-up screen.
        DataResources.Add(ResourceType.Coin, 1000);
        host.Tap(list.Find(CostumeCharacterType.MoonlitDoll)!.node);
        host.Step(0.6f, Dt);
        // Tapping a locked card opens the preview, and the dress-up screen comes only after its OK
        // button.
        var preview = UIPopupBehaviour.top?.GetComponent<CosplaySelectionUnlockPreview>() ?? throw new Xunit.Sdk.XunitException("no unlock preview");
        var card = preview.node.Find("Card")!;
        // Full scale shows that the card fits by its own proportions and is not a tall card shrunk
        // to the window.
        Assert.Equal(1f, card.localScale.X, 3);
        Assert.True(card.rectTransform!.rect.width > card.rectTransform.rect.height, "the preview card is not wide");
        Inside(WideCanvas, card);
        Apart(card.Find("Stage")!, card.Find("BtnOk")!);
        host.Tap(card.Find("BtnOk")!);
        Assert.True(host.StepUntil(() => dressUp.isShown, 5f, Dt), "the dress-up screen never showed");
        host.Step(0.6f, Dt);
        var match = dressUp.GetComponent<CostumeChoiceCosplayMatchBar>()!._objRoot!;
        var goal = dressUp.GetComponent<CostumeChoiceCosplayPreview>()!._root!;
        Inside(AboveBanner, match, goal);
        Apart(match, goal);
        // Zoomed by a click, the goal grows over the stage and leaves the shuffle button under it uncovered.
        var shuffle = dressUp.node.GetComponentInChildren<CostumeChoiceButtonCharacterShuffle>()!.node;
        host.Tap(goal);
        host.Step(0.5f, Dt);
        Assert.True(dressUp.GetComponent<CostumeChoiceCosplayPreview>()!.isZoom);
        // CosplayGoalRoom.Y is the height the goal is measured against, so exceeding it proves
        // real growth beyond the isZoom flag.
        Assert.True(Of(goal).height > Game.Screens.DressUpLayout.CosplayGoalRoom.Y, "the goal did not grow");
        Inside(AboveBanner, goal);
        Apart(goal, shuffle, match);
        // A second tap shrinks the goal again before the outfit is confirmed.
        host.Tap(goal);
        host.Step(0.5f, Dt);

        // Confirmed as it stands: the result's parts on screen, its buttons clear of the bar and the match bar.
        if (dressUp.GetComponent<CostumeChoiceCosplay>() is { _btnConfirm: { } confirm }) confirm.onClick.Invoke();
        host.Step(0.5f, Dt);
        // The null-conditional chain presses nothing if the dialog or button is absent; the wait
        // for the result screen then reports the failure.
        dressUp.GetComponent<CostumeChoiceConfirm>()?._btnOK?.onClick.Invoke();
        Assert.True(host.StepUntil(() => result.isShown, 3f, Dt), "the cosplay result never showed");
        host.Step(1f, Dt);
        var get = result._btnGet!.node;
        var cancel = result._btnCancel!.node;
        var bar = result._matchBar!.node;
        Inside(WideCanvas, bar, result._indicator!.node.parent!, result._titleRoot!, result._coinBar!.node, result._objCompleted!);
        Inside(AboveBanner, get, cancel);
        Apart(get, cancel, bar, result._indicator.node.parent!);
        Apart(bar, result._titleRoot!);
        // The character stands to the left of the match bar, which is the side-by-side arrangement
        // of the wide result.
        Assert.True(result.resultCharacter!._character!.node.position.X < Of(bar).xMin);
    }

    [Fact]
    public void The_list_switched_while_open_relays_its_columns_keeps_its_scroll_and_gets_its_tall_grid_back_exactly()
    {
        BootAndOpenList();
        Assert.Equal(CosplayScreens.Columns, list.columns);
        var scroll = list._scrollRect!;
        // Halfway down is a position that a reset to either end would visibly disturb. The frame
        // lets the scroll take effect before positions are recorded.
        scroll.verticalNormalizedPosition = 0.5f;
        host.Frame(Dt);
        var tall = list.ordered.Select(c => c.node.rectTransform!.anchoredPosition).ToList();

        host.Resize(1280, 720);
        host.Step(0.2f, Dt);
        Assert.True(list.isShown, "the list closed on the switch");
        Assert.Equal(CosplayLayout.Columns, list.columns);
        // One card more than a row holds: the last of the first row must share its height, and the
        // extra one must start below.
        var cards = FirstCards(CosplayLayout.Columns + 1);
        Assert.Equal(cards[0].yMin, cards[CosplayLayout.Columns - 1].yMin, 1);
        Assert.True(cards[CosplayLayout.Columns].yMax < cards[0].yMin);
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 2);

        host.Resize(540, 960);
        host.Step(0.2f, Dt);
        Assert.Equal(CosplayScreens.Columns, list.columns);
        // Compared without tolerance, so any drift left by the round trip through the wide layout
        // fails.
        Assert.Equal(tall, list.ordered.Select(c => c.node.rectTransform!.anchoredPosition).ToList());
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 2);
    }
}
