/*
 * Builds the gift that drops over the home screen, the offer popup it leads to, and the two
 * animations that move with it. Build makes the nodes and wires them by setting component fields,
 * so a reference left unset here is not filled in anywhere else in this code. BuildOffer runs
 * through the offerPopup template and lays the card out twice over, with a base position and a
 * landscape one for its parts. GiftSway turns only the gift's picture, while GiftSparkleTrail
 * follows the gift's own rectangle and recycles a fixed pool of sparks.
 */
using System.Numerics;
using Engine;
using Game.Effects;
using Game.Screens.Daily;
using Korvel.Framework;
using Icon = Game.Screens.ScreenArt.Icon;

namespace Game.Screens.Gifts;

/// <summary>Puts the falling gift on the home screen and builds its offer popup.</summary>
public static class GiftFallBuilder
{
    public static readonly Template offerPopup = new("Popups/GiftFall", BuildOffer);

    /// <summary>Adds the gift fall over the home screen's group (it hides with the home screen).</summary>
    public static void Build(Node root)
    {
        // The home screen has to exist before this runs; otherwise a warning is logged and no gift
        // is added.
        var group = root.Find("Home/Group");
        if (group == null)
        {
            Log.Warning("No home screen to drop gifts on");
            return;
        }
        var n = UITemplates.StretchRect("GiftFall", group);
        // Area is the parent of both the gift and the sparks, so the trail can use the gift's
        // anchoredPosition for a spark without converting it.
        var area = UITemplates.StretchRect("Area", n);
        var trail = area.AddComponent<GiftSparkleTrail>();

        var gift = UITemplates.Rect("Gift", area, new Vector2(GiftArt.Width, GiftArt.Height) * 0.95f, Vector2.Zero);
        // The tap area is the whole gift and a margin, so a moving target is easy to catch.
        UITemplates.Img(UITemplates.Rect("Hit", gift, new Vector2(300, 400), Vector2.Zero), null, Color.clear, raycast: true);
        // The picture sits on its own node below Gift, so the sway turns what is drawn while the
        // tap area and the position the trail reads stay unrotated.
        var visual = UITemplates.Rect("Visual", gift, new Vector2(GiftArt.Width, GiftArt.Height) * 0.95f, Vector2.Zero);
        visual.rectTransform!.pivot = new Vector2(0.5f, 0.92f);
        UITemplates.Img(UITemplates.Rect("Glow", visual, new Vector2(300, 300), new Vector2(0, -100)), ScreenArt.Glow(), Color.FromHex("#FFF1A8").WithAlpha(0.7f));
        UITemplates.Img(UITemplates.Rect("Parachute", visual, new Vector2(GiftArt.Width, GiftArt.Height) * 0.95f, Vector2.Zero), GiftArt.Parachute(), Color.white);
        var adIcon = UITemplates.Rect("AdIcon", visual, new Vector2(84, 84), new Vector2(70, -120));
        UITemplates.Img(adIcon, DailyArt.VideoBadge(), Color.white);
        visual.AddComponent<GiftSway>();
        var button = gift.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        gift.AddComponent<UIGraphicScale>();
        gift.AddComponent<UIButtonSfx>();
        // The trail does nothing until it has a target, so it is set once the gift exists.
        trail._target = gift.rectTransform;

        var fall = n.AddComponent<GiftFall>();
        fall._gift = gift.rectTransform;
        fall._giftAdsIcon = adIcon;
        fall._giftParent = area.rectTransform;
        fall._giftFallPopup = offerPopup;
        fall._receivePopup = ReceivePopup.template;
        var show = n.AddComponent<GiftFallShow>();
        show._giftFall = fall;
    }

    static string T(string key, string english) => ScreenHooks.Text("Gift", key, english);

    /// <summary>The wide offer card: the open box at the left, the two items and the coins in a row, the offer and the button under them.</summary>
    static class Wide
    {
        public static readonly Vector2 Card = new(1400, 760);
        public static readonly Vector2 Box = new(-480, 90), Glow = new(-480, 60), GlowSize = new(560, 520);
        /// <summary>
        /// The row shares one height, and the plus sits midway between the items: (-160 + 180) / 2
        /// = 10. Move it along with either item.
        /// </summary>
        public static readonly Vector2 Item1 = new(-160, 90), Plus = new(10, 90), Item2 = new(180, 90), Coins = new(480, 90);
        /// <summary>
        /// On a card 760 high the bottom edge is at -380; the button, 140 high and centred at -250,
        /// ends at -320.
        /// </summary>
        public static readonly Vector2 Offer = new(0, -110), Get = new(0, -250);
    }

