/*
 * Assembles the daily reward popup in code as a tree of nodes and supplies the item pictures its
 * cards show. Build installs the picture hooks and adds the falling gifts to the home screen; the
 * popup tree itself comes from BuildPopup, through the popup template. BuildPopup makes the small
 * day cards first and the wide last card after them, so that a card's position in the controller's
 * list is its zero-based day. It then hands the cards, claim row and countdown to the DailyReward
 * controller, as the builders hold no state about the player's progress. DailySpin and DailyPulse
 * animate the mark behind today's card.
 */
using System.Numerics;
using Engine;
using Korvel;
using Korvel.Framework;
using Game.Effects;
using Game.Screens.Gifts;
using Icon = Game.Screens.ScreenArt.Icon;

namespace Game.Screens.Daily;

/// <summary>
/// Builds the daily reward popup (a template the home opens) and puts the falling gifts on the home screen.
/// </summary>
public static class DailyScreens
{
    /// <summary>
    /// Static fields initialise in textual order, so CardSize and DaySize further down are still
    /// zero here. BuildPopup is passed as a delegate and must not run until the class has finished
    /// initialising.
    /// </summary>
    public static readonly Template popup = new("Popups/DailyReward", BuildPopup);

    /// <summary>Size of the pictures the day cards and received lists scale down.</summary>
    public const float DisplaySize = 560f;

    /// <summary>Registers the item pictures, and adds the gift fall to the home screen.</summary>
    public static void Build(Node root)
    {
        // This hook is replaced outright, whereas the received list's hook below is filled when it
        // is still null, so a value set there before Build wins.
        DailyRewardItem.costumeDisplay = CostumeDisplay;
        // The received list shows the item itself rather than a colour swatch, unless the wardrobe set its own.
        ReceiveItem.costumeDisplay ??= static c => CostumeDisplay(c, 480f);
        GiftFallBuilder.Build(root);
    }

    /// <summary>An item's picture at full size (its holder scales it down): the wardrobe thumbnail, else a swatch.</summary>
    public static Node CostumeDisplay(Costume costume) => CostumeDisplay(costume, DisplaySize);

    static Node CostumeDisplay(Costume costume, float size)
    {
        var n = new Node("Costume_" + costume.skin);
        // The node is returned still inactive, so whoever places it has to switch it on before it
        // shows.
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(size, size);
        if (ItemThumbnails.Get(costume) is { } picture)
            UITemplates.Img(n, picture, Color.white);
        else
        {
            // Without a colour of its own the item gets a pastel picked by its skin name, so equal
            // names match within one run. .NET seeds string hashes per process, so the pastel can
            // change at the next launch and must not be saved or compared.
            var tint = costume.hasColor ? costume.color : EffectArt.Pastels[Math.Abs(costume.skin.GetHashCode(StringComparison.Ordinal)) % EffectArt.Pastels.Length];
            UITemplates.Img(n, ScreenArt.Ring(), tint.WithAlpha(1f));
            // The star takes 55% of the swatch, 308 units at the default 560, and is the same tint
            // moved 60% of the way to white so that it stands out from the ring.
            UITemplates.Img(UITemplates.Rect("Star", n, new Vector2(size * 0.55f, size * 0.55f), Vector2.Zero), EffectArt.Star(), Color.Lerp(tint, Color.white, 0.6f));
        }
        return n;
    }

    static string T(string key, string english) => ScreenHooks.Text("DailyReward", key, english);

    static readonly Color s_shadow = new(0.35f, 0.1f, 0.3f, 0.2f);

    /// <summary>
    /// Builds a new options object at each access, so a caller that alters its copy does not affect
    /// the next character.
    /// </summary>
    static CharacterOptions DisplayOptions => new()
    {
        withBackground = false, withFilter = false, tapToPose = false, withSounds = false, equipCostumeBaseAtStart = false,
    };

    // ---------- the popup ----------

    static readonly Vector2 CardSize = new(980, 1480);
    /// <summary>
    /// Three cards and two gaps of 20 make 3 * 282 + 40 = 886, which fits the 900-wide Days area.
    /// BigDayCard repeats this sum for its width, so change the gap in both places.
    /// </summary>
    static readonly Vector2 DaySize = new(282, 318);

