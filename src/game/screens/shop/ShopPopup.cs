/*
 * Builds the shop popup's node tree in code and keeps references to its parts. Build is the
 * template's factory: it makes the card, the header counters and the scroll list, then calls one
 * builder per block. A running y, the distance down from the content's top, is moved on by the
 * builders that take it by ref and by Build itself for the others, so call order is screen order.
 * When the blocks stand, their nodes go to ShopLayout for the landscape arrangement, and the
 * ShopPopup component is added and filled. Each builder wires the components it adds through their
 * underscore fields.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using static Game.Screens.Shops.ShopScreens;
using Icon = Game.Screens.ScreenArt.Icon;

namespace Game.Screens.Shops;

/// <summary>
/// The shop popup. It builds itself (the stage of today's looks, the conveyor, the free gifts, the costume pack and
/// the coin packs in one scrolling list) and holds its parts, so screens, tests and the tour ask it for them.
/// </summary>
public sealed class ShopPopup : MonoCached
{
    /// <summary>
    /// Build assigns this and the parts below only after AddComponent has returned, so Awake must
    /// not count on them.
    /// </summary>
    public Node card { get; private set; } = null!;
    /// <summary>The balances in the header, where bought coins and gems fly to.</summary>
    public ResourceBar coinCounter { get; private set; } = null!;
    public ResourceBar gemCounter { get; private set; } = null!;
    public ScrollRect scroll { get; private set; } = null!;
    public ShopCharacterRandom characters { get; private set; } = null!;
    public ShopLineShow conveyor { get; private set; } = null!;
    public ShopRewardCoin rewardCoin { get; private set; } = null!;
    /// <summary>
    /// Sits on the button inside the free gems card, so the card itself is this node's parent.
    /// </summary>
    public UIButtonResourceReward gemButton { get; private set; } = null!;
    public ShopRewardCostume rewardCostume { get; private set; } = null!;
    /// <summary>
    /// In pack order: the entry at position i was built with index i.
    /// </summary>
    public IReadOnlyList<ShopCoinItem> packs { get; private set; } = [];

    /// <summary>Set once the popup starts closing; opening the shop again then makes a new one.</summary>
    public bool closing { get; private set; }

    /// <summary>
    /// Needs the UIPopupBehaviour on the same node before this component is added, which Build
    /// ensures by starting from PopupRoot. With none found, no listener is attached and closing
    /// stays false.
    /// </summary>
    protected override void Awake() => GetComponent<UIPopupBehaviour>()?.onClose.AddListener(() => closing = true);


    /// <summary>
    /// Picked by pack index modulo the length, so a seventh pack (index 6) starts again at peach.
    /// </summary>
    static readonly Color[] PackTints = { UISkin.peach, Color.FromHex("#FFD98A"), Color.FromHex("#FFB3C7"), UISkin.lavender, UISkin.sky, Color.FromHex("#8FE3BF") };

    /// <summary>Builds the popup: the card, its header counters and the list of offers, in both arrangements.</summary>
    internal static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupShop");
        var popup = root.GetComponent<UIPopupBehaviour>()!;
        var card = TallCard(root, T("title", "Shop"), Game.Shop.ListBottomOffset, 120, out var close);
        // In landscape the card is placed by insets instead: the first offset pushes in from the
        // left and bottom, the negative one from the right and top.
        card.LandscapeStretch(Vector2.Zero, Vector2.One, new Vector2(ShopLayout.CardSide, ShopLayout.CardBottom), new Vector2(-ShopLayout.CardSide, -ShopLayout.CardTop));
        close.onClick.AddListener(popup.Close);
        close.node.AddComponent<UIButtonAdInterstitial>()._placement = AdsInterPlacement.Shop_Button_Close;

        // Header: the balances the purchases change, right under the ribbon.
        var header = UITemplates.Rect("Header", card, new Vector2(0, 0), Vector2.Zero, anchor: new Vector2(0.5f, 1f));
        // The header has no size and sits at the card's top centre, so counter positions are
        // offsets from that point. At -110 with a height of 76, a counter spans 72 to 148 below
        // the card's top, which clears the list starting at 168.
        var coinCounter = Counter(header, "Coin", ResourceType.Coin, new Vector2(250, 76), new Vector2(-150, -110), UISkin.peach);
        coinCounter.node.Landscape(ShopLayout.CoinCounter);
        var gemCounter = Counter(header, "Gem", ResourceType.Gem, new Vector2(220, 76), new Vector2(150, -110), UISkin.sky);
        gemCounter.node.Landscape(ShopLayout.GemCounter);

        // The list under the header, to the card's bottom.
        var view = UITemplates.Rect("List", card, Vector2.Zero, Vector2.Zero);
        var vrt = view.rectTransform!;
        // With the anchors stretched over the card, the offsets act as insets: 18 at either side,
        // 22 at the bottom and 168 at the top.
        vrt.anchorMin = Vector2.Zero;
        vrt.anchorMax = Vector2.One;
        vrt.offsetMin = new Vector2(18, 22);
        vrt.offsetMax = new Vector2(-18, -168);
        view.LandscapeStretch(Vector2.Zero, Vector2.One, new Vector2(ShopLayout.ListSide, ShopLayout.ListBottom), new Vector2(-ShopLayout.ListSide, -ShopLayout.ListTop));
        // Takes raycasts so that a press in the gaps between the offer cards still lands on the
        // list.
        Img(view, UISkin.Rounded(40, 0, 0), Color.Lerp(UISkin.white, UISkin.pink, 0.08f), raycast: true);
        var scroll = UITemplates.ScrollList(view, out var content);
        var crt = content.rectTransform!;

        // Top edge of the next block, growing downwards; ScreenBuilders' usual upward axis is
        // dealt with in Top, which negates it.
        float y = 46;
        var (characters, skins) = Showcase(content, ref y);
        var conveyor = Conveyor(content, ref y);

        y += 10;
        var giftsSection = Section(content, T("free_offers", "Free gifts"), ref y, UISkin.mint);
        // Both gift cards get the same y by value and so stand side by side. Centred at -226 and
        // 226 and 430 wide, they leave a gap of 22, and y moves on once, by the 400 of a card plus
        // 20.
        var rewardCoin = FreeCoins(content, new Vector2(-226, y));
        var gems = FreeGems(content, new Vector2(226, y));
        y += 420;

        // The pack starts 10 below y and is 410 tall, so it ends at y + 420; the 440 added next
        // leaves 20 before the following section.
        var costume = CostumePack(content, y + 10);
        y += 10 + 420 + 10;

        var packsSection = Section(content, T("coin_packs", "Coin packs"), ref y, UISkin.peach);
        var packs = new List<ShopCoinItem>();
        // At least one pack card is built, even when coinCounts is empty.
        int packCount = Math.Max(FactoryShop.coinCounts.Count, 1);
        for (int i = 0; i < packCount; i++)
        {
            // Three columns, filled left to right. Index 4 gives row 1, column 1, so x is 0 and
            // the card starts 440 below the first row; cards 286 wide at a pitch of 302 leave 16
            // between them.
            int row = i / 3, col = i % 3;
            packs.Add(CoinPack(content, i, new Vector2(-302 + col * 302, y + row * 440)));
        }
        // Adding 2 before dividing rounds the row count up: 6 packs give 8 / 3 = 2 rows, 7 give 9
        // / 3 = 3.
        y += ((packCount + 2) / 3) * 440 + 20;
        // The content height of the portrait stack, taken only now that y has passed the last row.
        float tall = y;
        // Runs after the builders because it takes their nodes. The gem card is reached through
        // its button's parent, while the other components sit on their block's own node.
        float wide = ShopLayout.Arrange(new ShopLayout.Blocks(characters.node, conveyor.node, giftsSection, rewardCoin.node,
            gems.node.parent!, costume.node, packsSection, packs.Select(static p => p.node).ToList()));
        ShopLayout.KeepScroll(scroll, tall, wide);

        // Game.Shop is given the card's rectangle here, not that of the scrolling list.
        var shop = root.AddComponent<Game.Shop>();
        shop._scrollRectTransform = card.rectTransform;
        var self = root.AddComponent<ShopPopup>();
        self.card = card;
        self.coinCounter = coinCounter;
        self.gemCounter = gemCounter;
        self.scroll = scroll;
        self.rewardCoin = rewardCoin;
        self.rewardCostume = costume;
        self.gemButton = gems;
        self.packs = packs;
        self.characters = characters;
        self.conveyor = conveyor;
        // The header goes over the list, so the rewards flying into its counters are drawn above the cards.
        header.SetAsLastSibling();
        ResourceTemplates.AttachSpreads(root);
        return root;
    }

    /// <summary>The stage with three dressed characters taking turns to change into the next look.</summary>
    static (ShopCharacterRandom random, List<Character> characters) Showcase(Node content, ref float y)
    {
        // Portrait size; y later moves on by its height plus a gap of 18.
        var size = new Vector2(940, 560);
        var n = Top("Showcase", content, size, y);
        // The layers follow the stage's width, which is narrower in a wide window.
        Layer(n, "Shadow", UISkin.Rounded(44, 0, 0), Shade, new Vector4(0, 9, 0, -9));
        Layer(n, "Outline", UISkin.Rounded(46, 0, 0), Color.FromHex("#F3A6C8"), Vector4.Zero);
        // Inset by 6 on each side, which leaves 928 by 548 of the 940 by 560 block, the size the
        // picture is drawn for.
        var stage = Layer(n, "Stage", ShopArt.Stage(928, 548), Color.white, new Vector4(-6, -6, -6, -6)).node;
        // Cuts off whatever part of a character reaches past the stage.
        stage.AddComponent<RectMask>();
        var characters = new List<Character>();
        var skins = new List<CharacterSkin>();
        // The order here fixes both the drawing order and the indexes used below: 0 is left, 1 is
        // right, 2 is the middle one, drawn over the others.
        foreach (var (x, scale, flip) in new[] { (-296f, 0.36f, false), (296f, 0.36f, true), (0f, 0.41f, false) })
        {
            // Measured up from the stage's lower edge: the middle character stands at -280 + 34 =
            // -246 and the outer ones at -230, so the larger middle one appears nearer.
            var feet = new Vector2(x, -size.Y / 2f + (x == 0 ? 34 : 50));
            Img(Rect("FeetShadow", stage, new Vector2(240, 46), feet + new Vector2(0, 2)), ScreenArt.Glow(), new Color(0.55f, 0.15f, 0.4f, 0.35f));
            var c = CharacterFactory.Create(stage, new CharacterOptions { withBackground = false, withFilter = false, tapToPose = true, withSounds = false }, "ShowCharacter");
            var rt = c.rectTransform!;
            rt.anchoredPosition = feet;
            // A negative x scale mirrors the right-hand character; its height stays positive.
            c.node.localScale = new Vector3(flip ? -scale : scale, scale, 1);
            c.node.AddComponent<ShopLookInfo>();
            characters.Add(c);
            skins.Add(c.skin);
        }
        var plaque = Rect("Plaque", n, new Vector2(420, 76), new Vector2(0, size.Y / 2f - 6));
        Img(Rect("Shadow", plaque, new Vector2(420, 76), new Vector2(0, -6)), UISkin.Rounded(38, 0, 0), Shade);
        Img(plaque, UISkin.Rounded(38, 5, 3), UISkin.lavender);
        ScreenBuilders.ShadowText(plaque, "Title", T("new_looks", "Today's looks"), 40, UISkin.lavenderDeep, new Vector2(380, 64), Vector2.Zero);

        var random = n.AddComponent<ShopCharacterRandom>();
        // The pool is fixed when the popup is built. Characters without costumes are left out,
        // since there would be no look to pick from them.
        random._costumeCharacters = CostumeManager.costumeCharacters.Where(static c => c.type != CostumeCharacterType.Default && c.costumes.Count > 0).ToArray();
        random._delayBetween = 2.2f;
        y += size.Y + 18;
        // The middle one (built last so it stands in front) changes first.
        random._skins = new[] { skins[2], skins[0], skins[1] };
        return (random, characters);
    }

    /// <summary>Two rows of catalogue items drifting in opposite directions.</summary>
    static ShopLineShow Conveyor(Node content, ref float y)
    {
        var size = new Vector2(940, 300);
        var n = Top("Conveyor", content, size, y);
        Layer(n, "Shadow", UISkin.Rounded(44, 0, 0), Shade, new Vector4(0, 9, 0, -9));
        Layer(n, "Face", UISkin.Rounded(44, 5, 4), Color.Lerp(UISkin.white, UISkin.lavender, 0.18f), Vector4.Zero);
        var clip = UITemplates.Rect("Clip", n, Vector2.Zero, Vector2.Zero);
        clip.rectTransform!.Stretch();
        // Keeps the tiles 8 inside the face, so the mask cuts them before they cover its rim.
        clip.rectTransform.offsetMin = new Vector2(8, 8);
        clip.rectTransform.offsetMax = new Vector2(-8, -8);
        clip.AddComponent<RectMask>();
        // The rows have no width, so tiles are placed around the row's centre. Each is 130 tall
        // and centred 68 off the middle, which leaves 6 between them and fits the clip's height of
        // 284.
        var top = Rect("RowTop", clip, new Vector2(0, 130), new Vector2(0, 68));
        var bottom = Rect("RowBottom", clip, new Vector2(0, 130), new Vector2(0, -68));
        var line = n.AddComponent<ShopLineShow>();
        line._rootTop = top.rectTransform;
        line._rootBottom = bottom.rectTransform;
        line._itemPrefab = conveyorItem;
        // Eight tiles at a pitch of 140 make a row 1120 long; tiles are 124 wide, so 16 shows
        // between neighbours.
        line._itemCount = 8;
        line._itemPadding = 140;
        var anim = n.AddComponent<ShopLineShowAnimation>();
        // Half the row's length, 560, so it must change along with _itemCount and _itemPadding. In
        // portrait half the clip is 462 and half a tile 62, so a tile centred at the bound is
        // already out of sight.
        anim._boundsX = 140 * 8 / 2f;
        anim._speed = 46;
        y += size.Y + 24;
        return line;
    }

    static readonly Template conveyorItem = new("Shop/ConveyorItem", () =>
    {
        var n = new Node("ShowItem");
        // Built switched off, so a tile does not show before it is activated.
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(124, 124);
        // Must stay the first image made: the tap target is chosen with First(), which lands on
        // this one because the root has no Image of its own.
        Img(Rect("Shadow", n, new Vector2(124, 124), new Vector2(0, -6)), UISkin.Rounded(30, 0, 0), Shade);
        Img(Rect("Face", n, new Vector2(124, 124), Vector2.Zero), UISkin.Rounded(30, 4, 3), Color.white);
        // Has no sprite yet; ShopLineShowItem gets this image through _imgItem.
        var img = Img(Rect("Item", n, new Vector2(110, 110), Vector2.Zero), null, Color.white);
        // The whole tile takes the tap; the conveyor drifts on.
        n.GetComponentsInChildren<Image>(true).First()!.raycastTarget = true;
        n.AddComponent<ShopLineShowItem>()._imgItem = img;
        return n;
    });

    /// <summary>
    /// In at, x is the card's centre and y its top edge, as OfferCard passes them to Top.
    /// </summary>
    static ShopRewardCoin FreeCoins(Node content, Vector2 at)
    {
        var size = new Vector2(430, 400);
        var n = OfferCard(content, "FreeCoins", size, at, UISkin.pink);
        Text(n, "Title", T("free_coins", "Free coins"), 40, UISkin.pinkDeep, new Vector2(380, 56), new Vector2(0, 156));
        Img(Rect("Rays", n, new Vector2(300, 300), new Vector2(0, 40)), ShopArt.Rays(), Color.FromHex("#FFE6F2"));
        Img(Rect("Sack", n, new Vector2(190, 190), new Vector2(0, 40)), ShopArt.CoinSack(), Color.white);
        var count = ScreenBuilders.ShadowText(n, "Count", "x0", 48, UISkin.white, new Vector2(200, 60), new Vector2(0, -70), UISkin.pinkDeep);

        // The two claim states share one centre and are both handed to ShopRewardCoin. The button
        // is a child of the enabled node, so switching that node off removes the button as well.
        var enabled = Rect("ClaimEnabled", n, new Vector2(320, 104), new Vector2(0, -148));
        var claim = UITemplates.PillButton(enabled, "BtnClaim", ScreenHooks.Text("Common", "claim", "Claim"), UISkin.mint, UISkin.mintDeep, new Vector2(320, 104), Vector2.Zero);
        var disabled = Rect("ClaimDisabled", n, new Vector2(320, 96), new Vector2(0, -148));
        Img(Rect("Shadow", disabled, new Vector2(320, 96), new Vector2(0, -6)), UISkin.Rounded(48, 0, 0), Shade);
        Img(disabled, UISkin.Rounded(48, 5, 3), Color.Lerp(UISkin.white, UISkin.lavender, 0.35f));
        Img(Rect("Clock", disabled, new Vector2(76, 76), new Vector2(-112, 2)), ShopArt.Clock(), Color.white);
        var timer = Text(disabled, "Timer", "00:00", 46, UISkin.lavenderDeep, new Vector2(210, 80), new Vector2(30, 0));
        // Sits on the timer label's own node, inside the disabled state, so it is hidden together
        // with that state.
        var countdown = timer.node.AddComponent<UITextTimeCountdownMS>();

        var reward = n.AddComponent<ShopRewardCoin>();
        reward._txtRewardCount = count;
        reward._txtTimeCountdown = countdown;
        reward._objClaimEnabled = enabled;
        reward._objClaimDisabled = disabled;
        reward._btnClaim = claim;
        return reward;
    }

    /// <summary>
    /// Returns the component on the button rather than one on the card, so a caller that wants the
    /// card has to go up to the parent.
    /// </summary>
    static UIButtonResourceReward FreeGems(Node content, Vector2 at)
    {
        var size = new Vector2(430, 400);
        var n = OfferCard(content, "FreeGems", size, at, UISkin.sky);
        Text(n, "Title", T("free_gems", "Free gems"), 40, Color.FromHex("#3E7CB8"), new Vector2(380, 56), new Vector2(0, 156));
        Img(Rect("Rays", n, new Vector2(300, 300), new Vector2(0, 40)), ShopArt.Rays(), Color.FromHex("#E3F4FF"));
        Img(Rect("Gems", n, new Vector2(210, 172), new Vector2(0, 40)), ShopArt.GemHeap(), Color.white);
        // Read once and used for both the label and the reward's _count, so the number shown is
        // the number configured.
        int gems = FactoryShop.adGemCount;
        ScreenBuilders.ShadowText(n, "Count", "x" + gems, 48, UISkin.white, new Vector2(200, 60), new Vector2(0, -70), Color.FromHex("#3E63C8"));
        var (btn, _) = IconPill(n, "BtnGet", ShopArt.AdMark(), ScreenHooks.Text("Common", "get", "Get"), UISkin.pink, UISkin.pinkDeep, new Vector2(320, 104), new Vector2(0, -148));
        var reward = btn.AddComponent<UIButtonResourceReward>();
        reward._placement = AdsRewardPlacement.Shop_Button_Gem;
        reward._type = ResourceType.Gem;
        reward._count = gems;
        return reward;
    }

    static ShopRewardCostume CostumePack(Node content, float y)
    {
        var size = new Vector2(904, 410);
        var n = OfferCard(content, "CostumePack", size, new Vector2(0, y), UISkin.lavender);
        Text(n, "Title", T("costume_pack", "Costume pack"), 44, UISkin.lavenderDeep, new Vector2(500, 60), new Vector2(0, 162));
        // The ad mark on the card's corner tells how the pack is paid for.
        var badge = UITemplates.Rect("AdBadge", n, new Vector2(130, 104), new Vector2(60, -40), anchor: new Vector2(0, 1));
        // Tilts the badge, whose centre lies 60 right of and 40 below the card's top left corner;
        // at 130 by 104 it juts out a little past both edges.
        badge.localRotation = 12;
        Img(badge, ShopArt.AdMark(), Color.white);

        // OfType drops null results, so a pack entry without a costume gets no tile and leaves no
        // hole in the row.
        var costumes = FactoryShop.costumePack.Select(CostumeManager.GetCostume).OfType<Costume>().ToList();
        var items = new List<RectTransform>();
        // At least 1, so that with no costumes the coins keep their place at x = 80 instead of
        // shifting left.
        int count = Math.Max(costumes.Count, 1);
        float pitch = 140;
        for (int i = 0; i < costumes.Count; i++)
        {
            // The row is centred, then moved 70 left to make room for the coins. Three costumes
            // stand at -210, -70 and 70 with the coins at 220, and the step from the last tile to
            // the coins is 150 for other counts too.
            var tile = Rect("Item" + i, n, new Vector2(126, 126), new Vector2(-pitch * (count - 1) / 2f + pitch * i - 70, 36));
            Img(Rect("Shadow", tile, new Vector2(126, 126), new Vector2(0, -6)), UISkin.Rounded(30, 0, 0), Shade);
            Img(tile, UISkin.Rounded(30, 4, 3), Color.white);
            var img = Img(Rect("Picture", tile, new Vector2(112, 112), Vector2.Zero), null, Color.white);
            // Pictures of other proportions are fitted into the square without being stretched.
            img.preserveAspect = true;
            PopupPictures.ShowThumbnail(img, costumes[i]);
            // Added in the same order as costumes, so _items[i] is the tile of _costumes[i].
            items.Add(tile.rectTransform!);
        }
        var coin = Rect("Coins", n, new Vector2(150, 170), new Vector2(pitch * (count - 1) / 2f + 80, 36));
        Img(Rect("Icon", coin, new Vector2(120, 120), new Vector2(0, 22)), ScreenArt.GetIcon(Icon.Coin), Color.white);
        ScreenBuilders.ShadowText(coin, "Text", "+" + FactoryShop.costumePackCoins, 42, UISkin.white, new Vector2(150, 54), new Vector2(0, -58), Color.FromHex("#C0701E"));
        var (btn, _) = IconPill(n, "BtnGet", ShopArt.AdMark(), ScreenHooks.Text("Common", "get", "Get"), UISkin.pink, UISkin.pinkDeep, new Vector2(380, 110), new Vector2(0, -138));
        // Shares the node with the pill's Button, and goes to the pack as _btnGet.
        var ad = btn.AddComponent<UIButtonAdReward>();
        ad._placement = AdsRewardPlacement.Shop_Reward_Skin_Button_Get;
        var pack = n.AddComponent<ShopRewardCostume>();
        pack._btnGet = ad;
        pack._popupReceive = ReceivePopup.template;
        pack._items = items.ToArray();
        pack._costumes = costumes;
        // Receives costumePackCoins, the same amount as the label under the coin icon shows.
        pack._rewardGem = FactoryShop.costumePackCoins;
        return pack;
    }

    /// <summary>
    /// The index alone decides a pack's tint, picture, ribbon and the _index its item works with,
    /// so reordering the packs changes all of these together.
    /// </summary>
    static ShopCoinItem CoinPack(Node content, int index, Vector2 at)
    {
        var size = new Vector2(286, 420);
        var tint = PackTints[index % PackTints.Length];
        var n = OfferCard(content, "CoinPack" + index, size, at, tint);
        Img(Rect("Rays", n, new Vector2(260, 260), new Vector2(0, 70)), ShopArt.Rays(), Color.Lerp(UISkin.white, tint, 0.3f).WithAlpha(0.9f));
        // Packs beyond the sixth reuse the last picture: index 7 becomes 5.
        Img(Rect("Pile", n, new Vector2(256, 200), new Vector2(0, 70)), ShopArt.CoinPile(Math.Min(index, PileSizes - 1)), Color.white);
        var count = ScreenBuilders.ShadowText(n, "Count", "+0", 48, UISkin.white, new Vector2(250, 64), new Vector2(0, -66), Color.FromHex("#C0701E"));
        // Ribbons go by position, not by comparing prices: index 3 reads Popular and index 5
        // Best!. A shop with fewer than four packs shows neither.
        if (index == PileSizes - 1 || index == 3)
        {
            // The best values carry a ribbon.
            var tag = Rect("Best", n, new Vector2(150, 54), new Vector2(size.X / 2f - 62, size.Y / 2f - 18));
            tag.localRotation = -10;
            Img(tag, UISkin.Rounded(27, 4, 3), Color.FromHex("#D62B4C"));
            Text(tag, "Text", index == 3 ? T("popular", "Popular") : T("best_value", "Best!"), 30, Color.white, new Vector2(136, 46), Vector2.Zero);
        }
        // IconPill returns its front label, kept as price so that ResourceButton can write the
        // cost there; the shadow copy behind follows it through LabelEcho.
        var (btn, price) = IconPill(n, "BtnBuy", ScreenArt.GetIcon(Icon.Gem), "0", UISkin.sky, Color.FromHex("#5A8BD8"), new Vector2(236, 96), new Vector2(0, -158));
        var buy = btn.AddComponent<ResourceButton>();
        buy._txtCount = price;
        buy._type = ResourceType.Gem;
        var item = n.AddComponent<ShopCoinItem>();
        item._txtCount = count;
        // Ties the card to its position in the loop over coinCounts, so it must stay the index
        // passed in.
        item._index = index;
        item._resourceButton = buy;
        return item;
    }

    /// <summary>A section title: the text over a soft copy of itself, with a little line either side.</summary>
    static Node Section(Node content, string text, ref float y, Color tint)
    {
        var n = Top("Section", content, new Vector2(900, 70), y);
        foreach (int side in new[] { -1, 1 })
        {
            Img(Rect("Line", n, new Vector2(170, 8), new Vector2(side * 330, -2)), UISkin.Rounded(4, 0, 0), tint.WithAlpha(0.55f));
            Img(Rect("Dot", n, new Vector2(18, 18), new Vector2(side * 232, -2)), ScreenArt.Circle(), tint);
        }
        ScreenBuilders.ShadowText(n, "Title", text, 46, UISkin.white, new Vector2(420, 64), Vector2.Zero, Color.Lerp(tint, UISkin.plum, 0.55f));
        // The title's height of 70 plus a gap of 10, so the caller's y is already at the top of
        // the section's content.
        y += 80;
        return n;
    }
}
