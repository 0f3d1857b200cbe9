/*
 * Boots the real game on a headless host, opens the home's popups by tapping their buttons and
 * measures where their parts lie. Some tests set a wide window before booting and check the wide
 * layout alone. The others open the popup in the starting window, record its tall layout, switch
 * to 1280×720 and then to 540×960, and compare with the record. BootToHome must come before Open,
 * which returns the popup's card. The checks use the world rectangles of WideGeometry, where the
 * room above the banner is the limit.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using static Game.Tests.UI.WideGeometry;

namespace Game.Tests.UI;

/// <summary>The home's quest, daily reward and milestone popups in a wide window, opened by their home buttons.</summary>
public sealed class WideHomePopupsTests : IDisposable
{
    /// <summary>
    /// Seconds per step while waiting, so animations advance in small frames and not in one jump.
    /// </summary>
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    void Window(int w, int h) { host.Resize(w, h); host.Frame(); }

    /// <summary>
    /// Waits up to 8 s for the home screen to report itself shown, then a little longer before
    /// anything is tapped. The advertisement hook is replaced first, so nothing during boot or play
    /// calls an earlier one.
    /// </summary>
    void BootToHome()
    {
        UIHooks.showInterstitial = _ => { };
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
    }

    /// <summary>Taps the home button and waits for the popup's card to come to rest.</summary>
    Node Open(string button)
    {
        host.Tap(Objects.FindNode(button) ?? throw new Xunit.Sdk.XunitException($"no {button}"));
        host.Step(0.8f, Dt);
        // Single fails when no popup or more than one is on the stack, so a button that opens
        // nothing, or two popups, is caught here.
        var popup = host.FindComponents<UIPopupBehaviour>().Single(p => p.isOnStack);
        return popup.node.Find("Card")!;
    }

    /// <summary>A wide layout of its own: at rest at full size, card and ribbon above the banner.</summary>
    static void FitsWide(Node card)
    {
        // A scale of 1 tells a layout made for wide windows from a tall card that was merely
        // shrunk into the room.
        Assert.Equal(1f, card.localScale.X, 3);
        Assert.True(Of(card).width > Of(card).height, "the card is not wider than tall");
        Inside(AboveBanner, card, card.Find("Ribbon")!);
    }

    [Fact]
    public void In_a_wide_window_the_quests_sit_in_two_columns_under_one_header_row_and_the_gift_box_beside_its_rewards()
    {
        Window(1280, 720);
        BootToHome();
        var card = Open("BtnQuest");
        FitsWide(card);
        var quest = host.FindComponent<Quest>()!;
        Node list = card.Find("List")!, countdown = card.Find("Countdown")!, overall = card.Find("Overall")!, coins = card.Find("ResourceBarCoin")!;
        Inside(Of(card), list, countdown, overall, coins);
        Apart(list, countdown, overall, coins, card.Find("BtnClose")!);

        // Only active items count: the list may hold more items than there are quests today.
        var rows = quest._items.Where(i => i.node.activeSelf).Select(i => i.node).ToArray();
        Assert.Equal(QuestManager.questCurrent.Count, rows.Length);
        Apart(rows);
        Assert.Equal(Of(rows[0]).center.Y, Of(rows[1]).center.Y, 1);
        Assert.True(Of(rows[0]).xMax < Of(rows[1]).xMin, "the second quest is not right of the first");
        // Only the first line is checked against the list, as later ones may lie below its visible
        // part.
        Inside(Of(list), rows[0], rows[1]);
        // The list is as tall as its lines of two, so the last row can be scrolled to.
        var content = quest._content!;
        // The integer division rounds up to whole lines: 5 quests give (5 + 1) / 2 = 3 lines, 4
        // give 5 / 2 = 2.
        Assert.Equal((rows.Length + 1) / 2 * Game.Screens.Quests.QuestScreens.RowPitch + 20f, content.sizeDelta.Y, 1);

        // Completing the quests changes only the data, so the rows must be refreshed before their
        // rewards can be claimed. Claiming them all is what brings up the gift box.
        QuestManager.CompleteAllQuest();
        quest.UpdateGUI();
        foreach (var row in quest._items.Where(i => i.node.activeSelf)) row.ClaimReward();
        // While the popup or its sequence does not exist yet the pattern fails and the wait goes
        // on. It ends once a sequence is there and no longer active.
        Assert.True(host.StepUntil(() => host.FindComponent<QuestGift>()?.sequence is { } s && !s.IsActive(), 6f, Dt), "the gift box never finished opening");
        var gift = host.FindComponent<QuestGift>()!;
        var giftCard = gift.node.Find("Card")!;
        FitsWide(giftCard);
        Node box = gift.giftBox.node, claim = gift.claim.node;
        Inside(Of(giftCard), box, gift.rewards.node, claim);
        Apart(box, gift.rewards.node, claim);
    }

    [Fact]
    public void In_a_wide_window_the_seven_days_lie_apart_in_one_card_above_the_banner()
    {
        Window(1920, 1080);
        BootToHome();
        var card = Open("BtnDailyReward");
        FitsWide(card);
        var daily = host.FindComponent<DailyReward>()!;
        var days = daily._items.Select(i => i.node).ToArray();
        Assert.Equal(7, days.Length);
        Inside(Of(card), days);
        Inside(Of(card), daily._objClaim!, daily._objClaimed!);
        Apart([.. days, daily._objClaim!, card.Find("Subtitle")!]);
        // The first six in two rows of three, the big seventh at their side.
        Assert.Equal(2, days.Take(6).Select(d => MathF.Round(Of(d).center.Y)).Distinct().Count());
        // Day six is the last of the second row, so being right of it puts the seventh beside the
        // whole block.
        Assert.True(Of(days[6]).xMin > Of(days[5]).xMax, "the seventh day is not beside the others");
    }

    [Fact]
    public void In_a_wide_window_the_milestone_track_is_a_card_above_the_banner_not_the_whole_screen()
    {
        Window(1280, 720);
        // Added before booting, so the track already has progress when it is opened.
        DataResources.Add(ResourceType.Point, 500);
        BootToHome();
        var card = Open("BtnMilestone");
        FitsWide(card);
        // Without a coin bar of that name, the last child of the header is measured in its place.
        Node list = card.Find("List")!, points = card.Find("Header/Points")!, coins = card.Find("Header/ResourceBarCoin") ?? card.Find("Header")!.children.Last();
        Inside(Of(card), list, points);
        Apart(list, points, coins);
        Assert.True(Of(card).width < WideCanvas.width - 200, "the track still spans the whole screen");
    }

    [Fact]
    public void Switching_the_window_while_the_milestones_are_open_packs_the_track_keeps_the_bar_and_brings_the_tall_track_back()
    {
        DataResources.Add(ResourceType.Point, 500);
        BootToHome();
        var card = Open("BtnMilestone");
        // The tall values are recorded only after this extra time, so that they come from a track
        // at rest and not from a moving fill.
        host.Step(2f, Dt);
        var milestone = host.FindComponent<Milestone>()!;
        var items = milestone._itemManager!.items;
        var progress = milestone._progress!;
        // Reads the positions anew at each call, so the same function measures the tall and the
        // wide track.
        float Pitch() => items[1].node.rectTransform!.anchoredPosition.Y - items[0].node.rectTransform!.anchoredPosition.Y;
        var reached = items.Select(i => i.isEnabled).ToArray();
        // At least one milestone must be reached, or comparing the reached ones after the switch
        // would prove little.
        Assert.Contains(true, reached);
        float tallPitch = Pitch(), tallFill = progress.filledHeight, tallHeight = milestone._itemManager.height;
        var tallCard = Of(card);

        // The popup stays open through the switch, and the same card and items are measured
        // afterwards.
        Window(1280, 720);
        host.Step(0.3f, Dt);
        FitsWide(card);
        Assert.True(Pitch() < tallPitch, "the wide track is not packed closer");
        Assert.Equal(reached, items.Select(i => i.isEnabled).ToArray());
        // The scroll content has to follow the new track height, or the scroll range would no
        // longer match the items.
        Assert.Equal(milestone._itemManager.height, milestone._scrollRect!.content!.sizeDelta.Y);
        // The fill ends between the same two nodes, as far along, on the shorter track.
        Assert.Equal(milestone.end.index, progress.nodeIndex);
        // Index and progress are independent of the spacing, so they must hold while the filled
        // height shrinks.
        Assert.Equal(milestone.end.progress, progress.nodeProgress, 4);
        Assert.True(progress.filledHeight < tallFill, "the fill did not follow the packed track");

        Window(540, 960);
        host.Step(0.3f, Dt);
        // The spacing must come back exactly, whereas the fill is compared to two decimals.
        Assert.Equal(tallPitch, Pitch());
        Assert.Equal(tallFill, progress.filledHeight, 2);
        Assert.Equal(tallHeight, milestone._itemManager.height);
        Assert.Equal(tallCard, Of(card));
    }

    [Fact]
    public void Switching_the_window_while_the_quests_are_open_keeps_them_open_and_scrolled_and_brings_the_tall_layout_back_exactly()
    {
        BootToHome();
        var card = Open("BtnQuest");
        var quest = host.FindComponent<Quest>()!;
        var scroll = card.Find("List")!.GetComponent<ScrollRect>()!;
        var centre = Of(scroll.node).center;
        // Dragging up by 300 moves the content up and makes its Y grow. The second afterwards lets
        // the list stop before its position is recorded.
        host.Drag(centre, centre + new Vector2(0, 300), 12);
        host.Step(1f, Dt);
        float scrolled = scroll.content!.anchoredPosition.Y;
        // Guards the rest of the test: with hardly any scrolling, keeping the place could not be
        // told from starting at the top.
        Assert.True(scrolled > 100, $"the drag scrolled only {scrolled}");
        // The anchor is recorded along with position and size, because an anchored position means
        // the same place only under the same anchors.
        var tall = quest._items.Select(i => (i.node.rectTransform!.anchoredPosition, i.node.rectTransform.sizeDelta, i.node.rectTransform.anchorMin)).ToArray();
        var tallCard = Of(card);
        float tallContent = quest._content!.sizeDelta.Y;

        Window(1280, 720);
        host.Step(0.3f, Dt);
        Assert.True(quest.popup!.isOnStack);
        FitsWide(card);
        Assert.Equal(Of(quest._items[0].node).center.Y, Of(quest._items[1].node).center.Y, 1);
        // The quest at the top of the tall list is in sight in the wide one.
        var top = quest._items[(int)MathF.Ceiling(scrolled / Game.Screens.Quests.QuestScreens.RowPitch)].node;
        // The scrolled distance is rounded up to whole rows, which skips a row that is partly cut
        // off: 1.3 rows scrolled gives index 2.
        Assert.True(HeadlessHost.IsVisible(top), "the quest at the top went out of sight");
        Assert.False(HeadlessHost.IsVisible(quest._items[0].node), "the list went back to its top");

        Window(540, 960);
        host.Step(0.3f, Dt);
        Assert.True(quest.popup!.isOnStack);
        Assert.Equal(tall, quest._items.Select(i => (i.node.rectTransform!.anchoredPosition, i.node.rectTransform.sizeDelta, i.node.rectTransform.anchorMin)).ToArray());
        Assert.Equal(tallCard, Of(card));
        Assert.Equal(tallContent, quest._content.sizeDelta.Y);
        Assert.Equal(scrolled, scroll.content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Switching_the_window_while_the_daily_reward_is_open_keeps_today_and_the_claim_and_brings_the_tall_layout_back()
    {
        BootToHome();
        var card = Open("BtnDailyReward");
        var daily = host.FindComponent<DailyReward>()!;
        // World rectangles, so a change in any parent of the days would show up as well.
        var tall = daily._items.Select(i => Of(i.node)).ToArray();
        int today = daily._items.FindIndex(i => i.isToday);

        Window(1280, 720);
        host.Step(0.3f, Dt);
        FitsWide(card);
        Assert.Equal(today, daily._items.FindIndex(i => i.isToday));
        Assert.True(HeadlessHost.IsVisible(daily._btnClaim!.node));

        Window(540, 960);
        host.Step(0.3f, Dt);
        Assert.Equal(tall, daily._items.Select(i => Of(i.node)).ToArray());
        Assert.Equal(1f, card.localScale.X);
        // Claiming after both switches shows that the button still works and that the reward was
        // not taken by the rearranging: the index stands at 1 after this single tap.
        host.Tap(daily._btnClaim!);
        host.Step(0.6f, Dt);
        Assert.Equal(1, DataDailyReward.index);
    }
}
