/*
 * Checks the shop's layout in wide and tall windows, starting from the real home screen.
 * OpenFromHome boots the game and taps its way to the popup, WideShape holds the rules a wide
 * layout must meet, and Places records exact positions so that a return to the tall window can be
 * compared with what was there before. Window must be called to change the shape, as it also runs
 * the frame in which the layout can react.
 */
using System.Numerics;
using Engine;
using Game.Screens.Shops;
using Korvel.Framework;
using static Game.Tests.UI.WideGeometry;

namespace Game.Tests.Shop;

/// <summary>The shop in a wide window, opened from home, and through a switch of the window's shape while open.</summary>
public sealed class WideShopTests : IDisposable
{
    /// <summary>
    /// Step length handed to the host's timed calls here: a wait of 0.4 seconds runs as 8 steps.
    /// </summary>
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    void Window(int w, int h) { host.Resize(w, h); host.Frame(); }

    ShopPopup OpenFromHome()
    {
        // Set before the boot, so that no interstitial comes between the home screen and the shop.
        UIHooks.showInterstitial = _ => { };
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
        host.Tap(Objects.FindNode("BtnShop") ?? throw new Xunit.Sdk.XunitException("no shop button"));
        host.Step(0.8f, Dt);
        return host.FindComponent<ShopPopup>() ?? throw new Xunit.Sdk.XunitException("the shop did not open");
    }

    static Node[] Blocks(ShopPopup shop) =>
        [shop.characters.node, shop.conveyor.node, shop.rewardCoin.node, shop.gemButton.node.parent!, shop.rewardCostume.node, .. shop.packs.Select(p => p.node)];

    static void WideShape(ShopPopup shop)
    {
        var card = shop.card;
        // The card must fit by being laid out anew, not by being scaled down.
        Assert.Equal(1f, card.localScale.X, 3);
        Inside(AboveBanner, card, card.Find("Ribbon")!);
        var view = Of(shop.scroll.node);
        var blocks = Blocks(shop);
        Apart(blocks);
        // Only left and right edges are checked, because the list scrolls vertically and blocks
        // may well reach past its top or bottom.
        foreach (var b in blocks)
            Assert.True(Of(b).xMin >= view.xMin && Of(b).xMax <= view.xMax, $"'{b.name}' at {Of(b)} sticks out of the list {view}");
        // The stage at the left, the free gifts beside it, and the six packs in one row under both.
        Assert.True(Of(shop.characters.node).xMax < Of(shop.rewardCoin.node).xMin, "the free coins are not beside the stage");
        // Y grows upwards, so a larger yMin means standing higher.
        Assert.True(Of(shop.rewardCoin.node).yMin > Of(shop.conveyor.node).yMin, "the free coins are not in the top rows");
        // Rounding the centres absorbs tiny float differences; one distinct value left means that
        // the packs share a row.
        Assert.Single(shop.packs.Select(p => MathF.Round(Of(p.node).center.Y)).Distinct());
        // The top of the highest pack has to lie below the bottom of the costume card.
        Assert.True(shop.packs.Max(p => Of(p.node).yMax) < Of(shop.rewardCostume.node).yMin, "the packs are not under the offers");
    }

    [Fact]
    public void In_a_wide_window_the_offers_stand_in_two_columns_over_one_row_of_packs_and_take_taps_where_they_are()
    {
        Window(1280, 720);
        var shop = OpenFromHome();
        WideShape(shop);
        var card = shop.card;
        Apart(shop.coinCounter.node, shop.gemCounter.node, card.Find("Ribbon")!, shop.scroll.node);
        Assert.Equal(48f, shop.packs[0]._txtCount!.fontSize);

        // The balance after a real boot need not be zero, so the gain is measured. The tap comes
        // without scrolling first, which also shows that the button is in reach as the shop opens.
        int before = DataResources.Balance(ResourceType.Coin);
        host.Tap(shop.rewardCoin._btnClaim!);
        Assert.Equal(before + FactoryShop.coinRewardCounts[0], DataResources.Balance(ResourceType.Coin));
        // The list still scrolls to its last row in the shorter card.
        var scroll = shop.scroll;
        scroll.verticalNormalizedPosition = 0;
        host.Step(0.2f, Dt);
        Assert.True(HeadlessHost.IsVisible(shop.packs[^1]._resourceButton!.node), "the last pack's price cannot be scrolled to");
    }

    [Fact]
    public void Switching_the_window_while_the_shop_is_open_keeps_it_open_and_scrolled_and_brings_the_tall_layout_back_exactly()
    {
        var shop = OpenFromHome();
        var scroll = shop.scroll;
        var centre = Of(scroll.node).center;
        host.Drag(centre, centre + new Vector2(0, 400), 12);
        // A released drag leaves the list gliding. Its offset is of use for later comparison only
        // once it is at rest.
        Assert.True(host.StepUntil(() => scroll.velocity.Length() < 0.01f, 20f, Dt), "the list never came to rest");
        float scrolled = scroll.content!.anchoredPosition.Y;
        // Guards the checks below: with a list still near its top, keeping the scroll position
        // would prove nothing.
        Assert.True(scrolled > 100, $"the drag scrolled only {scrolled}");
        var card = shop.card;
        // Records the children of both the list and the card in the tall layout, as the shape to
        // be restored.
        var placed = Places(shop.scroll.content!.node, card);
        float tallContent = scroll.content.sizeDelta.Y;

        Window(1280, 720);
        host.Step(0.3f, Dt);
        Assert.Same(shop, host.FindComponent<ShopPopup>());
        Assert.False(shop.closing);
        WideShape(shop);
        // The wide list has another height, so the offset need not be the same; it just must not
        // fall back to the top.
        Assert.True(scroll.content.anchoredPosition.Y > 50, "the list went back to its top");

        Window(540, 960);
        host.Step(0.3f, Dt);
        // Anchors, positions and sizes must return without any drift, while the scroll offset may
        // differ by rounding.
        Assert.Equal(placed, Places(shop.scroll.content!.node, card));
        Assert.Equal(tallContent, scroll.content.sizeDelta.Y);
        Assert.Equal(scrolled, scroll.content.anchoredPosition.Y, 1);

        // From the end of the wide list to the end of the tall one, where it cannot scroll as far, and back.
        Window(1280, 720);
        scroll.verticalNormalizedPosition = 0;
        host.Step(0.2f, Dt);
        // The tall list has to stop short of this offset, yet going back to the wide window must
        // bring it back. Storing the shortened value as the new position would break that.
        float end = scroll.content.anchoredPosition.Y;
        Window(540, 960);
        host.Step(0.3f, Dt);
        Assert.True(HeadlessHost.IsVisible(shop.packs[^1]._resourceButton!.node), "the tall list is not at its end");
        Window(1280, 720);
        host.Step(0.3f, Dt);
        Assert.Equal(end, scroll.content.anchoredPosition.Y, 1);
    }

    /// <summary>Where the children of the given nodes stand.</summary>
    static (string, Vector2, Vector2, Vector2, Vector2)[] Places(params Node[] parents) =>
        parents.SelectMany(p => p.children).Select(static c => c.rectTransform!)
            .Select(static r => (r.node.name, r.anchorMin, r.anchorMax, r.anchoredPosition, r.sizeDelta)).ToArray();
}
