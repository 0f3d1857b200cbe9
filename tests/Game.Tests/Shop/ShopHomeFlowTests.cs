/*
 * Boots the game to its real home screen and walks one long player journey: claim the shop's free
 * coins, reopen the shop from each counter's plus, then claim the first milestone. Steps build on
 * each other, since the coin balance from the shop is the base for the milestone's check. Taps go
 * through the host, and time is stepped between them so that popups, badges and counters can catch
 * up.
 */
using Engine;
using Game.Screens.Milestones;
using Game.Screens.Shops;
using Korvel.Framework;

namespace Game.Tests.Shop;

/// <summary>The shop and the milestone track reached from the real home screen's buttons, and back.</summary>
public sealed class ShopHomeFlowTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Searches from the current Home on each call and throws with the node's name, so a missing
    /// button is named in the failure.
    /// </summary>
    Node Home(string name) => host.FindComponent<Home>()!.node.FindDeep(name) ?? throw new Xunit.Sdk.XunitException("no " + name);

    void CloseTop()
    {
        // The count is read before the tap and the wait is for one fewer, not zero, so this also
        // works when popups are stacked.
        int open = UIPopupBehaviour.popupCount;
        host.Tap(UIPopupBehaviour.top!.node.FindDeep("BtnClose")!);
        Assert.True(host.StepUntil(() => UIPopupBehaviour.popupCount == open - 1, 2f));
        host.Step(0.2f);
    }

    [Fact]
    public void Home_buttons_open_the_shop_and_the_milestones_whose_rewards_reach_the_home_counters()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.4f);
        UIBadge Badge(string button) => Home(button).GetComponent<UIBadge>()!;
        // The first free coins wait for no one: the shop's badge says so, until they are taken.
        Assert.Equal("!", Badge("BtnShop")._txtCount!.text);
        Assert.True(Badge("BtnShop")._objBadge!.activeSelf);

        host.Tap(Home("BtnShop"));
        host.Step(0.5f);
        var shop = Objects.FindObjectOfType<ShopPopup>()!;
        Assert.NotNull(shop);
        Assert.Equal(3, shop.characters._skins.Length);
        Assert.All(shop.characters._skins, s => Assert.Contains(s.costumeDict.Values, c => c.IsValid()));
        host.Tap(shop.rewardCoin._btnClaim!);
        // Read straight after the tap with no frame between, so the coins must be paid at the
        // claim, not when their flight ends.
        int coins = DataResources.Balance(ResourceType.Coin);
        Assert.Equal(FactoryShop.coinRewardCounts[0], coins);
        CloseTop();
        host.Step(0.6f);
        Assert.False(Badge("BtnShop")._objBadge!.activeSelf);
        // The home counter counts up to the new balance once the coins have landed.
        var counter = Home("ResourceBarCoin").GetComponent<ResourceBar>()!;
        Assert.True(host.StepUntil(() => counter._txtCount!.text == coins.ToString("n0", System.Globalization.CultureInfo.CurrentCulture), 4f));

        // The plus on either counter opens the shop too; the top bar is away until the shop is gone.
        var topBar = host.FindComponent<UITop>()!.node;
        foreach (string bar in new[] { "ResourceBarCoin", "ResourceBarGem" })
        {
            host.Tap(Home(bar).FindDeep("Plus")!);
            host.Step(0.5f);
            Assert.NotNull(Objects.FindObjectOfType<ShopPopup>());
            Assert.False(topBar.activeInHierarchy, bar);
            Assert.True(host.FindComponent<Home>()!.isShown);
            CloseTop();
            Assert.Null(Objects.FindObjectOfType<ShopPopup>());
            Assert.True(topBar.activeInHierarchy, bar);
        }

        Assert.False(Badge("BtnMilestone")._objBadge!.activeSelf);
        // Exactly the first requirement counts as reached, so one milestone becomes claimable and
        // the second stays disabled.
        DataResources.point = FactoryMilestone.entries[0].pointRequire;
        host.Step(0.6f);
        Assert.Equal("1", Badge("BtnMilestone")._txtCount!.text);
        host.Tap(Home("BtnMilestone"));
        host.Step(0.5f);
        var track = Objects.FindObjectOfType<MilestonePopup>()!;
        // Milestones are enabled as the bar climbs past them, so the climb must end before the
        // first card is tapped.
        Assert.True(host.StepUntil(() => track._milestone!._progress!.tween == null, 3f));
        var first = track._milestone!._itemManager!.items[0];
        Assert.True(first.isClaimable);
        Assert.False(track._milestone._itemManager.items[1].isEnabled);
        host.Tap(first.button!);
        Assert.Equal(coins + FactoryMilestone.entries[0].coinReward, DataResources.Balance(ResourceType.Coin));
        Assert.True(first.config!.costumeCharacter!.costumes.All(c => c.isUnlocked));
        host.Step(0.5f);
        // Two closes are needed: the claim opened a character preview on top of the track.
        CloseTop();
        CloseTop();
        Assert.True(host.FindComponent<Home>()!.isShown);
        host.Step(0.6f);
        // The only reached milestone is now claimed, so the badge hides although the points are
        // unchanged.
        Assert.False(Badge("BtnMilestone")._objBadge!.activeSelf);
    }
}
