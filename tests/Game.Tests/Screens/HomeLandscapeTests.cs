/*
 * Boots the game without a window, sizes that window and measures where nodes land on the canvas.
 * A 1280 by 720 window gives the wide layout on a 1920 by 1080 canvas, so one window pixel is 1.5
 * canvas units; 540 by 960 gives the tall one. Resizing before the boot checks screens that start
 * wide, and resizing afterwards checks the live switch, which has to keep popups, outfit and coins
 * in flight in order. Time moves only through Step, StepUntil and Frame, so each change needs one
 * of them before it is measured.
 */
using System.Numerics;
using Engine;
using Game.Screens;
using Korvel.Framework;

namespace Game.Tests.Screens;

/// <summary>The opening screens and home in a wide window, and a live switch between the two arrangements.</summary>
public sealed class HomeLandscapeTests : IDisposable
{
    const string Group = "Canvas/Screens/Home/Group/";
    static readonly Rect WideCanvas = new(0, 0, 1920, 1080);
    /// <summary>The bottom strip the banner takes.</summary>
    const float BannerTop = 120;

    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Throws with the path in the message, so a renamed or moved node fails by name and not as a
    /// null reference further on.
    /// </summary>
    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        host.Step(0.4f);
    }

    /// <summary>What a part covers on screen: its own rectangle and every shown rectangle under it (icons and labels stick out).</summary>
    static Rect Footprint(Node n)
    {
        // Starts from the node's own rectangle and widens it edge by edge: a button from x 100 to
        // 200 with a label from 180 to 230 covers 100 to 230.
        var r = n.rectTransform!.worldRect;
        foreach (var rt in n.GetComponentsInChildren<RectTransform>())
        {
            // Hidden parts cover nothing, and a rectangle without area would still pull the edges
            // out to wherever it sits.
            if (!rt.node.activeInHierarchy || rt.rect.width <= 0 || rt.rect.height <= 0) continue;
            var w = rt.worldRect;
            r = Rect.MinMax(MathF.Min(r.xMin, w.xMin), MathF.Min(r.yMin, w.yMin), MathF.Max(r.xMax, w.xMax), MathF.Max(r.yMax, w.yMax));
        }
        return r;
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: with the edge at 1920, a part ending at
    /// 1920.4 is inside and one ending at 1920.6 is not.
    /// </summary>
    static bool Inside(Rect outer, Rect r) => r.xMin >= outer.xMin - 0.5f && r.yMin >= outer.yMin - 0.5f && r.xMax <= outer.xMax + 0.5f && r.yMax <= outer.yMax + 0.5f;

    // Touching edges (the counters' pills sit 2 units apart) are not an overlap.
    static bool Overlap(Rect a, Rect b) => a.Intersect(b) is { width: > 0.5f, height: > 0.5f };

    [Fact]
    public void A_wide_window_shows_splash_loading_and_home_laid_side_by_side_within_the_canvas()
    {
        // Comes before the boot, so splash, loading and home are first shown wide and not switched
        // over later.
        host.Resize(1280, 720);
        GameBoot.Boot();
        host.Frame();
        Assert.Equal(Arrangement.Landscape, Arrangements.current);
        foreach (var part in new[] { "Logo", "Title", "Dots" })
            Assert.True(Inside(WideCanvas, Footprint(Find("Canvas/Splash/" + part))), $"splash {part} leaves the screen");

        Assert.True(host.StepUntil(() => host.FindComponent<Loading>()?.group.node.activeInHierarchy == true, 5f));
        host.Frame();
        var loading = host.FindComponent<Loading>()!;
        // A title is its box with two texts in it.
        var column = new[] { loading.logo.node, loading.title.node.parent!, loading.track, loading.caption.node.parent! }.Select(Footprint).ToList();
        var characters = loading.characters.Select(c => c.rectTransform!.worldRect).ToList();
        // Assert.All passes on an empty list, so without this count the checks against the
        // characters could succeed with nobody on screen.
        Assert.Equal(2, characters.Count);
        Assert.All(column.Concat(characters), r => Assert.True(Inside(WideCanvas, r), $"a loading part at {r} leaves the screen"));
        // The logo, title and bar make a column beside the characters, clear of them.
        Assert.All(column, c => Assert.All(characters, ch => Assert.True(c.xMax <= ch.xMin, $"{c} runs into a character at {ch}")));

        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f));
        host.Step(0.4f);
        string top = Group + "TopBar/";
        var bar = new[] { "Avatar", "NameTag", "ResourceBarCoin", "ResourceBarGem", "ResourceBarPoint", "BtnSettings" }
            .ToDictionary(p => p, p => Footprint(Find(top + p)));
        // Takes whatever children the group has, so a button added there is measured too; two with
        // the same name would make ToDictionary throw.
        var meta = Find(Group + "MetaButtons").children.ToDictionary(b => b.name, Footprint);
        var modes = new[] { "BtnPK", "BtnCosplay", "BtnWardrobe" }.ToDictionary(p => p, p => Footprint(Find(Group + "ModeButtons/" + p)));
        // The button's own rectangle, not its footprint: parts that stick out of it are left out
        // of the overlap and size checks below.
        var character = Find(Group + "Stage/Character/CharacterButton").rectTransform!.worldRect;

        var all = bar.Concat(meta).Concat(modes).Append(new("Character", character)).ToList();
        foreach (var (name, r) in all) Assert.True(Inside(WideCanvas, r), $"{name} at {r} leaves the screen");
        // Starting j after i compares each pair once and no part with itself; the ten parts
        // besides the meta buttons alone make 45 pairs.
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(Overlap(all[i].Value, all[j].Value), $"{all[i].Key} {all[i].Value} overlaps {all[j].Key} {all[j].Value}");

        // The bar along the top: the profile at the left end, the counters and the gear at the right.
        Assert.All(bar.Values, r => Assert.True(r.yMin > WideCanvas.height - 260, $"a top bar part hangs down to {r.yMin}"));
        // In canvas units of 1920 across: the name tag ends within the left 500, and the gear
        // reaches into the last 100 on the right.
        Assert.True(bar["NameTag"].xMax < 500 && bar["BtnSettings"].xMax > 1820);
        // The character stands large, left of the middle; the meta buttons in columns to her left, the modes to her right.
        Assert.InRange(character.height, 800, 960);
        Assert.True(character.center.X < WideCanvas.width / 2);
        // Rounding puts buttons of one column on the same whole number, so two distinct centres
        // mean two columns.
        Assert.Equal(2, meta.Values.Select(r => MathF.Round(r.center.X)).Distinct().Count());
        Assert.All(meta.Values, r => Assert.True(r.xMax < character.xMin));
        Assert.All(modes.Values, r => Assert.True(r.xMin > character.xMax));
        // World y grows upwards, so a button's lowest edge has to be at 120 or higher to stay
        // clear of the strip.
        Assert.All(meta.Values.Concat(modes.Values), r => Assert.True(r.yMin >= BannerTop, $"a button at {r} reaches into the banner strip"));
        // The footprint is measured on the canvas after scaling, while rect.width is the button's
        // own width before it.
        Assert.True(modes["BtnPK"].width > Find(Group + "ModeButtons/BtnPK").rectTransform!.rect.width, "the mode buttons are grown in the wide layout");
        Assert.Same(ScreenArt.HomeBackground(Arrangement.Landscape), Find(Group + "Background").GetComponent<Image>()!.sprite);

        // The buttons take taps where they now are.
        host.Tap(Find(Group + "MetaButtons/BtnGacha"));
        host.Step(0.6f);
        Assert.True(host.FindComponent<GachaMachine>()?.node.activeInHierarchy == true, "the gacha did not open from its wide place");
    }

    /// <summary>
    /// A record compares by value, so one == covers all six parts, and exactly: no tolerance hides
    /// a small drift.
    /// </summary>
    sealed record Placement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Vector3 scale);

    static Placement PlacementOf(Node n)
    {
        var rt = n.rectTransform!;
        // A bobbing node keeps changing its anchoredPosition, so two readings would differ by time
        // alone; its rest position is the place the layout has to restore.
        var position = n.GetComponent<UIFloat>() is { } bob ? bob.restPosition : rt.anchoredPosition;
        return new(rt.anchorMin, rt.anchorMax, rt.pivot, position, rt.sizeDelta, n.localScale);
    }

    [Fact]
    public void Switching_wide_and_back_with_a_popup_open_keeps_it_and_the_outfit_and_restores_the_tall_home_exactly()
    {
        BootToHome();
        var homeNode = Find("Canvas/Screens/Home");
        // Inactive nodes are included, so parts hidden at the moment must come back to their
        // places as well.
        var arranged = homeNode.GetComponentsInChildren<Arranged>(includeInactive: true).Select(a => a.node).ToList();
        Assert.NotEmpty(arranged);
        var character = Find(Group + "Stage/Character");
        // The character is added by hand to the arranged nodes. The nodes are the keys, so
        // ToDictionary would throw if she were already among them.
        var tall = arranged.Append(character).ToDictionary(n => n, PlacementOf);
        var outfit = character.GetComponent<Character>()!.skin.GetCostumesString();

        var costumes = CostumeManager.costumes.Where(c => !c.isDefault).Take(5).ToList();
        var popup = ReceivePopup.Open(300, costumes, pay: false)!;
        host.Step(0.6f);
        var grid = popup.node.Find("Card/ContentGrid/Items")!.GetComponent<GridLayoutGroup>()!;
        Assert.Equal(ReceivePopup.TallColumns, grid.constraintCount);

        // Several round trips: a bob or a pulse caught mid-way must not creep into the places kept.
        for (int trip = 0; trip < 3; trip++)
        {
            host.Resize(1280, 720);
            // With 0.37 seconds here and 0.41 after the way back, a trip takes 0.78, so the
            // switches fall at different moments of the running animations.
            host.Step(0.37f);
            Assert.Equal(Arrangement.Landscape, Arrangements.current);
            Assert.True(popup.node.activeInHierarchy, "the popup closed on the switch");
            Assert.Equal(ReceivePopup.WideColumns, grid.constraintCount);
            var card = popup.node.Find("Card")!;
            var cardRect = card.rectTransform!.worldRect;
            Assert.True(cardRect.width <= 1840 && cardRect.height <= 900 && Inside(WideCanvas, cardRect), $"the wide card is {cardRect}");
            // A scale of 1 means the card fits the wide canvas through its layout and not by being
            // shrunk.
            Assert.Equal(1f, card.localScale.X, 3);
            // One entry for the 300 coins and one for each of the five costumes.
            Assert.Equal(6, popup.receive!.items.Count());
            // The character grew and stands left of the middle, wearing what she wore.
            Assert.True(character.rectTransform!.worldRect.center.X < 960);
            Assert.Equal(outfit, character.GetComponent<Character>()!.skin.GetCostumesString());

            host.Resize(540, 960);
            host.Step(0.41f);
            Assert.Equal(Arrangement.Portrait, Arrangements.current);
            Assert.True(popup.node.activeInHierarchy);
            Assert.Equal(ReceivePopup.TallColumns, grid.constraintCount);
            foreach (var (n, was) in tall)
                Assert.True(PlacementOf(n) == was, $"{n.path} came back as {PlacementOf(n)}, was {was}");
        }
        Assert.Same(ScreenArt.HomeBackground(Arrangement.Portrait), Find(Group + "Background").GetComponent<Image>()!.sprite);
    }

    [Fact]
    public void Coins_earned_in_a_wide_window_fly_to_the_counter_where_it_is_and_a_switch_mid_flight_lands_them_at_once()
    {
        host.Resize(1280, 720);
        BootToHome();
        var coin = Find(Group + "TopBar/ResourceBarCoin");
        var spreads = coin.GetComponent<ResourceBarSpread>()!;
        int ends = 0;
        void OnEnd(EventResourceSpreadEnd _) => ends++;
        // The bus is static and would keep the handler after this test, so the finally block
        // removes it even when an assertion fails.
        StaticBus<EventResourceSpreadEnd>.Subscribe(OnEnd);
        try
        {
            DataResources.Add(ResourceType.Coin, 250);
            StaticBus<EventResourceSpreadStart>.Post(new EventResourceSpreadStart(250, new Vector3(700, 500, 0), ResourceType.Coin));
            host.Step(0.1f);
            var spread = spreads.lastSpread!;
            var icon = coin.Find("Icon")!.position;
            Assert.Equal(icon, spread.destination);
            // Agreeing with the icon would prove little if both stood in the wrong place, so the
            // icon itself is pinned to the top right.
            Assert.True(icon.X > 1100 && icon.Y > 900, $"the counter's icon is at {icon}, not at the top right");
            var bar = coin.GetComponent<ResourceBar>()!;
            // The 250 coins are already booked in DataResources, but a tenth of a second into the
            // flight the counter still stands at its old value.
            Assert.Equal(0, bar.currentValue);
            // In the wide layout the icons cross the mode buttons: they fly in a layer drawn over them.
            Assert.True(spread.node.parent!.siblingIndex > Find(Group + "ModeButtons").siblingIndex, "the burst flies under the mode buttons");

            host.Step(0.6f);
            // Guards the setup: with no icons, or with all of them landed, the check after the
            // switch would pass without testing anything.
            Assert.True(spread.icons.Count > 0 && spread.landedCount < spread.icons.Count, "the icons should still be in the air");
            host.Resize(540, 960);
            host.Frame();
            // One frame after the switch the burst may already be gone, so a destroyed spread
            // counts as landed too.
            Assert.True(spread.isDestroyed || spread.landedCount == spread.icons.Count, "icons flew on to the counter's old place");
            // Landing early has to post the end event once, neither dropping it nor repeating it
            // for each icon.
            Assert.Equal(1, ends);
            // The shown number runs up to the new value over s_duration, so it is read only after
            // that time and a little more.
            host.Step(ResourceBar.s_duration + 0.1f);
            Assert.Equal(250, bar.shownValue);
        }
        finally
        {
            StaticBus<EventResourceSpreadEnd>.Unsubscribe(OnEnd);
        }
    }

    [Fact]
    public void The_scene_transition_covers_the_whole_wide_screen_with_the_wide_picture()
    {
        host.Resize(1280, 720);
        GameBoot.Boot();
        host.Frame();
        SceneLoaderHelper.Load(1);
        // Only a moment into the load, so the cover is examined while the transition is still on
        // screen.
        host.Step(0.1f);
        var cover = SceneLoaderHelper.instance!.node.Find("Cover")!;
        // Compared exactly, without the slack Inside gives: the cover must be the canvas rectangle
        // itself, neither short of it nor beyond it.
        Assert.Equal(WideCanvas, cover.rectTransform!.worldRect);
        Assert.Same(ScreenArt.LoadingBackground(Arrangement.Landscape), cover.GetComponent<Image>()!.sprite);
    }
}