    static Node BuildOffer()
    {
        var root = UITemplates.PopupRoot("PopupGiftFall", out var popup);

        var card = UITemplates.Card(root, new Vector2(900, 1000), T("title", "Gift"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        WideCard.Landscape(card, Wide.Card);
        var rays = UITemplates.Img(UITemplates.Rect("Rays", card, new Vector2(520, 520), new Vector2(0, 300)).Landscape(Wide.Box), PK.PKArt.Burst(12), Color.FromHex("#FFE48A").WithAlpha(0.35f));
        rays.node.AddComponent<DailySpin>();
        var glow = UITemplates.Img(UITemplates.Rect("Glow", card, new Vector2(760, 640), new Vector2(0, 130)).Landscape(Wide.Glow, size: Wide.GlowSize), ScreenArt.Glow(), Color.FromHex("#FFE6F2"));
        // Behind the title ribbon: the burst reaches above the card's top edge.
        if (card.Find("Ribbon") is { } ribbon)
        {
            // Siblings draw in order, so the order of these two moves matters. With the ribbon at
            // index 3, the glow takes 3 and pushes the ribbon to 4; the rays then read the glow's
            // new index, take 3 and push both up, giving rays, glow, ribbon from back to front.
            glow.node.SetSiblingIndex(ribbon.siblingIndex);
            rays.node.SetSiblingIndex(glow.node.siblingIndex);
        }
        var box = UITemplates.Img(UITemplates.Rect("OpenBox", card, new Vector2(220, 220), new Vector2(0, 320)).Landscape(Wide.Box), PK.PKArt.Gift(true), Color.white);
        var bob = box.node.AddComponent<UIFloat>();
        bob.amplitude = 8;

        // The gift's items on the cards every gift reveals them on: the picture and the item's name.
        var cards = new RevealCardView[2];
        for (int i = 0; i < 2; i++)
        {
            // A little smaller than in the gift popups, to keep clear of the box above and the coins below.
            cards[i] = RevealCard.Build(card, new Vector2(i == 0 ? -170 : 170, 60));
            cards[i].node.localScale = new Vector3(0.9f, 0.9f, 1f);
            cards[i].node.Landscape(i == 0 ? Wide.Item1 : Wide.Item2);
        }
        ScreenBuilders.ShadowText(card, "Plus", "+", 90, UISkin.white, new Vector2(90, 110), new Vector2(0, 60), UISkin.pinkDeep).LandscapeShadow(Wide.Plus);

        var coins = UITemplates.Rect("Coins", card, new Vector2(360, 100), new Vector2(0, -150)).Landscape(Wide.Coins);
        UITemplates.Img(UITemplates.Rect("Shadow", coins, new Vector2(360, 100), new Vector2(0, -6)), UISkin.Rounded(50, 0, 0), new Color(0.35f, 0.1f, 0.3f, 0.2f));
        UITemplates.Img(UITemplates.Rect("Face", coins, new Vector2(360, 100), Vector2.Zero), UISkin.Rounded(50, 5, 3), Color.Lerp(UISkin.white, UISkin.peach, 0.4f));
        UITemplates.Img(UITemplates.Rect("Icon", coins, new Vector2(120, 120), new Vector2(-140, 4)), ScreenArt.GetIcon(Icon.Coin), Color.white);
        // This label sits beside the coin picture but reaches the popup as _txtGemCount. It reads
        // "x0" until another amount is written to it.
        var count = UITemplates.Text(coins, "Count", "x0", 56, UISkin.plum, FontKind.Title, new Vector2(220, 90), new Vector2(40, 0));
        count.wrap = false;

        var line = UITemplates.Text(card, "Offer", T("offer", "Watch an ad to get them all!"), 40, UISkin.plum, FontKind.Regular, new Vector2(800, 70), new Vector2(0, -258));
        line.node.Landscape(Wide.Offer);
        // A long translation shrinks from 40 down to 24 to fit the width instead of breaking onto
        // a second line.
        line.bestFit = true; line.minSize = 24; line.maxSize = 40; line.wrap = false;

        var get = UITemplates.PillButton(card, "BtnGet", T("get_all", "Get all"), UISkin.pink, UISkin.pinkDeep, new Vector2(440, 140), new Vector2(0, -380));
        get.node.Landscape(Wide.Get);
        // Makes room for the video badge, which covers -200 to -100 on a button reaching from -220
        // to 220. The shift is added to each label's position, so labels that are offset from one
        // another keep that offset.
        foreach (var l in get.node.GetComponentsInChildren<Label>(includeInactive: true))
            l.node.rectTransform!.anchoredPosition += new Vector2(44, 0);
        UITemplates.Img(UITemplates.Rect("AdIcon", get.node, new Vector2(100, 100), new Vector2(-150, 4)), DailyArt.VideoBadge(), Color.white);
        var pulse = get.node.AddComponent<UIFloat>();
        pulse.amplitude = 5;
        pulse.period = 1.4f;
        var ad = get.node.AddComponent<UIButtonAdReward>();
        ad._placement = AdsRewardPlacement.Gift_Button_Get;

        // The popup gets the ad component of the button, not the pill itself, and the cards in
        // left-to-right order.
        var offer = root.AddComponent<GiftFallPopup>();
        offer._card1 = cards[0];
        offer._card2 = cards[1];
        offer._txtGemCount = count;
        offer._btnGet = ad;
        offer._popup = popup;
        return root;
    }
}

/// <summary>Swings the gift under its parachute, as if on a breeze.</summary>
public sealed class GiftSway : MonoCached
{
    public float degrees = 9f;
    /// <summary>
    /// Seconds for one full swing there and back. It must not be zero, as it divides the time
    /// below.
    /// </summary>
    public float period = 2.6f;
    float _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        // With the default values the angle is 0 at the start, 9 degrees at 0.65 s, 0 again at 1.3
        // s and -9 at 1.95 s.
        node.localRotation = degrees * MathF.Sin(_t * MathF.Tau / period);
    }
}

/// <summary>Leaves a trail of twinkles behind a moving rectangle; they shrink and fade where they were dropped.</summary>
public sealed class GiftSparkleTrail : MonoCached
{
    /// <summary>
    /// Must share its parent with the sparks. While it is null the whole update stops, including
    /// the fading of sparks already dropped.
    /// </summary>
    public RectTransform? _target;
    public float _interval = 0.09f;
    public float _life = 0.9f;
    /// <summary>
    /// A slot comes round again after at least 14 × 0.09 = 1.26 s, longer than the 0.9 s a spark
    /// lives, so none is pulled away while still visible. Keep _life below PoolSize × _interval
    /// when tuning.
    /// </summary>
    const int PoolSize = 14;

