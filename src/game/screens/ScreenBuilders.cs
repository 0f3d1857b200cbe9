using System.Numerics;
using Engine;
using Korvel.Framework;
using Icon = Game.Screens.ScreenArt.Icon;

namespace Game.Screens;

/// <summary>
/// Builds the two scenes from code: the splash, and the game scene with its home and loading screens. Every
/// screen is built under an inactive root and woken at the end, so components wake with their parts in place.
/// </summary>
public static class ScreenBuilders
{
    /// <summary>
    /// The first colour is also the background's starting colour in BuildSplash. There are three,
    /// the same number as the logo sprites given to SplashScene, so keep the two lists the same
    /// length when adding one.
    /// </summary>
    public static readonly Color[] SplashColors = { Color.FromHex("#FFE6F2"), Color.FromHex("#E3F4FF"), Color.FromHex("#E6FAEF") };

    // ---------- splash ----------

    public static void BuildSplash(Scene scene)
    {
        var canvas = Canvas.Create("Canvas");
        var root = Rect("Splash", canvas.node, Vector2.Zero, Vector2.Zero);
        root.SetActive(false);
        root.rectTransform!.Stretch();

        var bgNode = Rect("Background", root, Vector2.Zero, Vector2.Zero);
        bgNode.rectTransform!.Stretch();
        var bg = Img(bgNode, null, SplashColors[0]);
        var glow = Img(Rect("Glow", root, new Vector2(1400, 1400), new Vector2(0, 160)), ScreenArt.Glow(), Color.white.WithAlpha(0.8f));
        glow.node.Landscape(HomeLayout.SplashLogo, size: HomeLayout.SplashGlow);
        glow.node.AddComponent<UIFloat>().amplitude = 0;
        var logoNode = Rect("Logo", root, new Vector2(460, 460), new Vector2(0, 200)).Landscape(HomeLayout.SplashLogo);
        var logo = Img(logoNode, ScreenArt.Logo(0), Color.white);
        logoNode.AddComponent<UIFloat>().amplitude = 12;
        ShadowText(root, "Title", Application.productName, 112, UISkin.plum.WithAlpha(0.35f), new Vector2(1000, 160), new Vector2(0, -120), UISkin.pinkDeep)
            .LandscapeShadow(HomeLayout.SplashTitle);
        var dots = Rect("Dots", root, new Vector2(300, 40), new Vector2(0, -600)).Landscape(HomeLayout.SplashDots);
        for (int i = 0; i < 3; i++)
        {
            var d = Img(Rect($"Dot{i}", dots, new Vector2(30, 30), new Vector2(-60 + 60 * i, 0)), ScreenArt.Circle(), i == 1 ? UISkin.lavender : UISkin.pink);
            var f = d.node.AddComponent<UIFloat>();
            f.amplitude = 10;
            f.period = 0.9f;
            f.phase = -i * 0.18f;
        }

        var splash = root.AddComponent<Korvel.SplashScene>();
        splash.imgLogo = logo;
        splash.imgBackground = bg;
        splash.spriteLogos = new List<Sprite?> { ScreenArt.Logo(0), ScreenArt.Logo(1), ScreenArt.Logo(2) };
        splash.colorBackgrounds = SplashColors.ToList();

        new Node("SceneManager").AddComponent<Korvel.SceneManager>();
        root.SetActive(true);
    }

    // ---------- game ----------

    /// <summary>Builds the game scene at once.</summary>
    public static void BuildGame(Scene scene)
    {
        var steps = BuildGameSteps();
        while (steps.MoveNext()) { }
    }

    /// <summary>Marks the last step of <see cref="BuildGameSteps"/>: the built tree wakes.</summary>
    public const string WakeStep = "wake";

    /// <summary>How many steps <see cref="BuildGameSteps"/> yields, the wake included.</summary>
    public static int StepCount => 4 + ScreenModules.All.Count;

