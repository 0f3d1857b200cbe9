using Engine;
using Game.Screens.Cosplay;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Cosplay;

/// <summary>A cosplay played on the real game scene: from the home button through the list, an unlock, the dress-up screen and the result, back home.</summary>
public sealed class CosplayFlowTests : IDisposable
{
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");
    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");
    CosplaySelection list => host.FindComponent<CosplaySelection>(true) ?? throw new Xunit.Sdk.XunitException("no cosplay list");
    CostumeChoice dressUp => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    CosplayResultScreen result => host.FindComponent<CosplayResultScreen>(true) ?? throw new Xunit.Sdk.XunitException("no cosplay result");
    CostumeChoiceCosplayMatchBar matchBar => dressUp.GetComponent<CostumeChoiceCosplayMatchBar>()!;

    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
    }

    void OpenList()
    {
        // Whatever home greets the player with back from a mode (a rating prompt) is dismissed first.
        for (int i = 0; i < 5 && UIPopupBehaviour.top is { } greeting; i++) { greeting.ForceClose(); host.Step(0.5f, Dt); }
        var btn = Find("Canvas/Screens/Home/Group/ModeButtons/BtnCosplay");
        // Back from a mode, the loading screen fades off the home screen first.
        Assert.True(host.StepUntil(() => EventSystem.Raycast(HeadlessHost.CenterOf(btn))?.node == btn, 3f, Dt), "the cosplay button never came up");
        host.Tap(btn);
        Assert.True(host.StepUntil(() => list.isShown, 2f, Dt), "the cosplay list never showed");
        Assert.True(host.StepUntil(() => !home.isShown, 1f, Dt), "home stayed up under the list");
    }

    void TapCard(CostumeCharacterType type)
    {
        var card = list.Find(type)!;
        var scroll = list._scrollRect!;
        for (int i = 0; i <= 40; i++)
        {
            var view = scroll.viewRect.worldRect;
            var r = card.node.rectTransform!.worldRect;
            if (r.yMin >= view.yMin - 1 && r.yMax <= view.yMax + 1) break;
            scroll.StopMovement();
            scroll.SetNormalizedPosition(1f - i / 40f, 1);
            host.Frame(Dt);
        }
        host.Tap(card.node);
        host.Step(0.5f, Dt);
    }

    /// <summary>Wears an item the way a player does: its tab, then its cell (made free first, the unlock is not under test).</summary>
    void Wear(Costume costume)
    {
        costume.Unlock();
        var tab = dressUp.GetComponent<CostumeChoiceTab>()!.Find(costume.type)!;
        tab.Button_OnClick();
        host.Step(0.3f, Dt);
        if (UIPopupBehaviour.top is { } popup) { popup.ForceClose(); host.Step(0.4f, Dt); }
        var cell = dressUp.GetComponent<CostumeChoiceItemManager>()!.Find(costume)!;
        if (!cell.isSelected) cell.Button_OnClick();
        host.Step(0.3f, Dt);
        if (UIPopupBehaviour.top is { } after) { after.ForceClose(); host.Step(0.4f, Dt); }
    }

    [Fact]
    public void From_the_home_button_a_bought_cosplay_is_dressed_to_a_full_match_paid_completed_and_played_again_from_empty()
    {
        BootToHome();
        OpenList();

        // The list follows the shipped catalogue's order: its first rows, then the rest.
        var order = list.ordered.Select(i => i.characterType).ToList();
        Assert.Equal(32, order.Count);
        Assert.Equal([CostumeCharacterType.MoonlightWitch, CostumeCharacterType.StarlightIdol, CostumeCharacterType.ShrineKeeper], order.Take(3));
        var doll = list.Find(CostumeCharacterType.MoonlitDoll)!;
        Assert.True(doll.isLocked);
        Assert.True(doll._objPriceCoin!.activeSelf);
        Assert.False(doll._objPriceAds!.activeSelf);
        Assert.Equal("300", doll._txtPrice!.text);
        Assert.False(doll._objProgress!.activeInHierarchy);
        // Nothing of the set stored yet: the progress fill is masked down to its 5-unit end.
        float maskWidth = doll._rmProgress!.rectTransform!.rect.width;
        Assert.True(maskWidth > 10f);
        Assert.Equal(maskWidth - 5f, doll._rmProgress.paddingRight, 2);

        // Short of coins: the tap says so and nothing changes.
        DataResources.Add(ResourceType.Coin, 250);
        TapCard(CostumeCharacterType.MoonlitDoll);
        Assert.True(UINotificationText.current!.node.activeSelf);
        Assert.Equal(LocalizationManager.strNotEnoughCoin, UINotificationText.current._txtMain!.text);
        Assert.True(doll.isLocked);
        Assert.Equal(250, DataResources.coin.value);
        Assert.Equal(0, UIPopupBehaviour.popupCount);

        // Enough: paid at the tap, the preview celebrates, and closing it starts the cosplay in the dress-up screen.
        DataResources.Add(ResourceType.Coin, 100);
        DataQuest.Save(FactoryQuest.configs.First(c => c.type == QuestType.CosplayUnlockCharacter).id);
        int Unlocks() => FactoryQuest.configs.Where(c => c.type == QuestType.CosplayUnlockCharacter).Sum(c => DataQuest.Get(c.id)?.progressCount ?? 0);
        int unlocks = Unlocks();
        TapCard(CostumeCharacterType.MoonlitDoll);
        Assert.Equal(50, DataResources.coin.value);
        Assert.False(doll.isLocked);
        Assert.False(doll._objLocked!.activeSelf);
        Assert.Equal(unlocks + 1, Unlocks());
        var preview = UIPopupBehaviour.top?.GetComponent<CosplaySelectionUnlockPreview>() ?? throw new Xunit.Sdk.XunitException("no unlock preview");
        host.Tap(preview.node.FindDeep("BtnOk")!);
        Assert.True(host.StepUntil(() => dressUp.isShown, 5f, Dt), "the dress-up screen never showed");
        Assert.True(GameManager.isCosplay);
        var set = GameManager.cosplayCharacter!;
        Assert.Equal(CostumeCharacterType.MoonlitDoll, set.type);
        Assert.False(list.isShown);
        Assert.True(matchBar._objRoot!.activeInHierarchy);
        // A cosplay is judged on the character alone: the background tabs are hidden, their separators with them.
        var tabs = dressUp.GetComponent<CostumeChoiceTab>()!;
        Assert.All(Game.Screens.DressUpBuilder.ArchiveOnly, t => Assert.False(tabs.Find(t)!.node.activeSelf));
        Assert.Equal(tabs._items.Count(t => t.node.activeSelf) - 1, tabs._seperators.Count(s => s.activeSelf));
        var bar = matchBar._matchBar!;
        host.Step(1f, Dt);
        Assert.Equal(matchBar.percent, bar.progress);

        // Part of the set: the bar follows each item with its percentage; then all of it, three stars.
        int items = CosplayMatch.ItemCount(set);
        var character = dressUp.GetComponent<CostumeChoiceItemManager>()!.character!;
        foreach (var c in set.costumes.Take(items - 1)) Wear(c);
        host.Step(0.6f, Dt);
        int partial = CosplayMatch.GetPercent(set.GetMatchCount(character.skin.costumeDict.Values), items);
        Assert.InRange(partial, 1, 99);
        Assert.Equal(partial, bar.progress);
        Assert.Equal($"{partial}%", bar._txtProgress!.text);
        Wear(set.costumes[^1]);
        host.Step(0.6f, Dt);
        Assert.Equal(100, bar.progress);
        Assert.Equal(3, bar.stars);
        Assert.Equal(1f, bar._imgProgress!.fillAmount, 3);

        // Confirm, Go: the outfit is kept and saved, the result shows 100 % and pays 100 coins on No thanks.
        host.Tap(Find("Canvas/Screens/DressUp/Group/ModeButtons/Cosplay/BtnCosplayConfirm"));
        host.Step(0.4f, Dt);
        host.Tap(Find("Canvas/Screens/DressUp/Group/ConfirmBar/BtnOK"));
        Assert.True(host.StepUntil(() => result.isShown, 3f, Dt), "the cosplay result never showed");
        Assert.Equal(CostumeChoicePK.GetCostumesString(character.skin.costumeDict), set.cosplayData.costumes);
        Assert.True(File.Exists(GameTestHost.BlockPath("Game.DataCosplay")));
        Assert.Equal(new CosplayBooking(100, 100, true), result.lastBooking);
        Assert.True(set.cosplayData.isCompleted);
        host.Step(1f, Dt);
        Assert.Equal(100, result._matchBar!.progress);
        result.result!.showInterstitial = static () => { };
        host.Tap(result._btnCancel!.node);
        Assert.Equal(150, DataResources.coin.value);
        Assert.Equal("100", result._txtRewardCount!.text);
        Assert.True(host.StepUntil(() => home.isShown, 5f, Dt), "home never came back");
        Assert.True(GameManager.isHome);
        Assert.False(result.isShown);

        // The completed card asks before a replay; yes empties its outfit and starts again from the base look.
        OpenList();
        Assert.True(doll._objCompleted!.activeSelf);
        Assert.Equal(5f, doll._rmProgress.paddingRight, 2);
        Assert.False(doll._objProgress!.activeSelf);
        TapCard(CostumeCharacterType.MoonlitDoll);
        var again = list.openConfirm ?? throw new Xunit.Sdk.XunitException("no play-again question");
        host.Tap(again.node.FindDeep("BtnYes")!);
        Assert.True(host.StepUntil(() => dressUp.isShown, 5f, Dt), "the dress-up screen never showed again");
        Assert.Empty(set.cosplayData.costumes);
        Assert.True(GameManager.isCosplay);
        host.Step(1f, Dt);
        Assert.Equal(matchBar.percent, bar.progress);
        Assert.True(bar.progress < 100);
    }

    [Fact]
    public void Cards_take_their_record_positions_in_turn_and_a_position_past_the_end_goes_last()
    {
        BootToHome();
        var types = Enum.GetValues<CostumeCharacterType>().Where(t => (int)t >= 2).Order().ToList();
        // Rows listed in ascending type order give positions 0, 1, 2 … in that order.
        var records = new DataCosplayRecords();
        for (int i = 0; i < types.Count; i++)
            records.SetPriceAndIndex(types[i], new CosplayPrice(CosplayPrice.Type.Free, 0), i);
        OpenList();
        Assert.Equal(types, list.ordered.Select(c => c.characterType));

        // A record no row ever wrote keeps position 99: it goes last, the others close up in their order.
        var unlisted = types[5];
        DataCosplay.Get(unlisted).index = 99;
        for (int i = 6; i < types.Count; i++) DataCosplay.Get(types[i]).index = i - 1;
        host.Back();
        Assert.True(host.StepUntil(() => home.isShown, 2f, Dt), "back did not go home");
        OpenList();
        Assert.Equal(types.Where(t => t != unlisted).Append(unlisted), list.ordered.Select(c => c.characterType));
    }

    [Fact]
    public void An_advertisement_card_counts_earned_ads_across_visits_and_opens_on_the_last()
    {
        BootToHome();
        ServicesTour.EnsureAds();
        KorvelServiceSettings.CONFIG.simAdsRewardedDuration = 1f;
        var data = DataCosplay.Get(CostumeCharacterType.ShadowNinja);
        data.price = new CosplayPrice(CosplayPrice.Type.Reward, 3);
        OpenList();
        var card = list.Find(CostumeCharacterType.ShadowNinja)!;
        Assert.Equal("0/3", card._txtPrice!.text);
        Assert.True(card._objPriceAds!.activeSelf);

        var viewer = (ScriptedAdPresenter)((SimulatedMediationNetwork)((AdsMediation)KorvelAdsSdk.s_adsManager!).sdk).presenter;
        void WatchOne()
        {
            Assert.True(host.StepUntil(KorvelAdsSdk.IsRewardedReady, 10f, Dt), "no rewarded advertisement loaded");
            TapCard(CostumeCharacterType.ShadowNinja);
            Assert.True(viewer.isShowing, "the tap showed no advertisement");
            Assert.True(host.StepUntil(() => !viewer.isShowing, 10f, Dt));
            host.Step(0.4f, Dt);
        }
        for (int k = 1; k <= 2; k++)
        {
            WatchOne();
            Assert.Equal(k, data.unlockProgress);
            Assert.True(card.isLocked);
            Assert.Equal($"{k}/3", card._txtPrice.text);
            Assert.Equal(0, UIPopupBehaviour.popupCount);
        }

        // The back key goes home; the progress waits for the next visit.
        host.Back();
        Assert.True(host.StepUntil(() => home.isShown, 2f, Dt), "back did not go home");
        Assert.False(list.isShown);
        Assert.True(GameManager.isHome);
        OpenList();
        Assert.Equal("2/3", card._txtPrice.text);

        // The third opens it: the preview celebrates, and closing it plays the cosplay.
        WatchOne();
        Assert.False(card.isLocked);
        Assert.False(card._objPrice!.activeSelf);
        var preview = UIPopupBehaviour.top?.GetComponent<CosplaySelectionUnlockPreview>() ?? throw new Xunit.Sdk.XunitException("no unlock preview");
        host.Tap(preview.node.FindDeep("BtnOk")!);
        Assert.True(host.StepUntil(() => dressUp.isShown, 5f, Dt), "the dress-up screen never showed");
        Assert.True(GameManager.isCosplay);
        Assert.Equal(CostumeCharacterType.ShadowNinja, GameManager.cosplayCharacter!.type);
    }
}
