using Engine;
using Game.Screens;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>The dress-up screen in the real game scene, played from home by injected taps and keys.</summary>
public sealed class DressUpFlowTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");
    CostumeChoice screen => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    CostumeChoiceItemManager grid => screen.GetComponent<CostumeChoiceItemManager>()!;
    CostumeChoiceTab tabs => screen.GetComponent<CostumeChoiceTab>()!;
    CostumeChoiceUnlock lockPanel => screen.GetComponent<CostumeChoiceUnlock>()!;
    Character character => grid.character!;
    ScriptedAdPresenter viewer => (ScriptedAdPresenter)((SimulatedMediationNetwork)((AdsMediation)KorvelAdsSdk.s_adsManager!).sdk).presenter;

    const string Top = "Canvas/Screens/DressUp/Group/TopBar/";

    /// <summary>Boots with advertising on the simulated network (rewarded ones short) and steps to home.</summary>
    void BootToHome()
    {
        GameBoot.Boot();
        ServicesTour.EnsureAds();
        KorvelServiceSettings.CONFIG.simAdsRewardedDuration = 2f;
        Assert.True(DressUpTour.ApplyShippedPrices() > 0);
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.5f);
        Assert.True(KorvelAdsSdk.IsRewardedReady());
    }

    /// <summary>Lets what a tap started finish as a player would: closes a preview popup, sits out an advertisement.</summary>
    void Settle()
    {
        host.Step(0.4f);
        for (int guard = 0; guard < 10; guard++)
        {
            if (viewer.isShowing) { Assert.True(host.StepUntil(() => !viewer.isShowing, 20f)); host.Step(0.4f); continue; }
            if (UIPopupBehaviour.top is { } popup && popup.node.FindDeep("BtnClose") is { } close && popup.isClosable)
            {
                host.Tap(close);
                host.Step(0.5f);
                continue;
            }
            if (UIPopupBehaviour.popupCount > 0) { host.Step(0.3f); continue; }
            return;
        }
    }

    /// <summary>Scrolls as a player would until the whole of <paramref name="target"/> shows in the scroll view.</summary>
    void Reveal(ScrollRect scroll, Node target)
    {
        bool Shown()
        {
            var view = scroll.viewRect.worldRect;
            var r = target.rectTransform!.worldRect;
            return r.xMin >= view.xMin - 1 && r.xMax <= view.xMax + 1 && r.yMin >= view.yMin - 1 && r.yMax <= view.yMax + 1;
        }
        int axis = scroll.horizontal ? 0 : 1;
        for (int i = 0; i <= 50 && !Shown(); i++)
        {
            scroll.StopMovement();
            scroll.SetNormalizedPosition(axis == 0 ? i / 50f : 1f - i / 50f, axis);
            host.Frame();
        }
        Assert.True(Shown(), $"{target.name} cannot be scrolled into view");
    }

    void OpenTab(CostumeType type)
    {
        var tab = tabs.Find(type) ?? throw new Xunit.Sdk.XunitException($"no tab {type}");
        Assert.True(tab.node.activeInHierarchy, $"tab {type} is hidden");
        Reveal(tabs._scrollRect!, tab.node);
        host.Tap(tab.node);
        Settle();
        Assert.True(tab.isActive);
    }

    /// <summary>The cells of the open tab in grid order, as the player sees them.</summary>
    List<CostumeChoiceItem> Cells(CostumeType type) =>
        grid._items.Where(i => i.costume!.type == type && i.node.activeInHierarchy).ToList();

    ScrollRect gridScroll => screen.GetComponent<CostumeChoiceScrollRect>()!._itemScrollRect!;

    /// <summary>A player who wants an advertisement waits until the network has one.</summary>
    void AwaitRewarded() => Assert.True(host.StepUntil(KorvelAdsSdk.IsRewardedReady, 10f), "no rewarded advertisement loaded");

    void Tap(CostumeChoiceItem cell)
    {
        if (!cell.costume!.isUnlocked && cell.costume.price.type == CostumePrice.Type.Reward) AwaitRewarded();
        Reveal(gridScroll, cell.node);
        host.Tap(cell.node);
        Settle();
    }

    [Fact]
    public void Wardrobe_dresses_every_tab_unlocks_by_advertisement_shuffles_until_an_ad_resets_and_goes_home()
    {
        BootToHome();
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnWardrobe"));
        Assert.True(GameManager.isArchive);
        Assert.Equal(DataArchive.count, DataArchive.index);
        // The screen waits behind the loading screen.
        host.Frame();
        Assert.False(screen.isShown);
        Assert.True(host.StepUntil(() => screen.isShown, 4f));
        host.Step(0.5f);
        Assert.False(home.isShown);

        // Tab icons are painted after the build, and every one is there once the screen opens.
        Assert.All(tabs.items, t => Assert.NotNull(t._imgIcon!.sprite));
        Assert.True(screen.GetComponent<CostumeChoiceTabIcons>()!.isDone);

        // The visit opens on the first tab, and the avatar maker shows the background tabs too.
        Assert.True(tabs.Find(CostumeType.BodyColor)!.isActive, string.Join(",", tabs.items.Where(t => t.isActive).Select(t => t.costumeType)) + " / " + tabs.items.Count);
        Assert.True(tabs.Find(CostumeType.Background)!.node.activeInHierarchy);
        var scaler = screen.GetComponent<CostumeChoiceCharacterScaler>()!;

        foreach (var tab in tabs.items)
        {
            CostumeType type = tab.costumeType;
            OpenTab(type);
            Assert.Equal(CostumeTypeHelper.IsUpperBody(type), scaler.isUpperBody);
            var cells = Cells(type);
            Assert.Equal(CostumeManager.GetCostumesByType(type).Count, cells.Count);
            Assert.All(cells, c => Assert.True(c.pictureMade));
            // Slots other than the body colour, hair and face start their grid with the empty-slot button.
            var none = grid.FindNone(type);
            bool hasNone = type is not (CostumeType.BodyColor or CostumeType.Hair or CostumeType.Eyes or CostumeType.Cheekbone or CostumeType.Mouth);
            Assert.Equal(hasNone, none != null && none.node.activeInHierarchy);
            // Badges tell the price: none once free or unlocked, in the avatar maker every price is an advertisement.
            Assert.All(cells, c =>
            {
                Assert.Equal(!c.costume!.isUnlocked, c._objUnlockAd!.activeSelf);
                Assert.False(c._objUnlockCoin!.activeSelf);
            });

            // A free item where there is one; otherwise a rewarded one, watched to the end.
            var pick = cells.FirstOrDefault(c => c.costume!.isUnlocked && !c.costume.isDefault && !c.isSelected)
                ?? cells.FirstOrDefault(c => !c.costume!.isUnlocked);
            Assert.NotNull(pick);
            Tap(pick!);
            Assert.True(pick!.costume!.isUnlocked);
            Assert.Same(pick!.costume, character.skin.GetCostume(type));
            Assert.True(pick.isSelected);
            Assert.Single(Cells(type), c => c.isSelected);
            if (none != null) Assert.False(none.isSelected);
        }
        // Every tab dressed, and no two items that exclude each other stayed on together.
        var worn = character.skin.costumeDict.Where(kv => kv.Value.IsValid()).Select(kv => kv.Key).ToList();
        Assert.DoesNotContain(worn, a => worn.Any(b => OutfitRules.IsExcludedPair(a, b)));
        Assert.Contains(CostumeType.Pants, worn); // the last garment tab wins over the skirt and the dress
        Assert.DoesNotContain(CostumeType.Dress, worn);

        // A rewarded item: the advertisement starts at once, is watched, and the item is the player's for good.
        OpenTab(CostumeType.Hat);
        var locked = Cells(CostumeType.Hat).First(c => !c.costume!.isUnlocked);
        AwaitRewarded();
        int shown = viewer.shownCount;
        Reveal(gridScroll, locked.node);
        host.Tap(locked.node);
        Assert.Same(locked.costume, character.skin.GetCostume(CostumeType.Hat));
        Assert.True(viewer.isShowing);
        Assert.Equal(AdFormat.Rewarded, viewer.lastRequest!.format);
        Assert.True(host.StepUntil(() => !viewer.isShowing, 5f));
        host.Step(0.2f);
        Assert.True(DataCostume.Get(locked.costume!.skin).isUnlocked);
        // The badge goes only when the preview is closed.
        Assert.NotNull(lockPanel.preview);
        Assert.True(locked._objUnlockAd!.activeSelf);
        Settle();
        Assert.False(locked._objUnlockAd!.activeSelf);
        Assert.Same(locked.costume, character.skin.GetCostume(CostumeType.Hat));
        Assert.Equal(shown + 1, viewer.shownCount);

        // Shuffle: three free uses, each a new outfit of unlocked items only; then it asks for an advertisement.
        var shuffle = Find(Top + "BtnShuffle").GetComponent<CostumeChoiceButtonCharacterShuffle>()!;
        Assert.Equal(3, DataResources.costumeChoiceShuffle.value);
        for (int left = 2; left >= 0; left--)
        {
            int ads = viewer.shownCount;
            host.Tap(shuffle.node);
            Settle();
            Assert.Equal(left, DataResources.costumeChoiceShuffle.value);
            Assert.Equal(ads, viewer.shownCount);
            Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), shuffle._txtCount!.text);
            Assert.All(character.skin.costumeDict.Values.Where(c => c.IsValid()), c => Assert.True(c!.isUnlocked));
            Assert.True(tabs.Find(CostumeType.BodyColor)!.isActive);
        }
        Assert.True(shuffle._objAds!.activeSelf);
        Assert.False(shuffle._objCount!.activeSelf);
        AwaitRewarded();
        int before = viewer.shownCount;
        host.Tap(shuffle.node);
        Assert.True(viewer.isShowing);
        Assert.Equal(before + 1, viewer.shownCount);
        Settle();
        Assert.Equal(0, DataResources.costumeChoiceShuffle.value);

        // Reset asks first, the look not being the basic one; No keeps it and spends nothing.
        host.Tap(Find(Top + "BtnReset"));
        host.Step(0.4f);
        var question = host.FindComponent<Confirm>()!;
        Assert.Equal("Start again from the basic look?", question.content.text);
        host.Tap(question.no);
        host.Step(0.5f);
        Assert.Equal(5, DataResources.costumeChoiceReset.value);
        Assert.NotNull(character.skin.GetCostume(CostumeType.Hat));
        // Yes: one use spent, the base outfit back on.
        host.Tap(Find(Top + "BtnReset"));
        host.Step(0.4f);
        host.Tap(host.FindComponent<Confirm>()!.yes);
        Settle();
        Assert.Equal(4, DataResources.costumeChoiceReset.value);
        foreach (var item in CostumeManager.GetCharacter(CostumeCharacterType.Default)!.costumes)
        {
            // The replay empties slots whose default entry is worn, except hair and the face.
            var expected = OutfitRules.CanBeEmptied(item.type) ? null : item;
            Assert.Same(expected, character.skin.GetCostume(item.type));
        }
        Assert.Null(character.skin.GetCostume(CostumeType.Hat));

        // The reset wears what this new outfit started from, so there is nothing to lose: back goes home through
        // the loading screen without asking.
        host.Back();
        host.Frame();
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.True(host.StepUntil(() => home.isShown, 5f));
        host.Step(0.5f);
        Assert.True(GameManager.isHome);
        Assert.False(screen.isShown);
        Assert.Equal(0, DataArchive.count);
        // Nothing was kept, so home wears the base outfit.
        var homeCharacter = home.GetComponent<HomeCharacter>()!._character!;
        Assert.NotSame(character, homeCharacter);
        Assert.Equal(HomeCharacter.BaseOutfit().OrderBy(kv => kv.Key).Select(kv => kv.Value!.skin),
            homeCharacter.skin.costumeDict.Where(kv => kv.Value.IsValid()).OrderBy(kv => kv.Key).Select(kv => kv.Value!.skin));
    }

    [Fact]
    public void A_cell_holds_a_soft_place_until_its_picture_is_painted_then_fades_it_in_and_idle_frames_paint_the_next_tabs_ahead()
    {
        BootToHome();
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnWardrobe"));
        Assert.True(host.StepUntil(() => screen.isShown, 4f));
        host.Step(0.5f);

        // A tab opened by code within a frame: its cells ask for their pictures and show the placeholder meanwhile.
        Costume first = CostumeManager.GetCostumesByType(CostumeType.Shoes)[0];
        Assert.False(ItemThumbnails.TryGetMade(first, out _));
        StaticBus<EventCostumeChoiceTabItem>.Post(new EventCostumeChoiceTabItem(CostumeType.Shoes));
        var cell = grid.Find(first)!;
        Assert.False(cell.pictureMade);
        Assert.Same(DressUpArt.Halo(), cell._imgPicture!.sprite);
        Assert.True(cell._objRender!.activeSelf);

        host.Frame();
        Assert.True(cell.pictureMade);
        Assert.Same(ItemThumbnails.Get(first), cell._imgPicture.sprite);
        Assert.True(cell._imgPicture.color.a < 0.5f, $"alpha {cell._imgPicture.color.a} right after the picture arrived");
        host.Step(0.4f);
        Assert.Equal(1f, cell._imgPicture.color.a, 3);

        // Idle frames paint the first rows of tabs not visited yet, and nothing past them.
        var socks = CostumeManager.GetCostumesByType(CostumeType.Socks);
        Assert.True(socks.Count > 12, "the test needs a tab longer than the painted-ahead rows");
        Assert.DoesNotContain(socks, c => ItemThumbnails.TryGetMade(c, out _));
        try
        {
            CostumeChoiceItemManager.s_prefetch = true;
            Assert.True(host.StepUntil(() => socks.Take(12).All(c => ItemThumbnails.TryGetMade(c, out _)), 30f));
        }
        finally { CostumeChoiceItemManager.s_prefetch = null; }
        Assert.DoesNotContain(socks.Skip(12), c => ItemThumbnails.TryGetMade(c, out _));
    }

    [Fact]
    public void A_kept_outfit_with_a_dress_over_shirt_and_pants_replays_as_the_dress_alone_on_the_first_tab()
    {
        BootToHome();
        Costume Free(CostumeType type) => CostumeManager.GetCostumesByType(type).First(c => c.isUnlocked && !c.isDefault);
        Costume dress = Free(CostumeType.Dress), shirt = Free(CostumeType.Shirt), pants = Free(CostumeType.Pants);
        Costume peach = Free(CostumeType.BodyColor), hair = Free(CostumeType.Hair);
        var face = CostumeManager.GetCharacter(CostumeCharacterType.Default)!.costumes
            .Where(c => c.type is CostumeType.Eyes or CostumeType.Cheekbone or CostumeType.Mouth).Select(c => c.skin);
        // A stored list can hold what the rules never let be worn together.
        DataArchive.Set(new ArchiveData { costumes = [peach.skin, hair.skin, shirt.skin, pants.skin, dress.skin, .. face] }, 0);

        // A first visit leaves the grid and the tab bar scrolled away from their starts.
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnWardrobe"));
        Assert.True(host.StepUntil(() => screen.isShown, 4f));
        host.Step(0.5f);
        OpenTab(CostumeType.Hair);
        var tabScroll = screen.GetComponent<CostumeChoiceScrollRect>()!._tabScrollRect!;
        gridScroll.SetNormalizedPosition(0f, 1);
        tabScroll.SetNormalizedPosition(1f, 0);
        host.Frame();
        Assert.True(gridScroll.verticalNormalizedPosition < 0.5f);
        Assert.True(tabScroll.horizontalNormalizedPosition > 0.5f);
        // Only scrolled, nothing changed: back leaves without a question.
        host.Back();
        host.Frame();
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.True(host.StepUntil(() => home.isShown, 5f));

        // Reopened the way the archive's edit reopens a kept outfit.
        GameManager.PlayArchive();
        DataArchive.index = 0;
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
        Assert.True(host.StepUntil(() => screen.isShown, 4f));
        host.Step(0.5f);
        Assert.Same(dress, character.skin.GetCostume(CostumeType.Dress));
        Assert.Null(character.skin.GetCostume(CostumeType.Shirt));
        Assert.Null(character.skin.GetCostume(CostumeType.Pants));
        // The replay ends on the first tab with both bars back at their starts.
        Assert.Equal([CostumeType.BodyColor], tabs.items.Where(t => t.isActive).Select(t => t.costumeType));
        Assert.Equal(1f, gridScroll.verticalNormalizedPosition, 2);
        Assert.Equal(0f, tabScroll.horizontalNormalizedPosition, 2);

        // The grid agrees: the dress chosen; shirt and pants show their empty choice (and default entry), not the stored item.
        OpenTab(CostumeType.Dress);
        Assert.Equal([dress], Cells(CostumeType.Dress).Where(c => c.isSelected).Select(c => c.costume));
        Assert.False(grid.FindNone(CostumeType.Dress)!.isSelected);
        foreach (var type in new[] { CostumeType.Shirt, CostumeType.Pants })
        {
            OpenTab(type);
            Assert.True(grid.FindNone(type)!.isSelected, $"{type} does not show as empty");
            Assert.All(Cells(type), c => Assert.Equal(c.costume!.isDefault, c.isSelected));
        }

        // The worn hair tapped again stays on and chosen.
        OpenTab(CostumeType.Hair);
        var hairCell = grid.Find(hair)!;
        Assert.True(hairCell.isSelected);
        Tap(hairCell);
        Assert.Same(hair, character.skin.GetCostume(CostumeType.Hair));
        Assert.Equal([hair], Cells(CostumeType.Hair).Where(c => c.isSelected).Select(c => c.costume));

        // The worn body colour tapped again comes off, and the default entry stands for the bare body.
        OpenTab(CostumeType.BodyColor);
        var peachCell = grid.Find(peach)!;
        Assert.True(peachCell.isSelected);
        Tap(peachCell);
        Assert.Null(character.skin.GetCostume(CostumeType.BodyColor));
        Assert.Equal(Cells(CostumeType.BodyColor).Where(c => c.costume!.isDefault).Select(c => c.costume),
            Cells(CostumeType.BodyColor).Where(c => c.isSelected).Select(c => c.costume));
        Assert.Single(Cells(CostumeType.BodyColor), c => c.isSelected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_due_interstitial_follows_a_tab_or_item_tap_and_never_holds_back_what_was_tapped(bool preview)
    {
        BootToHome();
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnWardrobe"));
        Assert.True(host.StepUntil(() => screen.isShown, 4f));
        host.Step(0.5f);
        var ads = new Game.Tests.Services.FakeAds();
        KorvelAdsSdk.s_adsManager = ads;
        RemoteConfig.CONFIG.costumeChoiceTabAdPopup = preview;
        RemoteConfig.CONFIG.costumeChoiceItemAdPopup = preview;
        void Due()
        {
            KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - 5000;
            KorvelAdsSdk.s_lastTimeShowInter = Time.realtimeSinceStartup - 1000;
        }
        // With the setting on, the preview comes first and the interstitial when it closes; off, the interstitial at once.
        void Expect(int shownBefore, string previewPart)
        {
            if (preview)
            {
                var top = UIPopupBehaviour.top ?? throw new Xunit.Sdk.XunitException("no preview popup");
                Assert.Contains(previewPart, top.node.name);
                Assert.Equal(shownBefore, ads.interstitials);
                host.Step(0.5f);
                host.Tap(top.node.FindDeep("BtnClose")!);
                Assert.True(host.StepUntil(() => UIPopupBehaviour.popupCount == 0, 2f));
            }
            else
                Assert.Equal(0, UIPopupBehaviour.popupCount);
            Assert.Equal(shownBefore + 1, ads.interstitials);
        }

        var hatTab = tabs.Find(CostumeType.Hat)!;
        Reveal(tabs._scrollRect!, hatTab.node);
        Due();
        host.Tap(hatTab.node);
        Assert.True(hatTab.isActive, "the tab waited for the advertisement");
        Expect(0, "TabPreview");

        var cell = Cells(CostumeType.Hat).First(c => c.costume!.isUnlocked && !c.costume.isDefault && !c.isSelected);
        Reveal(gridScroll, cell.node);
        Due();
        host.Tap(cell.node);
        Assert.Same(cell.costume, character.skin.GetCostume(CostumeType.Hat));
        Assert.True(cell.isSelected);
        Expect(1, "ItemPreview");

        // Taking the worn item off asks for nothing.
        Due();
        host.Tap(cell.node);
        Assert.Null(character.skin.GetCostume(CostumeType.Hat));
        Assert.Equal(0, UIPopupBehaviour.popupCount);
        Assert.Equal(2, ads.interstitials);
    }

    [Fact]
    public void A_duel_hides_the_background_tabs_and_a_coin_item_is_paid_for_with_coins_falling_or_an_advertisement()
    {
        BootToHome();
        DataResources.Add(ResourceType.Coin, 300);
        host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnPK"));
        Assert.True(GameManager.isPK);
        Assert.True(host.StepUntil(() => screen.isShown, 4f));
        host.Step(0.5f);
        foreach (CostumeType type in DressUpBuilder.ArchiveOnly)
            Assert.False(tabs.Find(type)!.node.activeInHierarchy);
        Assert.Equal(tabs._items.Count(t => t.node.activeSelf) - 1, tabs._seperators.Count(s => s.activeSelf));
        Assert.Equal(tabs._items.Count - DressUpBuilder.ArchiveOnly.Length, tabs._items.Count(t => t.node.activeSelf));
        Assert.True(HeadlessHost.IsVisible(Find("Canvas/Screens/DressUp/Group/ModeButtons/PK/BtnPK")));
        Assert.False(HeadlessHost.IsVisible(Find("Canvas/Screens/DressUp/Group/ModeButtons/Archive/BtnPhoto")));

        OpenTab(CostumeType.Dress);
        var cell = Cells(CostumeType.Dress).First(c => !c.costume!.isUnlocked && c.costume.price.type == CostumePrice.Type.Gem);
        int price = cell.costume!.price.value;
        Assert.True(cell._objUnlockCoin!.activeSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), cell._txtPrice!.text);
        Tap(cell);
        // Worn at once; the panel takes the grid's place and greys the other buttons.
        Assert.Same(cell.costume, character.skin.GetCostume(CostumeType.Dress));
        Assert.True(lockPanel.isShown);
        Assert.False(lockPanel._objScrollRect!.activeSelf);
        Assert.True(lockPanel._btnGem!.node.activeSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), lockPanel._txtGem!.text);
        Assert.False(Find(Top + "BtnShuffle").GetComponent<Button>()!.interactable);

        var counter = Find(Top + "ResourceBarCoin").GetComponent<ResourceBar>()!;
        host.Tap(lockPanel._btnGem.node);
        Assert.Equal(300 - price, DataResources.coin.value);
        Assert.True(DataCostume.Get(cell.costume.skin).isUnlocked);
        Assert.False(lockPanel.isShown);
        Assert.True(lockPanel._objScrollRect.activeSelf);
        Assert.True(Find(Top + "BtnShuffle").GetComponent<Button>()!.interactable);
        // The counter falls to the new balance rather than jumping.
        host.Step(0.2f);
        Assert.NotNull(counter.tween);
        Assert.InRange(int.Parse(counter._txtCount!.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture), 300 - price + 1, 299);
        host.Step(1f);
        Assert.Equal(ResourceBar.Format(300 - price), counter._txtCount.text);
        Assert.True(cell._objUnlockCoin.activeSelf); // until the preview closes
        Settle();
        Assert.False(cell._objUnlockCoin.activeSelf);
        Assert.Same(cell.costume, character.skin.GetCostume(CostumeType.Dress));

        // Back on the lock panel gives the item back; back again asks to leave.
        var other = Cells(CostumeType.Dress).First(c => !c.costume!.isUnlocked && c.costume.price.type == CostumePrice.Type.Gem);
        Tap(other);
        Assert.True(lockPanel.isShown);
        host.Back();
        Settle();
        Assert.False(lockPanel.isShown);
        // The dress paid for a moment ago is what the slot goes back to.
        Assert.Same(cell.costume, character.skin.GetCostume(CostumeType.Dress));
        Assert.False(DataCostume.Get(other.costume!.skin).isUnlocked);
        Assert.Equal(300 - price, DataResources.coin.value);

        // A coin price may also be paid with an advertisement: both buttons show, one above the other.
        Tap(other);
        Assert.True(HeadlessHost.IsVisible(lockPanel._btnGem.node));
        Assert.True(HeadlessHost.IsVisible(lockPanel._btnAdReward!.node));
        Assert.True(lockPanel._btnAdReward.node.rectTransform!.anchoredPosition.Y + 60 <= lockPanel._btnGem.node.rectTransform!.anchoredPosition.Y - 60);
        AwaitRewarded();
        host.Tap(lockPanel._btnAdReward.node);
        Assert.True(host.StepUntil(() => !viewer.isShowing, 5f));
        Settle();
        Assert.True(DataCostume.Get(other.costume.skin).isUnlocked);
        Assert.Equal(300 - price, DataResources.coin.value);
        Assert.Same(other.costume, character.skin.GetCostume(CostumeType.Dress));
    }

    [Fact]
    public void Home_PK_dress_up_confirm_and_go_start_the_battle_with_the_confirmed_outfit()
    {
        BootToHome();
        int started = 0;
        Action<EventPKBattleStart> onStart = _ => started++;
        StaticBus<EventPKBattleStart>.Subscribe(onStart);
        try
        {
            host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnPK"));
            Assert.True(host.StepUntil(() => screen.isShown, 4f));
            host.Step(0.5f);
            // Shoes are one of the slots a duel needs; the base outfit has none. PK says so by name and opens
            // the shoes tab, glowing, instead of the confirm bar.
            OpenTab(CostumeType.Hair);
            host.Tap(Find("Canvas/Screens/DressUp/Group/ModeButtons/PK/BtnPK"));
            string notice = UINotificationText.current?._txtMain?.text ?? "";
            Assert.Contains(Localization.GetString("Slot", "shoes"), notice);
            Assert.DoesNotContain(Localization.GetString("Slot", "hair"), notice);
            var shoesTab = tabs.Find(CostumeType.Shoes)!;
            Assert.True(shoesTab.isActive);
            Assert.True(shoesTab.isGlowing);
            Assert.False(tabs.Find(CostumeType.Hair)!.isGlowing);
            host.Step(0.5f);
            Assert.False(HeadlessHost.IsVisible(Find("Canvas/Screens/DressUp/Group/ConfirmBar")));
            Assert.True(HeadlessHost.IsVisible(shoesTab.node));
            host.Step(4f);
            Assert.False(shoesTab.isGlowing);
            Assert.Equal(1f, shoesTab.node.localScale.X, 3);
            Tap(Cells(CostumeType.Shoes).First(c => c.costume!.isUnlocked));
            host.Tap(Find("Canvas/Screens/DressUp/Group/ModeButtons/PK/BtnPK"));
            host.Step(0.5f);
            Node bar = Find("Canvas/Screens/DressUp/Group/ConfirmBar");
            Assert.True(HeadlessHost.IsVisible(bar), "the confirm bar shows for a complete outfit");
            Assert.Equal(0, started);
            host.Tap(bar.FindDeep("BtnOK")!);
            Assert.True(host.StepUntil(() => host.FindComponent<Game.Screens.PK.PKBattleScreen>(true)?.isShown == true, 6f), "the battle screen never showed");
            Assert.Equal(1, started);
            // The battle is handed the dress-up character's own outfit map, as it was confirmed.
            var worn = character.skin.costumeDict.Values.Where(c => c.IsValid()).Select(c => c!.skin).Order().ToArray();
            var handed = GameManager.pkPlayerCostume!.Values.Where(c => c.IsValid()).Select(c => c!.skin).Order().ToArray();
            Assert.Equal(worn, handed);
            Assert.Equal(worn, DataPlayer.pkCostumes.Order().ToArray());
            Assert.Same(character.skin.costumeDict, GameManager.pkPlayerCostume);
        }
        finally { StaticBus<EventPKBattleStart>.Unsubscribe(onStart); }
    }
}
