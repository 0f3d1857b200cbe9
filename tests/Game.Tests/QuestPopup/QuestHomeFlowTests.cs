/*
 * Plays quests inside the fully booted game, through injected taps and stepped time. xUnit builds
 * a new instance for each test, so each run starts its own GameTestHost and Dispose ends it.
 * BootToHome has to come first: it points the interstitial hook at _interstitials, boots and steps
 * until home shows. The tests then tap nodes, step by Dt and compare what the popup's fields show
 * with what QuestManager and DataResources hold.
 */
using Engine;
using Korvel.Framework;

namespace Game.Tests.QuestPopup;

/// <summary>The quests played on the real game scene from the home button: one claim, then all of them and the gift box.</summary>
public sealed class QuestHomeFlowTests : IDisposable
{
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    readonly List<string> _interstitials = new();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    static Node button => Objects.FindNode("BtnQuest") ?? throw new Xunit.Sdk.XunitException("no quest button");

    /// <summary>
    /// Searches the scene again on each read, so it turns null once the popup is gone, while a
    /// local taken from it still points at the closed one.
    /// </summary>
    Quest? popup => host.FindComponent<Quest>();

    void BootToHome()
    {
        UIHooks.showInterstitial = _interstitials.Add;
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
    }

    void TapClaim(QuestItem row, ScrollRect scroll)
    {
        var claim = row._objClaim!.GetComponentInChildren<Button>()!;
        // Scrolls only when the button is hidden, and then straight to the bottom. Rows must
        // therefore be tapped from the top down, as nothing here scrolls back up. The frame after
        // it lets the new position take effect before visibility is checked.
        if (!HeadlessHost.IsVisible(claim.node)) scroll.verticalNormalizedPosition = 0f;
        host.Frame();
        Assert.True(HeadlessHost.IsVisible(claim.node), $"row {row.config} is out of sight");
        host.Tap(claim);
    }

    [Fact]
    public void From_the_home_button_a_claim_pays_and_claiming_everything_opens_the_gift_box()
    {
        BootToHome();
        var badge = button.Find("Badge")!;
        Assert.False(badge.activeSelf);

        // Reaching a goal anywhere in the game puts the badge up at once.
        var first = QuestManager.questCurrent[0];
        // A CostumeUnlock quest also names a costume type, so its progress goes through the
        // overload that takes one. Adding the whole conditionCount reaches the goal from any
        // starting progress.
        if (first.type == QuestType.CostumeUnlock) QuestManager.AddProgress(first.type, first.costumeType, first.conditionCount);
        else QuestManager.AddProgress(first.type, first.conditionCount);
        Assert.True(badge.activeSelf);

        host.Tap(button);
        host.Step(0.5f, Dt);
        var quest = popup ?? throw new Xunit.Sdk.XunitException("the quest popup did not open");
        var scroll = quest.node.GetComponentInChildren<ScrollRect>()!;
        // The count covers the active rows and the next check compares ids in order over all of
        // _items, so a spare or misplaced row fails one of them.
        Assert.Equal(QuestManager.questCurrent.Count, quest._items.Count(i => i.node.activeSelf));
        Assert.Equal(QuestManager.questCurrent.Select(q => q.id), quest._items.Select(i => i.config!.id));
        // The first row may share its kind with a later one, which then is ready too.
        var ready = quest._items.Where(i => i._objClaim!.activeSelf).ToList();
        Assert.Contains(quest._items[0], ready);

        int coins = DataResources.coin.value;
        TapClaim(quest._items[0], scroll);
        Assert.Equal(coins + first.rewardCount, DataResources.coin.value);
        var counter = quest.node.GetComponentInChildren<ResourceBar>()!;
        // Coins are paid at the tap, but the counter on screen needs time to catch up with the
        // balance.
        host.Step(3f, Dt);
        Assert.Equal(ResourceBar.Format(coins + first.rewardCount), counter._txtCount!.text);

        host.Tap(quest._btnClose!);
        host.Step(0.5f, Dt);
        Assert.Null(popup);
        Assert.Equal(["quest_button_close"], _interstitials);
        host.Step(0.6f, Dt);
        // The badge stays only if another row was ready before the claim: with two ready and one
        // claimed it is still on, with one ready it is off.
        Assert.Equal(ready.Count > 1, badge.activeSelf);

        // Everything done: every row is claimed one by one, and the last claim opens the gift box.
        QuestManager.CompleteAllQuest();
        host.Step(0.6f, Dt);
        Assert.True(badge.activeSelf);
        host.Tap(button);
        host.Step(0.5f, Dt);
        quest = popup!;
        scroll = quest.node.GetComponentInChildren<ScrollRect>()!;
        int before = DataResources.coin.value;
        // Quests already claimed are left out, so the first quest's reward, paid earlier, is not
        // expected a second time.
        int expected = QuestManager.questCurrent.Where(q => !q.data!.isClaimed).Sum(q => q.rewardCount);
        foreach (var row in quest._items.Where(i => i._objClaim!.activeSelf).ToList()) TapClaim(row, scroll);
        Assert.Equal(before + expected, DataResources.coin.value);
        Assert.All(QuestManager.questCurrent, q => Assert.True(q.data!.isClaimed));
        Assert.Equal($"{quest._items.Count}/{quest._items.Count}", quest._txtProgress!.text);

        Assert.True(host.StepUntil(() => host.FindComponent<QuestGift>() != null, 2f, Dt), "the gift box never opened");
        Assert.True(quest.isDestroyed);
        var gift = host.FindComponent<QuestGift>()!;
        host.Frame();
        // The gift box refuses to close right after it opens, so the test waits for allowClose
        // before tapping claim.
        Assert.False(gift.GetComponent<UIPopupBehaviour>()!.allowClose);
        Assert.True(host.StepUntil(() => gift.GetComponent<UIPopupBehaviour>()!.allowClose, 4f, Dt));
        host.Tap(gift.claim);
        host.Step(0.5f, Dt);
        Assert.True(gift.isDestroyed);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.True(host.FindComponent<Home>()!.isShown);
        Assert.False(badge.activeSelf);
        // Closing by itself after the last claim asks for no advertisement.
        Assert.Single(_interstitials);
    }