    /// <summary>
    /// The game scene's build, one screen a step, so it can run across frames: each yield names the part just
    /// built; after <see cref="WakeStep"/> is yielded the next step wakes the whole tree.
    /// </summary>
    public static IEnumerator<string> BuildGameSteps()
    {
        new Node("CostumeManager").AddComponent<CostumeManager>();
        yield return "catalogue";
        // After the catalogue, so the shipped price rows are checked against its items.
        RemoteCatalogues.Build();
        var canvas = Canvas.Create("Canvas");
        var root = Rect("Screens", canvas.node, Vector2.Zero, Vector2.Zero);
        root.SetActive(false);
        root.rectTransform!.Stretch();
        yield return "prices";

        BuildHome(root);
        yield return "home";
        foreach (var module in ScreenModules.All)
        {
            ScreenModules.Build(root, module);
            yield return module.GetType().Name;
        }
        Loading.Build(root);

        var music = new Node("GameBGM", root).AddComponent<GameBGM>();
        music._bgmHome = AudioConfigs.Get(SoundNames.MusicHome);
        music._bgmCostumeChoice = AudioConfigs.Get(SoundNames.MusicDressUp);
        music._bgmPK = AudioConfigs.Get(SoundNames.MusicPk);

        var popups = Rect("Popups", root, Vector2.Zero, Vector2.Zero);
        popups.rectTransform!.Stretch();
        popups.AddComponent<UIPopupRootSetter>();
        yield return WakeStep;
        root.SetActive(true);
    }

    /// <summary>
    /// The short helpers from here to Anchored only forward to UITemplates, which keeps the layout
    /// code below readable. Img passes raycast as false unless told otherwise, so a picture that
    /// should take taps has to ask for it.
    /// </summary>
    static Node Rect(string name, Node parent, Vector2 size, Vector2 position, Vector2? anchor = null) => UITemplates.Rect(name, parent, size, position, anchor);

