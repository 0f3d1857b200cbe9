/*
 * Tests the quest popup, its rows, the gift box and the home badge on a bare canvas, without
 * booting the game scene. The constructor installs a fixed catalogue of four quests and then has
 * QuestManager draw from it, so ids 1 to 4 are always the current quests. Tests set progress
 * straight on the DataQuest records or through QuestManager, open the popup and step time. What
 * the code announces is gathered by bus handlers and the interstitial hook into _spreads,
 * _completes and _interstitials.
 */
using System.Numerics;
using Engine;
using Engine.Skeleton;
using Game.Screens.Quests;
using Korvel.Framework;

namespace Game.Tests.QuestPopup;

/// <summary>
/// The quest popup on a screen of its own, over a catalogue of four quests drawn together (every row fits on
/// screen): rows, claims, the freeze, the gift box and the home badge.
/// </summary>
public sealed class QuestPopupTests : IDisposable
{
    /// <summary>
    /// Seconds a draw lasts. The countdown test subtracts from the same constant to place itself
    /// just before the end.
    /// </summary>
    const double Refresh = 3600;
    readonly GameTestHost _game;
    readonly Canvas _canvas;
    readonly List<EventResourceSpreadStart> _spreads = new();
    readonly List<string> _interstitials = new();
    int _completes;

    HeadlessHost host => _game.host;

    /// <summary>Four quests in one group, so one draw holds them all; goals 5, 2, 1 and 3.</summary>
    static FactoryQuest FourQuests(double refresh = Refresh)
    {
        var configs = new List<QuestConfig>
        {
            new(1, QuestType.PKPlay, conditionCount: 5, rewardCount: 100),
            new(2, QuestType.PKWin, conditionCount: 2, rewardCount: 150),
            new(3, QuestType.GachaSpin, conditionCount: 1, rewardCount: 80),
            new(4, QuestType.AdsReward, conditionCount: 3, rewardCount: 120),
        };
        // The single group holds the whole list, which is what makes the draw the same in each
        // test.
        return new FactoryQuest(configs, [new QuestConfigGroup(configs, "all")], refresh);
    }

    public QuestPopupTests()
    {
        _game = GameTestHost.Start();
        // The catalogue has to be in place before RuntimeInit, or the current quests would not
        // come from these four.
        _game.Use(FourQuests());
        QuestManager.RuntimeInit();
        _canvas = Canvas.Create("Canvas");
        StaticBus<EventResourceSpreadStart>.Subscribe(OnSpread);
        StaticBus<EventQuestComplete>.Subscribe(OnComplete);
        UIHooks.showInterstitial = _interstitials.Add;
    }

    public void Dispose()
    {
        // The buses are static and outlive this instance, so handlers left on them would go on
        // counting for a finished test.
        StaticBus<EventResourceSpreadStart>.Unsubscribe(OnSpread);
        StaticBus<EventQuestComplete>.Unsubscribe(OnComplete);
        _game.Dispose();
    }

    void OnSpread(EventResourceSpreadStart e) => _spreads.Add(e);
    void OnComplete(EventQuestComplete _) => _completes++;

    /// <summary>
    /// Single makes a missing or doubled id fail here rather than later in a confusing assertion.
    /// </summary>
    static QuestConfig Q(int id) => QuestManager.questCurrent.Single(q => q.id == id);

    static void SetProgress(int id, int progress, bool claimed = false)
    {
        // AddProgress takes an amount to add, so the difference is passed to land on the wanted
        // value: from 2, asking for 7 adds 5. The record must exist already. The claim comes last,
        // once the progress is in place.
        var d = DataQuest.Get(id)!;
        d.AddProgress(progress - d.progressCount);
        if (claimed) d.Claim();
    }

    Quest OpenPopup()
    {
        var popup = QuestScreens.Open() ?? throw new Xunit.Sdk.XunitException("the quest popup did not open");
        // Half a second lets the opening finish. A popup that cannot be closed yet would ignore
        // the taps that follow, so this is checked here for all callers.
        host.Step(0.5f);
        Assert.True(popup.popup!.isClosable);
        return popup;
    }