    [Theory]
    [InlineData(QuestType.CostumeUnlock, "wardrobe")]
    [InlineData(QuestType.PhotographSave, "wardrobe")]
    [InlineData(QuestType.PKWin, "pk")]
    [InlineData(QuestType.GachaSpin, "gacha")]
    [InlineData(QuestType.CosplayPlay, "cosplay")]
    [InlineData(QuestType.AdsReward, "shop")]
    [InlineData(QuestType.GiftUnlock, "home")]
    public void Go_leads_to_where_the_quest_is_done(QuestType type, string place)
    {
        BootToHome();
        // The quest of this kind takes the first row.
        var config = FactoryQuest.configs.First(c => c.type == type);
        QuestManager.questCurrent[0] = config;
        DataQuest.Save(config.id);
        host.Tap(button);
        host.Step(0.5f, Dt);
        // First rather than Single, because the draw may already hold this quest in a later row,
        // which would make two matches.
        var row = popup!._items.First(i => i.config == config);
        Assert.True(row._objGet!.activeSelf);
        host.Tap(row._objGet.GetComponentInChildren<Button>()!);
        Assert.True(host.StepUntil(() => popup == null, 2f, Dt), "Go did not close the quests");
        var dressUp = host.FindComponent<CostumeChoice>(true)!;
        // The order decides the answer: the gacha and shop are looked for before the screens that
        // may still be shown beneath them, and home counts only with no popup open.
        string Where() =>
            host.FindComponent<GachaMachine>() != null ? "gacha"
            : host.FindComponent<Game.Screens.Shops.ShopPopup>() != null ? "shop"
            : host.FindComponent<Game.Screens.Cosplay.CosplaySelection>(true)!.isShown ? "cosplay"
            : dressUp.isShown && GameManager.isPK ? "pk"
            : dressUp.isShown && GameManager.isArchive ? "wardrobe"
            : host.FindComponent<Home>()!.isShown && UIPopupBehaviour.popupCount == 0 ? "home"
            : "nowhere";
        // Through the loading screen where the way leads through it.
        host.StepUntil(() => Where() == place, 4f, Dt);
        // The wait's result is not asserted, so a timeout fails here with the name of the place
        // actually reached.
        Assert.Equal(place, Where());
    }
}