    /// <summary>
    /// An age of _life or more marks a spark as idle.
    /// </summary>
    readonly List<(Image image, float age)> _sparks = new();
    float _wait;
    int _next;

    protected override void Update()
    {
        if (_target == null) return;
        // The pool is made once, on the first update that has a target.
        if (_sparks.Count == 0)
        {
            for (int i = 0; i < PoolSize; i++)
            {
                var img = UITemplates.Img(UITemplates.Rect("Spark" + i, node, new Vector2(70, 70), Vector2.Zero), EffectArt.Sparkle(), Color.white);
                img.node.SetActive(false);
                // Sparks go to the front of the sibling list so that they draw behind the gift.
                img.node.SetAsFirstSibling();
                _sparks.Add((img, _life));
            }
        }
        float dt = Time.deltaTime;
        _wait -= dt;
        if (_wait <= 0)
        {
            // The wait restarts in full rather than carrying over the overshoot, so a long frame
            // drops one spark and no burst follows it.
            _wait = _interval;
            var (img, _) = _sparks[_next];
            // The vertical range leans downwards, so most sparks appear below the gift's centre.
            var p = _target.anchoredPosition + new Vector2(Rng.Range(-80f, 80f), Rng.Range(-110f, 20f));
            img.node.rectTransform!.anchoredPosition = p;
            // Setting the whole colour also replaces the alpha that the slot's previous fade
            // brought down to 0.
            img.color = EffectArt.Pastels[_next % EffectArt.Pastels.Length];
            img.node.SetActive(true);
            _sparks[_next] = (img, 0f);
            _next = (_next + 1) % _sparks.Count;
        }
        for (int i = 0; i < _sparks.Count; i++)
        {
            var (img, age) = _sparks[i];
            if (age >= _life) continue;
            age += dt;
            float k = Math.Clamp(age / _life, 0f, 1f);
            // The size swells slightly before it shrinks: 0.6 at k = 0, about 0.66 at k = 0.25,
            // 0.5 at k = 0.5 and 0 at k = 1.
            float s = (1f - k) * (0.6f + 0.4f * MathF.Sin(k * MathF.PI));
            img.node.localScale = new Vector3(s, s, 1);
            img.color = img.color.WithAlpha(1f - k);
            img.node.localRotation = k * 90f;
            if (age >= _life) img.node.SetActive(false);
            // The tuple read above is a copy, so the new age has to be stored back or the spark
            // would never grow older.
            _sparks[i] = (img, age);
        }
    }
}
