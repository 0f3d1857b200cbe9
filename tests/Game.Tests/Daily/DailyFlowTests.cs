using Engine;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Daily;

/// <summary>The daily reward and the falling gift in the real game scene, played by taps on the stepped clock.</summary>
public sealed class DailyFlowTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A missing node fails with its path in the message, where a null would only fail later at the
    /// tap.
    /// </summary>
    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");

    [Fact]
    public void A_returning_player_is_offered_day_one_claims_the_hat_and_sees_the_countdown_from_the_home_button()
    {
        GameBoot.Boot();
        // A player with a match behind them who has answered the rating: the daily reward opens on arrival.
        DataPlayer.pkWinCount = 1;
        DataMaster.ratingDone = true;
        Assert.True(host.StepUntil(() => host.FindComponent<DailyReward>() != null, 10f), "the daily reward did not open on arrival");
        host.Step(0.6f);
        var daily = host.FindComponent<DailyReward>()!;
        // Home is drawn behind the popup that opened on it.
        Assert.True(HeadlessHost.IsVisible(home._uiGroup!.node));
        var hat = CostumeManager.GetCostume("hat_witch_wide")!;
        Assert.False(hat.isUnlocked);
        Assert.Equal(hat, daily.GetTodayReward());
        Assert.True(daily._items[0].isToday);
        // The last day's card shows the whole reward character on the rig.
        var shown = daily._characters.Single().skin.costumeDict.Values.Where(c => c.IsValid()).Select(c => c!.skin).ToHashSet();
        Assert.Superset(CostumeManager.GetCharacter(CostumeCharacterType.MoonlightWitch)!.costumes.Select(c => c.skin).ToHashSet(), shown);

        host.Tap(daily._btnClaim!);
        host.Step(0.6f);
        Assert.True(hat.isUnlocked);
        Assert.Equal(1, DataDailyReward.index);
        var received = host.FindComponent<ReceivePopup>()!;
        Assert.Equal("hat_witch_wide", Assert.Single(received.receive!.items).costume!.skin);
        host.Tap(received._btnClaim!);
        host.Step(0.8f);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.True(home.isShown);
        Assert.Equal(0, DataResources.coin.value);

        // The home button reopens it, now waiting with the first day ticked.
        host.Tap(Find("Canvas/Screens/Home/Group/MetaButtons/BtnDailyReward"));
        host.Step(0.6f);
        daily = host.FindComponent<DailyReward>()!;
        Assert.False(daily._objClaim!.activeInHierarchy);
        Assert.True(daily._objClaimed!.activeInHierarchy);
        Assert.True(daily._items[0].isClaimed);
        Assert.Matches(@" 22:59:5\d$", daily._countdown!.text!.text);
        host.Tap(daily.node.FindDeep("BtnClose")!);
        host.Step(0.6f);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
    }

    [Fact]
    public void A_gift_floats_down_over_home_and_its_offer_pays_two_items_and_coins_after_an_advertisement()
    {
        // Quests of one gift quest only, so its step shows.
        var giftQuest = new QuestConfig(1, QuestType.GiftUnlock, conditionCount: 2, rewardCount: 100);
        _game.Use(new FactoryQuest(new[] { giftQuest }.ToList(), new[] { new QuestConfigGroup(new[] { giftQuest }, "gifts") }.ToList(), 86400));
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        KorvelConfig.CONFIG.freeAds = true;
        RemoteConfig.CONFIG.giftFallSkipRewardConfirm = false;
        var fall = host.FindComponent<GiftFall>(true)!;
        Assert.True(host.StepUntil(() => fall.isFalling, RemoteConfig.CONFIG.giftFallTimeShowStart + 1f, 0.1f), "no gift fell");
        host.Step(2f);
        Assert.True(HeadlessHost.IsVisible(fall._gift!.node));

        host.Tap(fall._gift);
        host.Step(0.6f);
        var offer = host.FindComponent<GiftFallPopup>()!;
        var (a, b, coins) = (fall._costume1!, fall._costume2!, fall._coinCount);
        Assert.False(a.isUnlocked || b.isUnlocked);
        // The offer shows both items on the gifts' reveal cards.
        Assert.Equal((a, b), (offer._card1!.shown, offer._card2!.shown));
        host.Tap(offer._btnGet!);
        host.Step(0.6f);
        var received = host.FindComponent<ReceivePopup>()!;
        Assert.Equal(new[] { a.skin, b.skin }, received.receive!.items.Where(i => i.costume != null).Select(i => i.costume!.skin));
        host.Tap(received._btnClaim!);
        host.Step(2f);
        Assert.True(a.isUnlocked && b.isUnlocked);
        Assert.Equal(coins, DataResources.coin.value);
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.Equal(1, DataQuest.Get(giftQuest.id)!.progressCount);
    }
}