    static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);

    static Label Text(Node parent, string name, string text, float size, Color color, FontKind kind, Vector2 rect, Vector2 position) =>
        UITemplates.Text(parent, name, text, size, color, kind, rect, position);

    static Node Stretch(string name, Node parent) => UITemplates.StretchRect(name, parent);

    static Node Anchored(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 position) => UITemplates.AnchoredRect(name, parent, anchor, size, position);

    static void BuildHome(Node parent)
    {
        var homeNode = Stretch("Home", parent);
        var groupNode = Stretch("Group", homeNode);
        var group = groupNode.AddComponent<UIGroup>();

        ScreenArt.FollowArrangement(Img(Stretch("Background", groupNode), ScreenArt.HomeBackground(), Color.white), ScreenArt.HomeBackground);

        // The character on the stage, with a soft shadow at the feet and an invisible area that takes taps.
        var stage = Anchored("Stage", groupNode, new Vector2(0.5f, 0f), new Vector2(720, 1160), new Vector2(60, 470 + 580))
            .Landscape(new Vector2(HomeLayout.StageX, HomeLayout.StageY), anchor: HomeLayout.BottomLeft, scale: HomeLayout.StageScale);
        Img(Rect("FeetShadow", stage, new Vector2(380, 70), new Vector2(0, -570)), ScreenArt.Glow(), new Color(0.55f, 0.2f, 0.4f, 0.35f));
        var character = CharacterFactory.Create(stage, HomeCharacterOptions);
        PlaceFeet(character, new Vector2(0, -560), 0.97f);
        // An invisible area over the body takes the taps; they reach the character, which poses (its tap
        // component), and its button, which may then show an interstitial.
        var tapArea = Rect("CharacterButton", character.node, new Vector2(560, 1120), new Vector2(0, 550 - CharacterFactory.Frame.center.Y));
        Img(tapArea, null, Color.clear, raycast: true);
        var tap = character.node.AddComponent<Button>();
        tap.transition = Selectable.Transition.None;

        BuildTopBar(groupNode);
        BuildMetaColumn(groupNode);
        var (pk, cosplay, wardrobe) = BuildModeButtons(groupNode);
        var bursts = Stretch("Bursts", groupNode);

        var home = homeNode.AddComponent<Home>();
        home._uiGroup = group;
        home._btnPK = pk;
        home._btnCosplay = cosplay;
        home._btnWardrobe = wardrobe;
        home._burstLayer = bursts;
        var start = homeNode.AddComponent<HomeStart>();
        start._ratingPopup = UITemplates.rating;
        start._dailyRewardPopup = Daily.DailyScreens.popup;
        home._start = start;
        homeNode.AddComponent<HomeCharacter>()._character = character;
        var interact = homeNode.AddComponent<HomeCharacterInteract>();
        interact._character = character;
        interact._btnCharacterInteract = tap;
    }

    /// <summary>The home character: no panel or filter of its own (the stage is its background), poses when tapped.</summary>
    static CharacterOptions HomeCharacterOptions => new() { withBackground = false, withFilter = false, tapToPose = true, withSounds = true };

    /// <summary>Stands the character with its feet on a point of its parent, at a scale (negative x mirrors it).</summary>
    internal static void PlaceFeet(Character character, Vector2 feet, float scale, bool mirror = false)
    {
        var rt = character.node.rectTransform!;
        rt.anchoredPosition = feet;
        character.node.localScale = new Vector3(mirror ? -scale : scale, scale, 1);
    }

    static void BuildTopBar(Node parent)
    {
        var bar = Anchored("TopBar", parent, new Vector2(0.5f, 1f), new Vector2(1080, 200), new Vector2(0, -120))
            .LandscapeStretch(HomeLayout.TopLeft, HomeLayout.TopRight,
                new Vector2(0, -HomeLayout.TopBarCentre - HomeLayout.TopBarHeight / 2), new Vector2(0, -HomeLayout.TopBarCentre + HomeLayout.TopBarHeight / 2));
        var top = bar.AddComponent<UITop>();
        // While a currency popup from a plus is open, the bar itself goes away (its parent is the whole home screen).
        top._objParent = bar;

        // Avatar and name: the profile.
        var avatar = Rect("Avatar", bar, new Vector2(150, 150), new Vector2(-452, 14)).Landscape(HomeLayout.Avatar, anchor: HomeLayout.MiddleLeft);
        Img(Rect("Shadow", avatar, new Vector2(160, 160), new Vector2(0, -8)), ScreenArt.Circle(), new Color(0.35f, 0.1f, 0.3f, 0.25f));
        Img(avatar, ScreenArt.Ring(), UISkin.pink, raycast: true);
        var face = FactorySprite.GetAvatar(DataPlayer.avatarIndex.value) ?? ScreenArt.GetIcon(Icon.Avatar);
        Img(Rect("Face", avatar, new Vector2(124, 124), Vector2.Zero), face, Color.white);
        avatar.AddComponent<Button>().transition = Selectable.Transition.None;
        avatar.AddComponent<UIGraphicScale>();
        avatar.AddComponent<UIButtonSfx>();
        avatar.AddComponent<UIButtonComingSoon>();
        Tip(avatar, "profile");
        var tag = Rect("NameTag", bar, new Vector2(230, 58), new Vector2(-430, -78)).Landscape(HomeLayout.NameTag, anchor: HomeLayout.MiddleLeft);
        Img(tag, UISkin.Rounded(29, 4, 3), UISkin.plum);
        var name = Text(tag, "Name", "", 34, UISkin.white, FontKind.Title, new Vector2(210, 50), Vector2.Zero);
        name.bestFit = true;
        name.minSize = 20;
        name.maxSize = 34;
        name.wrap = false;
        name.node.AddComponent<UITextPlayerName>();

        top._resourceBarCoin = Counter(bar, "Coin", ResourceType.Coin, Icon.Coin, HomeLayout.Coin, new Vector2(-150, 14), UISkin.peach, plus: true);
        top._resourceBarGem = Counter(bar, "Gem", ResourceType.Gem, Icon.Gem, HomeLayout.Gem, new Vector2(100, 14), UISkin.sky, plus: true);
        top._resourceBarPoint = Counter(bar, "Point", ResourceType.Point, Icon.Point, HomeLayout.Point, new Vector2(338, 14), UISkin.lavender, plus: false);

        var gear = Rect("BtnSettings", bar, new Vector2(112, 112), new Vector2(478, 14)).Landscape(HomeLayout.Settings, anchor: HomeLayout.MiddleRight);
        Img(gear, ScreenArt.Ring(), UISkin.lavender, raycast: true);
        Img(Rect("Icon", gear, new Vector2(86, 86), Vector2.Zero), ScreenArt.GetIcon(Icon.Gear), Color.white);
        gear.AddComponent<Button>().transition = Selectable.Transition.None;
        gear.AddComponent<UIGraphicScale>();
        gear.AddComponent<UIButtonSfx>();
        gear.AddComponent<UIButtonComingSoon>();
        Tip(gear, "settings");
    }

    /// <summary>A counter pill: the icon overlapping its left end, the count, and an optional plus button; <paramref name="wide"/> from the bar's right end in landscape.</summary>
    static ResourceBar Counter(Node parent, string name, ResourceType type, Icon icon, Vector2 wide, Vector2 position, Color tint, bool plus)
    {
        float width = plus ? 190 : 165;
        var n = Rect("ResourceBar" + name, parent, new Vector2(width, 76), position).Landscape(wide, anchor: HomeLayout.MiddleRight);
        Img(Rect("Shadow", n, new Vector2(width, 76), new Vector2(0, -6)), UISkin.Rounded(38, 0, 0), new Color(0.35f, 0.1f, 0.3f, 0.22f));
        Img(Rect("Face", n, Vector2.Zero, Vector2.Zero), UISkin.Rounded(38, 4, 3), Color.Lerp(UISkin.white, tint, 0.35f)).node.rectTransform!.Stretch();
        var iconNode = Rect("Icon", n, new Vector2(100, 100), Vector2.Zero, anchor: new Vector2(0f, 0.5f));
        iconNode.rectTransform!.anchoredPosition = new Vector2(-8, 2);
        Img(iconNode, ScreenArt.GetIcon(icon), Color.white);
        var textNode = Rect("Count", n, Vector2.Zero, Vector2.Zero);
        var trt = textNode.rectTransform!;
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.offsetMin = new Vector2(44, 0);
        // The count stops short of the plus button (56 wide, 2 from the end), so four digits never run under it.
        trt.offsetMax = new Vector2(plus ? -60 : -20, 0);
        var label = textNode.AddComponent<Label>();
        label.fontKind = FontKind.Title;
        label.fontSize = 38;
        label.color = UISkin.plum;
        label.alignment = TextAlignment.MiddleCenter;
        label.bestFit = true;
        label.minSize = 22;
        label.maxSize = 38;
        Node? plusNode = null;
        if (plus)
        {
            plusNode = Rect("Plus", n, new Vector2(56, 56), new Vector2(-26, 0), anchor: new Vector2(1f, 0.5f));
            Img(plusNode, ScreenArt.GetIcon(Icon.Plus), Color.white, raycast: true);
            plusNode.AddComponent<Button>().transition = Selectable.Transition.None;
            plusNode.AddComponent<UIGraphicScale>();
            plusNode.AddComponent<UIButtonSfx>();
            plusNode.AddComponent<UIButtonOpenPopup>()._popup = Shops.ShopScreens.shopPopup;
        }
        var bar = n.AddComponent<ResourceBar>();
        bar._type = type;
        bar._txtCount = label;
        bar._objPlus = plusNode;
        return bar;
    }


    static void BuildMetaColumn(Node parent)
    {
        var column = Anchored("MetaButtons", parent, new Vector2(0f, 1f), new Vector2(180, 1100), new Vector2(112, -770))
            .Landscape(HomeLayout.MetaBlock, size: HomeLayout.MetaBlockSize);
        // The meta screens' modules give the buttons, top to bottom.
        int i = 0;
        foreach (var (name, (_, key, icon, tint, badge, exclaim)) in ScreenModules.MetaColumn())
        {
            var b = Rect(name, column, new Vector2(140, 140), new Vector2(0, 470 - i * 182)).Landscape(HomeLayout.MetaCell(i));
            Img(Rect("Shadow", b, new Vector2(146, 146), new Vector2(0, -8)), ScreenArt.Circle(), new Color(0.35f, 0.1f, 0.3f, 0.25f));
            Img(b, ScreenArt.Ring(), Color.FromHex(tint), raycast: true);
            Img(Rect("Icon", b, new Vector2(108, 108), new Vector2(0, 4)), ScreenArt.GetIcon(icon), Color.white);
            // Plum on a white ring reads over the stage and the curtain alike; the width stays inside the column,
            // so long names shrink instead of reaching the sparkles.
            ShadowText(b, "Label", ScreenHooks.Text("Home", key, key), 30, UISkin.white, new Vector2(176, 40), new Vector2(0, -90), UISkin.plum);
            b.AddComponent<Button>().transition = Selectable.Transition.None;
            b.AddComponent<UIGraphicScale>();
            b.AddComponent<UIButtonSfx>();
            b.AddComponent<UIButtonComingSoon>();
            Tip(b, key);
            var badgeNode = Rect("Badge", b, new Vector2(52, 52), new Vector2(50, 50));
            Img(badgeNode, ScreenArt.Ring(), Color.FromHex("#D62B4C"));
            var count = Text(badgeNode, "Count", "", 32, UISkin.white, FontKind.Title, new Vector2(48, 48), new Vector2(0, 1));
            count.wrap = false;
            var ui = b.AddComponent<UIBadge>();
            ui._objBadge = badgeNode;
            ui._txtCount = count;
            ui.count = badge;
            ui.exclaimSingle = exclaim;
            i++;
        }
    }

    /// <summary>What a home button opens, shown when the mouse rests on it (read then, so it follows the language).</summary>
    static void Tip(Node button, string key) => UITooltip.On(button, () => ScreenHooks.Text("Home", key + "_tip", ""));

    static (Button pk, Button cosplay, Button wardrobe) BuildModeButtons(Node parent)
    {
        // Above the banner strip the advertising layer shows along the bottom.
        var row = Anchored("ModeButtons", parent, new Vector2(0.5f, 0f), new Vector2(1080, 300), new Vector2(0, 300))
            .Landscape(HomeLayout.ModeBlock, size: HomeLayout.ModeBlockSize, anchor: HomeLayout.BottomRight, scale: HomeLayout.ModeScale);
        var cosplay = ModeButton(row, "BtnCosplay", ScreenHooks.Text("Home", "cosplay", "Cosplay"), Icon.Cosplay, UISkin.lavender, UISkin.lavenderDeep,
            new Vector2(300, 150), new Vector2(-355, -10), 120, 54);
        var pk = ModeButton(row, "BtnPK", ScreenHooks.Text("Home", "pk", "PK"), Icon.PK, UISkin.pink, UISkin.pinkDeep,
            new Vector2(380, 184), new Vector2(0, 0), 150, 84);
        var wardrobe = ModeButton(row, "BtnWardrobe", ScreenHooks.Text("Home", "wardrobe", "Wardrobe"), Icon.Wardrobe, UISkin.mint, UISkin.mintDeep,
            new Vector2(300, 150), new Vector2(355, -10), 120, 54);
        cosplay.node.Landscape(HomeLayout.ModeCosplay);
        pk.node.Landscape(HomeLayout.ModePK);
        wardrobe.node.Landscape(HomeLayout.ModeWardrobe);
        Tip(cosplay.node, "cosplay");
        Tip(pk.node, "pk");
        Tip(wardrobe.node, "wardrobe");
        // The main action breathes a little, so the eye goes to it first.
        var pulse = pk.node.AddComponent<UIFloat>();
        pulse.amplitude = 6;
        pulse.period = 1.6f;
        return (pk, cosplay, wardrobe);
    }

    /// <summary>
    /// Stacks the layers from back to front: soft drop shadow, deep-coloured base, face, icon,
    /// label. The base has the face's size but sits 12 lower, so it shows as a thick lower edge.
    /// Corner radii follow the height, size.Y / 2.4, which gives 62.5 for a height of 150 and stays
    /// below the half height that would make a full pill.
    /// </summary>
    static Button ModeButton(Node parent, string name, string text, Icon icon, Color face, Color deep, Vector2 size, Vector2 position, float iconSize, float fontSize)
    {
        var n = Rect(name, parent, size, position);
        Img(Rect("Drop", n, size + new Vector2(10, 10), new Vector2(0, -16)), UISkin.Shadow(size.Y / 2.4f, 14), new Color(0.35f, 0.1f, 0.3f, 0.3f));
        Img(Rect("Shadow", n, size, new Vector2(0, -12)), UISkin.Rounded(size.Y / 2.4f, 0, 0), deep);
        Img(Rect("Face", n, size, Vector2.Zero), UISkin.Rounded(size.Y / 2.4f, 5, 5), face);
        // The visible layers are child images made with raycast off, so this transparent image on
        // the button's own node is what covers the whole rect for taps.
        var hit = n.AddComponent<Image>();
        hit.color = Color.clear;
        // The icon rises over the top edge and the label keeps to the lower part. For PK, 184 high
        // with a 150 icon, the icon is centred at 92 + 18 = 110 and reaches down to 35, while the
        // label is 101.2 high around -22.08 and ends near 28.5, so they do not overlap.
        Img(Rect("Icon", n, new Vector2(iconSize, iconSize), new Vector2(0, size.Y / 2f + iconSize * 0.12f)), ScreenArt.GetIcon(icon), Color.white);
        ShadowText(n, "Label", text, fontSize, deep, size - new Vector2(30, size.Y * 0.45f), new Vector2(0, -size.Y * 0.12f), UISkin.white);
        var b = n.AddComponent<Button>();
        b.transition = Selectable.Transition.None;
        n.AddComponent<UIGraphicScale>();
        n.AddComponent<UIButtonSfx>();
        return b;
    }

    /// <summary>In landscape: a <see cref="ShadowText"/>'s box at <paramref name="position"/>, both its texts resized with it.</summary>
    public static Node LandscapeShadow(this Label front, Vector2 position, Vector2? size = null)
    {
        var box = front.node.parent!;
        box.Landscape(position, size: size);
        if (size != null)
            foreach (var text in box.children) text.Landscape(text.rectTransform!.anchoredPosition, size: size);
        return box;
    }

    /// <summary>Title text over a soft copy of itself in a deeper colour, the look of the game's labels.</summary>
    public static Label ShadowText(Node parent, string name, string text, float size, Color shadow, Vector2 rect, Vector2 position, Color? face = null)
    {
        // Both labels sit in a holder of the same size, so position moves them together. The
        // shadow is created first to lie behind, 4 units lower.
        var n = Rect(name, parent, rect, position);
        var back = Text(n, "Shadow", text, size, shadow, FontKind.Title, rect, new Vector2(0, -4));
        var front = Text(n, "Text", text, size, face ?? UISkin.white, FontKind.Title, rect, Vector2.Zero);
        // Both copies need identical fitting settings: with the same text and rect they then
        // shrink to the same size, and the shadow keeps matching the front. A size of 112 may
        // shrink to 56 before the text no longer fits.
        foreach (var l in new[] { back, front })
        {
            l.wrap = false;
            l.bestFit = true;
            l.minSize = size * 0.5f;
            l.maxSize = size;
        }
        // Only the front label is returned, so this link is what ties the shadow to it. Code that
        // later changes the text works on the front label.
        front.node.AddComponent<LabelEcho>().target = back;
        return front;
    }
}