    /// <summary>
    /// Rows without a config are passed over by the null-conditional, not treated as an error.
    /// </summary>
    static QuestItem Row(Quest popup, int id) => popup._items.Single(i => i.config?.id == id);

    /// <summary>
    /// Joins the names of all the active action objects, so a wrong mix cannot pass: claim and go
    /// together read "claimgo", and none at all reads as empty.
    /// </summary>
    static string Shown(QuestItem row) =>
        (row._objClaimed!.activeSelf ? "claimed" : "") + (row._objClaim!.activeSelf ? "claim" : "") + (row._objGet!.activeSelf ? "go" : "");

    public static TheoryData<int, bool, string, string, bool> RowCases => new()
    {
        // progress, claimed → progress text, the action shown, full bar
        { 0, false, "0/5", "go", false },
        { 3, false, "3/5", "go", false },
        { 5, false, "5/5", "claim", true },
        { 7, false, "5/5", "claim", true },
        { 7, true, "5/5", "claimed", true },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void A_row_shows_its_reward_clamped_progress_and_exactly_one_action(int progress, bool claimed, string text, string action, bool full)
    {
        SetProgress(1, progress, claimed);
        // The row is built without a popup around it, so Construct and UpdateGUI are called by
        // hand, after the progress is set.
        var row = QuestScreens.BuildRow(UITemplates.StretchRect("Content", _canvas.node), 0);
        row.Construct(Q(1));
        row.UpdateGUI();

        Assert.Equal("x100", row._txtRewardCount!.text);
        Assert.Equal(Q(1).description, row._txtDescription!.text);
        Assert.Equal(text, row._txtProgress!.text);
        Assert.Equal(action, Shown(row));
        Assert.Equal(full, row._objBarFull!.activeSelf);
        Assert.Equal(!full, row._objBarProgress!.activeSelf);
        // The mask follows the unclamped share: 5 px stay covered at each end of the way.
        float w = row._rmProgress!.rectTransform!.rect.width;
        // At 3 of 5 the padding is 0.4 * (w - 10) + 5, and at 5 of 5 it is 5. At 7 of 5 the share
        // goes past one and the padding drops below 5, although the text stays at "5/5".
        Assert.Equal((1f - progress / 5f) * (w - 10f) + 5f, row._rmProgress.paddingRight, 3);
    }

    [Fact]
    public void Seven_of_five_is_claimed_once_paying_coins_that_fly_from_the_row()
    {
        // Quest 1 stands past its goal of 5, and quest 2 one short of its goal of 2, for the
        // refused claim at the end.
        SetProgress(1, 7);
        SetProgress(2, 1);
        var popup = OpenPopup();
        var row = Row(popup, 1);
        int coins = DataResources.coin.value;
        // The header counts claimed quests, not finished ones: quest 1 has reached its goal and
        // the text still says 0.
        Assert.Equal("0/4", popup._txtProgress!.text);

        host.Tap(row._objClaim!);
        Assert.True(DataQuest.Get(1)!.isClaimed);
        Assert.Equal(coins + 100, DataResources.coin.value);
        var spread = Assert.Single(_spreads);
        Assert.Equal((100, ResourceType.Coin), (spread.count, spread.resourceType));
        // The coins must start from the claimed row itself, not from the popup's centre or the
        // tap.
        Assert.Equal(row.node.position, spread.startPosition);
        Assert.Equal("claimed", Shown(row));
        Assert.Equal("1/4", popup._txtProgress.text);
        Assert.Equal(0.25f, popup.progress);

        // The row no longer offers it, and a second claim however it comes pays nothing.
        row.ClaimReward();
        Assert.Equal(coins + 100, DataResources.coin.value);
        Assert.Single(_spreads);
        // A quest short of its goal cannot be claimed either.
        Row(popup, 2).ClaimReward();
        Assert.False(DataQuest.Get(2)!.isClaimed);
        Assert.Equal(coins + 100, DataResources.coin.value);
    }

    [Fact]
    public void A_claim_holds_the_popup_then_the_close_button_closes_it_with_an_interstitial()
    {
        SetProgress(3, 1);
        var popup = OpenPopup();
        host.Tap(Row(popup, 3)._objClaim!);
        host.Step(0.6f);
        // Both ways out are tried 0.6 s after the claim, and 0.3 s later the popup must still be
        // on the stack. After another 0.5 s, about 1.4 s from the claim, the same button works.
        host.Tap(popup._btnClose!);
        host.Back();
        host.Step(0.3f);
        Assert.True(popup.popup!.isOnStack);
        Assert.Empty(_interstitials);

        host.Step(0.5f);
        host.Tap(popup._btnClose!);
        host.Step(0.4f);
        Assert.True(popup.isDestroyed);
        Assert.Equal(["quest_button_close"], _interstitials);
        // Not everything was claimed: no gift.
        Assert.Null(host.FindComponent<QuestGift>());
    }

    [Fact]
    public void Go_closes_the_popup_so_the_player_can_do_the_task()
    {
        var popup = OpenPopup();
        host.Tap(Row(popup, 4)._objGet!);
        host.Step(0.4f);
        Assert.True(popup.isDestroyed);
        Assert.Empty(_interstitials);
    }

    [Fact]
    public void Claiming_the_last_quest_closes_the_popup_after_the_freeze_and_opens_the_gift_box()
    {
        // 99 is above every goal in the catalogue, so these three count as done whatever their
        // conditionCount. Quest 3 is left as the only one to claim.
        foreach (int id in new[] { 1, 2, 4 }) SetProgress(id, 99, claimed: true);
        SetProgress(3, 1);
        var popup = OpenPopup();
        Assert.Equal("3/4", popup._txtProgress!.text);
        Assert.True(popup._objProgressBar!.activeSelf);

        host.Tap(Row(popup, 3)._objClaim!);
        Assert.Equal("4/4", popup._txtProgress.text);
        Assert.Equal(1f, popup.progress);
        // At full progress the partial bar gives way to a separate full one, so the two must
        // switch together.
        Assert.False(popup._objProgressBar.activeSelf);
        Assert.True(popup._objProgressBarFull!.activeSelf);
        // The popup is still there 1.1 s after the claim and gone by 1.6 s. The gift box must not
        // appear before that.
        host.Step(1.1f);
        Assert.True(popup.popup!.isOnStack);
        Assert.Null(host.FindComponent<QuestGift>());

        host.Step(0.5f);
        Assert.True(popup.isDestroyed);
        var gift = host.FindComponent<QuestGift>();
        Assert.NotNull(gift);
        // The closed popup's object can still be read here, and its gift field must name the very
        // box that was found in the scene.
        Assert.Same(gift.GetComponent<UIPopupBehaviour>(), popup.gift);
        // Closing by itself is not the player's close: no interstitial.
        Assert.Empty(_interstitials);
    }

    public static TheoryData<bool, int, int> GiftCases => new()
    {
        // items still locked → coins, costume entries
        { true, 100, 1 },
        { false, 200, 0 },
    };

    [Theory]
    [MemberData(nameof(GiftCases))]
    public void The_gift_box_opens_then_gives_a_locked_item_and_100_coins_or_200_coins_when_nothing_is_locked(bool locked, int coins, int costumes)
    {
        // Every shipped item is free until price rows come; priced ones are locked.
        if (locked) CostumeManager.ApplyPrices(CostumeManager.costumes.Select(c => (c.skin, CostumePrice.reward)));
        // Counted before the popup is created, because the box hands out its rewards on opening.
        int lockedBefore = CostumeManager.costumes.Count(c => !c.isUnlocked);
        int balance = DataResources.coin.value;

        var popup = UIPopupHelper.Create(QuestScreens.giftPopup)!;
        host.Frame();
        var gift = popup.GetComponent<QuestGift>()!;
        // The balance has already risen although nothing was tapped. The claim button only closes
        // the box, as the last assertion of this test shows.
        Assert.Equal(balance + coins, DataResources.coin.value);
        Assert.Equal(coins, gift.coins);
        Assert.Equal(costumes, gift.costume == null ? 0 : 1);
        // With items locked, exactly one fewer is locked afterwards. With none locked, the count
        // stays at zero and the gift is 200 coins instead.
        Assert.Equal(lockedBefore - costumes, CostumeManager.costumes.Count(c => !c.isUnlocked));
        if (gift.costume != null) Assert.True(gift.costume.isUnlocked);
        var entries = gift.rewards.node.children.ToList();
        // The coin entry comes first and the costume card, if there is one, second: two entries in
        // the locked case, one otherwise.
        Assert.Equal(1 + costumes, entries.Count);
        Assert.All(entries[0].GetComponentsInChildren<Label>(true), l => Assert.Equal($"x{coins}", l.text));
        if (costumes == 1)
        {
            // The card shows the won item and names it.
            var card = entries[1].GetComponent<Game.Screens.RevealCardView>()!;
            Assert.Same(gift.costume, card.shown);
            Assert.Equal(Game.Screens.Sheets.CatalogueSheets.SlotTitle(gift.costume!.type), card._txtName!.text);
            Assert.NotNull(card._imgPicture!.sprite);
        }

        // Nothing to take yet: the box is still closed and the claim button not there.
        Assert.False(popup.allowClose);
        Assert.Equal(Vector3.Zero, gift.claim.node.localScale);
        Assert.Equal(QuestArt.AnimIdle, gift.giftBox.state!.GetCurrent(0)!.animation.name);
        host.Step(0.5f);
        Assert.Equal(QuestArt.AnimOpen, gift.giftBox.state.GetCurrent(0)!.animation.name);
        Assert.False(gift.giftBox.state.GetCurrent(0)!.loop);
        // Closing is allowed only once the reveal has played, so by then the rewards must be in
        // place and both they and the button at full size.
        Assert.True(host.StepUntil(() => popup.allowClose, 3f));
        Assert.Equal(gift._itemUpY, gift.rewards.anchoredPosition.Y, 1);
        Assert.Equal(Vector3.One, gift.rewards.node.localScale);
        Assert.Equal(Vector3.One, gift.claim.node.localScale);

        host.Tap(gift.claim);
        host.Step(0.4f);
        Assert.True(popup.isDestroyed);
        // Same balance as before the tap, so the claim does not pay a second time.
        Assert.Equal(balance + coins, DataResources.coin.value);
    }

    [Fact]
    public void The_gift_box_rig_has_its_animations_and_every_picture_it_names()
    {
        var rig = QuestArt.giftBox;
        Assert.NotNull(rig);
        foreach (var name in new[] { QuestArt.AnimIdle, QuestArt.AnimOpen, QuestArt.AnimShine })
            Assert.NotNull(rig.FindAnimation(name));
        var skeleton = new Skeleton(rig);
        var state = new AnimationState(rig);
        state.SetAnimation(0, QuestArt.AnimOpen, false);
        // Update only moves the animation's time forward. The slots checked below change when
        // Apply writes the pose to the skeleton, so both calls are needed in this order.
        state.Update(1.6f);
        state.Apply(skeleton);
        // Open leaves the lid and the bow gone and the light out.
        Assert.Equal(0f, skeleton.FindSlot("lid")!.color.a, 2);
        Assert.Equal(0f, skeleton.FindSlot("bow")!.color.a, 2);
        Assert.True(skeleton.FindSlot("light")!.color.a > 0.5f);
        Assert.NotNull(skeleton.FindSlot("inside")!.attachment);
        // Only quad attachments name a texture here, so slots that are empty or hold something
        // else are passed over. A failure reports the missing texture's name.
        foreach (var slot in skeleton.slots)
            if (slot.attachment is QuadAttachment quad)
                Assert.True(QuestArt.textures.TryResolve(quad, out _, out _), quad.textureName);
        Assert.False(Log.Contains("[skeleton]"));
    }

    [Fact]
    public void The_badge_shows_while_a_quest_waits_to_be_claimed_and_quests_tell_only_when_they_reach_their_goal()
    {
        var button = UITemplates.Rect("BtnQuest", _canvas.node, new Vector2(140, 140), new Vector2(200, 1500));
        var badgeNode = UITemplates.Rect("Badge", button, new Vector2(52, 52), new Vector2(50, 50));
        // Built inactive, as the home screen is, so it first looks when shown.
        button.SetActive(false);
        // _objRoot is set while the button is still inactive, so the component already has its
        // badge node when activation makes it look.
        button.AddComponent<QuestNotification>()._objRoot = badgeNode;
        button.SetActive(true);
        Assert.False(badgeNode.activeSelf);

        // The goal is 2: the first step gives 1 and no notice, the second reaches 2 and gives one,
        // and the third goes to 3 without another.
        QuestManager.AddProgress(QuestType.PKWin, 1);
        Assert.Equal(0, _completes);
        QuestManager.AddProgress(QuestType.PKWin, 1);
        Assert.Equal(1, _completes);
        Assert.True(badgeNode.activeSelf);
        // Past the goal is not reaching it again.
        QuestManager.AddProgress(QuestType.PKWin, 1);
        Assert.Equal(1, _completes);
        Assert.Equal(1, QuestNotification.claimableCount);

        // The claim is made on the record itself, so the button is switched off and on to make the
        // badge look again.
        DataQuest.Get(2)!.Claim();
        button.SetActive(false);
        button.SetActive(true);
        Assert.False(badgeNode.activeSelf);

        // The debug button completes everything still short, with one notice.
        var debug = UITemplates.Rect("BtnDebug", _canvas.node, new Vector2(200, 100), new Vector2(540, 300));
        UITemplates.Img(debug, null, Color.white, raycast: true);
        debug.AddComponent<Button>();
        debug.AddComponent<UIButtonQuestComplete>();
        host.Frame();
        host.Tap(debug);
        // Quests 1, 3 and 4 are all completed by the tap, yet the count rises by one only, from 1
        // to 2. Quest 2 is already claimed, which leaves three claimable.
        Assert.Equal(2, _completes);
        Assert.Equal(3, QuestNotification.claimableCount);
        Assert.True(badgeNode.activeSelf);
    }

    [Fact]
    public void When_the_countdown_runs_out_the_popup_shows_the_new_draw()
    {
        // The set was drawn all but five seconds of its time ago.
        DataQuest.time = Time.utcNow - TimeSpan.FromSeconds(Refresh - 5);
        SetProgress(1, 5, claimed: true);
        var popup = OpenPopup();
        Assert.Equal("1/4", popup._txtProgress!.text);
        // Opening took 0.5 s, so 4.5 s are left and the label still says 5: it rounds up.
        Assert.EndsWith("00:00:05", popup._txtCountdown!.text!.text);

        // 4.7 s have passed after this step, so the old draw must still stand with its claim. The
        // next 0.5 s crosses the five-second mark.
        host.Step(4.2f, 0.1f);
        Assert.Equal("1/4", popup._txtProgress.text);
        Assert.True(DataQuest.Get(1)!.isClaimed);
        host.Step(0.5f, 0.1f);
        Assert.Equal("0/4", popup._txtProgress.text);
        Assert.False(DataQuest.Get(1)!.isClaimed);
        // The countdown keeps running for the new draw, whose start time must be about now:
        // roughly 0.2 s ago at this point.
        Assert.True(popup._txtCountdown.enabled);
        Assert.InRange((Time.utcNow - DataQuest.time).TotalSeconds, 0, 0.5);
    }
}