    static Node BuildPopup()
    {
        var root = UITemplates.PopupRoot("PopupDailyReward", out var popup);

        var card = UITemplates.Card(root, CardSize, T("title", "Daily Reward"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        card.rectTransform!.anchoredPosition = new Vector2(0, 50);
        var subtitle = UITemplates.Text(card, "Subtitle", T("subtitle", "Come back every day for a new reward!"), 40, UISkin.plum, FontKind.Regular,
            new Vector2(860, 70), new Vector2(0, 630));
        subtitle.bestFit = true; subtitle.minSize = 24; subtitle.maxSize = 40; subtitle.wrap = false;
        UITemplates.LandscapeCard(card, DailyLayout.Card);
        subtitle.node.Landscape(DailyLayout.Subtitle, size: DailyLayout.SubtitleSize);

        // The controller's links are filled in from here to the end of the method, after
        // AddComponent has returned, so it cannot rely on them while it is being added.
        var controller = root.AddComponent<DailyReward>();
        controller._popup = popup;
        controller._receivePopup = ReceivePopup.template;
        var config = DailyRewardConfig.Load();
        controller._costumeCharacterReward = config.character;
        // ToList gives the controller its own list, so adding or removing entries there leaves the
        // config's collection alone.
        controller._costumeTypeReward = config._costumeTypes.ToList();

        var days = UITemplates.Rect("Days", card, new Vector2(900, 1000), Vector2.Zero);
        // Stops one short because the last day gets the wide card after the loop.
        for (int d = 0; d < Constant.dailyRewardCount - 1; d++)
        {
            // Columns sit at x = -302, 0 and 302, and rows at y = 420 and 86. Day index 4 gives
            // column 1, row 1, so (0, 86). A third row would land at y = -248, on top of the wide
            // card, so more than six small cards need a new layout.
            float x = (d % 3 - 1) * (DaySize.X + 20), y = 420 - (d / 3) * (DaySize.Y + 16);
            controller._items.Add(DayCard(days, d, new Vector2(x, y)));
        }
        days.Landscape(DailyLayout.Days);
        // Added after the loop to keep list index equal to day index; the next line also counts on
        // it being the newest entry. The call puts the reward character into the controller's
        // _characters as well.
        controller._items.Add(BigDayCard(days, Constant.dailyRewardCount - 1, new Vector2(0, -316), controller._characters));
        controller._items[^1].node.Landscape(DailyLayout.BigDay);

        // Claim: the saturated main action; beside it the advertisement doubles the reward.
        var claimRoot = UITemplates.Rect("Claim", card, new Vector2(900, 160), new Vector2(0, -622));
        // The countdown pill below uses the same portrait position and the same landscape slot,
        // and neither is hidden here. The controller receives both and has to show one at a time.
        claimRoot.Landscape(DailyLayout.Claim);
        var claim = UITemplates.PillButton(claimRoot, "BtnClaim", ScreenHooks.Text("Common", "claim", "Claim"), UISkin.pink, UISkin.pinkDeep,
            new Vector2(380, 136), new Vector2(-206, 0));
        var pulse = claim.node.AddComponent<UIFloat>();
        pulse.amplitude = 5;
        pulse.period = 1.4f;
        var doubleButton = UITemplates.PillButton(claimRoot, "BtnClaimDouble", T("claim_x2", "Claim x2"), UISkin.mint, UISkin.mintDeep,
            new Vector2(380, 136), new Vector2(206, 0));
        // Room on the left for the advertisement mark.
        foreach (var l in doubleButton.node.GetComponentsInChildren<Label>(includeInactive: true))
        {
            // Each label of the button gets the same shift and size, inactive ones too, because a
            // text and its shadow would come apart if one alone moved. The icon added next covers
            // x from -176 to -80, inside the button's left edge at -190.
            l.node.rectTransform!.anchoredPosition += new Vector2(40, 0);
            l.node.rectTransform.sizeDelta = new Vector2(270, 110);
            l.bestFit = true; l.minSize = 26; l.maxSize = 50; l.wrap = false;
        }
        UITemplates.Img(UITemplates.Rect("AdIcon", doubleButton.node, new Vector2(96, 96), new Vector2(-128, 4)), DailyArt.VideoBadge(), Color.white);
        var ad = doubleButton.node.AddComponent<UIButtonAdReward>();
        ad._placement = AdsRewardPlacement.Daily_Reward_Button_Double;

        // Waiting: the countdown to the next claim in a soft pill.
        var claimed = UITemplates.Rect("Claimed", card, new Vector2(760, 120), new Vector2(0, -622));
        claimed.Landscape(DailyLayout.Claim);
        UITemplates.Img(UITemplates.Rect("Shadow", claimed, new Vector2(760, 120), new Vector2(0, -8)), UISkin.Rounded(60, 0, 0), s_shadow);
        UITemplates.Img(UITemplates.Rect("Face", claimed, new Vector2(760, 120), Vector2.Zero), UISkin.Rounded(60, 5, 3), Color.Lerp(UISkin.white, UISkin.lavender, 0.35f));
        UITemplates.Img(UITemplates.Rect("Clock", claimed, new Vector2(112, 112), new Vector2(-318, 6)), DailyArt.Clock(), Color.white);
        // Left empty on purpose: the text belongs to the countdown component placed on the same
        // node. Best fit shrinks it as far as 26 rather than wrapping.
        var time = UITemplates.Text(claimed, "Countdown", "", 46, UISkin.plum, FontKind.Title, new Vector2(600, 100), new Vector2(40, 0));
        time.bestFit = true; time.minSize = 26; time.maxSize = 46; time.wrap = false;
        var countdown = time.node.AddComponent<UITextTimeCountdownHMS>();

        controller._objClaim = claimRoot;
        controller._objClaimed = claimed;
        controller._countdown = countdown;
        controller._btnClaim = claim;
        // The double claim is handed over as its advertisement component, not as the plain button,
        // unlike the ordinary claim above.
        controller._btnClaimDouble = ad;
        return root;
    }

    /// <summary>A day card: soft tile, the day tab, the item, the today glow behind and the claimed tick over it.</summary>
    static DailyRewardItem DayCard(Node parent, int day, Vector2 position)
    {
        var n = UITemplates.Rect("Day" + (day + 1), parent, DaySize, position);
        // Creation order is drawing order: today's mark comes first to lie behind the tile, and
        // the claimed mark comes last to cover the item and the day tab.
        var today = TodayMark(n, DaySize, rays: true);
        UITemplates.Img(UITemplates.Rect("Shadow", n, DaySize, new Vector2(0, -8)), UISkin.Rounded(40, 0, 0), s_shadow);
        UITemplates.Img(UITemplates.Rect("Face", n, DaySize, Vector2.Zero), UISkin.Rounded(40, 5, 3), Color.Lerp(UISkin.white, Tint(day), 0.28f));
        UITemplates.Img(UITemplates.Rect("Glow", n, new Vector2(240, 220), new Vector2(0, -16)), ScreenArt.Glow(), UISkin.white.WithAlpha(0.9f));
        var costumeRoot = UITemplates.Rect("Costume", n, new Vector2(200, 200), new Vector2(0, -22));
        var txt = DayTab(n, DaySize, new Vector2(230, 62));
        var claimed = ClaimedMark(n, DaySize, new Vector2(84, -96));

        var item = n.AddComponent<DailyRewardItem>();
        item._txtDay = txt;
        item._objToday = today;
        item._objClaimed = claimed;
        item._costumeRoot = costumeRoot;
        return item;
    }

    /// <summary>The last day, twice as wide: the whole reward character on a ray-lit card with a crown.</summary>
    static DailyRewardItem BigDayCard(Node parent, int day, Vector2 position, List<Character> characters)
    {
        // Spans the three columns above, gaps included: 282 * 3 + 40 = 886. At 420 high and
        // centred on y = -316 its top edge is at -106, below the second row's bottom edge at -73,
        // which leaves room for the day tab.
        var size = new Vector2(DaySize.X * 3 + 40, 420);
        var n = UITemplates.Rect("Day" + (day + 1), parent, size, position);
        var today = TodayMark(n, size, rays: false);
        UITemplates.Img(UITemplates.Rect("Shadow", n, size, new Vector2(0, -8)), UISkin.Rounded(44, 0, 0), s_shadow);
        UITemplates.Img(UITemplates.Rect("Face", n, size, Vector2.Zero), DailyArt.BigDayFace((int)size.X, (int)size.Y), Color.white);

        // The character stands on the card's floor at the left; a viewport keeps her inside the rounded card.
        var view = UITemplates.Rect("Viewport", n, size - new Vector2(16, 16), Vector2.Zero);
        // The mask clips what hangs under the viewport, the character and her foot shadow. The
        // crown, texts and day tab are children of the card itself, so they may reach past its
        // edge.
        view.AddComponent<RectMask>();
        Img(UITemplates.Rect("FeetShadow", view, new Vector2(220, 40), new Vector2(-size.X / 2 + 230, -168)), ScreenArt.Glow(), new Color(0.55f, 0.2f, 0.4f, 0.3f));
        var character = CharacterFactory.Create(view, DisplayOptions, "RewardCharacter");
        var crt = character.node.rectTransform!;
        // Uses the same x as the foot shadow, -443 + 230 = -213; move the two together.
        crt.anchoredPosition = new Vector2(-size.X / 2 + 230, -180);
        character.node.localScale = new Vector3(0.34f, 0.34f, 1);
        characters.Add(character);

        UITemplates.Img(UITemplates.Rect("Crown", n, new Vector2(120, 96), new Vector2(96, 118)), DailyArt.Crown(), Color.white);
        ScreenBuilders.ShadowText(n, "Title", T("full_outfit", "Full outfit!"), 64, UISkin.white, new Vector2(470, 90), new Vector2(196, 24), UISkin.pinkDeep);
        var note = UITemplates.Text(n, "Note", T("full_outfit_note", "Every item of her look"), 34, UISkin.plum, FontKind.Regular, new Vector2(470, 60), new Vector2(196, -50));
        note.bestFit = true; note.minSize = 20; note.maxSize = 34; note.wrap = false;
        foreach (var (x, y, s) in new[] { (-60f, 140f, 50f), (420f, 150f, 38f), (380f, -130f, 44f) })
        {
            var sp = UITemplates.Img(UITemplates.Rect("Twinkle", n, new Vector2(s, s), new Vector2(x, y)), EffectArt.Sparkle(), Color.white);
            var f = sp.node.AddComponent<UIFloat>();
            f.amplitude = 6;
            // The x position varies the period, giving 1.74, 2.22 and 2.18, so the three sparkles
            // drift out of step.
            f.period = 1.8f + x * 0.001f;
        }
        var txt = DayTab(n, size, new Vector2(250, 64));
        var claimed = ClaimedMark(n, size, new Vector2(size.X / 2 - 70, -size.Y / 2 + 70));

        // _costumeRoot is not set for this card, since its reward is shown by the character added
        // to the list above.
        var item = n.AddComponent<DailyRewardItem>();
        item._txtDay = txt;
        item._objToday = today;
        item._objClaimed = claimed;
        return item;
    }

    static Image Img(Node n, Sprite? sprite, Color color) => UITemplates.Img(n, sprite, color);

    /// <summary>
    /// Follows the grid's three columns, so each column keeps one colour: days 0 and 3 are both
    /// pink.
    /// </summary>
    static Color Tint(int day) => (day % 3) switch { 0 => UISkin.pink, 1 => UISkin.lavender, _ => UISkin.sky };

    /// <summary>The day's label on a pill straddling the card's top edge.</summary>
    static Label DayTab(Node card, Vector2 size, Vector2 tab)
    {
        // The tab's centre lies 10 below the card's top edge. On a 318-high card a 62-high tab
        // reaches from 118 to 180 while the edge is at 159, so 21 units stick out.
        var n = UITemplates.Rect("DayTab", card, tab, new Vector2(0, size.Y / 2 - 10));
        UITemplates.Img(UITemplates.Rect("Shadow", n, tab, new Vector2(0, -6)), UISkin.Rounded(tab.Y / 2, 0, 0), UISkin.pinkDeep);
        UITemplates.Img(UITemplates.Rect("Face", n, tab, Vector2.Zero), UISkin.Rounded(tab.Y / 2, 4, 3), UISkin.pink);
        var back = UITemplates.Text(n, "TextShadow", "", 38, UISkin.pinkDeep, FontKind.Title, tab - new Vector2(24, 6), new Vector2(0, -3));
        var front = UITemplates.Text(n, "Text", "", 38, UISkin.white, FontKind.Title, tab - new Vector2(24, 6), Vector2.Zero);
        // Both labels need identical fitting limits, or a long text could shrink differently in
        // each and the shadow would no longer line up.
        foreach (var l in new[] { back, front }) { l.bestFit = true; l.minSize = 20; l.maxSize = 38; l.wrap = false; }
        // Callers receive the front label alone, so the shadow's text depends on this echo that
        // targets it.
        front.node.AddComponent<LabelEcho>().target = back;
        return front;
    }

    /// <summary>Today's mark behind a card: a warm glow, slow rays and a golden rim that breathes.</summary>
    static Node TodayMark(Node card, Vector2 size, bool rays)
    {
        var n = UITemplates.Rect("Today", card, size, Vector2.Zero);
        if (rays)
        {
            // A square, 318 + 70 = 388 on a day card, keeps the rays' reach even as they turn. On
            // the last card it would be 956 across, and that card asks for no rays.
            float big = Math.Max(size.X, size.Y) + 70;
            Img(UITemplates.Rect("Rays", n, new Vector2(big, big), Vector2.Zero), Game.Screens.PK.PKArt.Burst(12), Color.FromHex("#FFE48A").WithAlpha(0.45f))
                .node.AddComponent<DailySpin>();
        }
        Img(UITemplates.Rect("Glow", n, size + new Vector2(70, 70), Vector2.Zero), ScreenArt.Glow(), Color.FromHex("#FFD86B").WithAlpha(0.9f));
        var rim = Img(UITemplates.Rect("Rim", n, size + new Vector2(22, 22), Vector2.Zero), UISkin.Rounded(48, 0, 0), Color.FromHex("#FFC94A"));
        // Just the rim breathes. At its smallest, 304 * 0.975 = 296 wide, it still shows around a
        // 282-wide day card.
        rim.node.AddComponent<DailyPulse>();
        // Starts hidden; the item component gets this node as _objToday to switch it on.
        n.SetActive(false);
        return n;
    }

    /// <summary>The claimed state: the card fades under a white veil and a mint tick sits on it.</summary>
    static Node ClaimedMark(Node card, Vector2 size, Vector2 tickPosition)
    {
        var n = UITemplates.Rect("Claimed", card, size, Vector2.Zero);
        Img(UITemplates.Rect("Veil", n, size, Vector2.Zero), UISkin.Rounded(40, 0, 0), UISkin.white.WithAlpha(0.55f));
        Img(UITemplates.Rect("Tick", n, new Vector2(112, 112), tickPosition), DailyArt.Tick(), Color.white);
        n.SetActive(false);
        return n;
    }
}

/// <summary>Turns its rectangle slowly, for light rays.</summary>
public sealed class DailySpin : Korvel.Framework.MonoCached
{
    public float degreesPerSecond = 18f;

    /// <summary>
    /// Unscaled time keeps the rays turning when the game's time scale is zero. At 18 degrees per
    /// second a full turn takes 20 seconds.
    /// </summary>
    protected override void Update() => node.localRotation += degreesPerSecond * Time.unscaledDeltaTime;
}

/// <summary>Breathes its rectangle's scale a little.</summary>
public sealed class DailyPulse : Korvel.Framework.MonoCached
{
    public float amount = 0.025f;
    /// <summary>
    /// Seconds for one full breath. It is a divisor in Update, so it must not be zero.
    /// </summary>
    public float period = 1.2f;
    float _t;

    protected override void Update()
    {
        _t += Time.unscaledDeltaTime;
        // The sine starts at zero, so the scale leaves from 1 without a jump. With the defaults it
        // peaks at 1.025 after 0.3 seconds and dips to 0.975 at 0.9.
        float s = 1f + amount * MathF.Sin(_t * MathF.Tau / period);
        // Overwrites the node's scale each frame, so a size set by scale elsewhere is lost; size
        // such a node through its rectangle instead.
        node.localScale = new Vector3(s, s, 1);
    }
}
