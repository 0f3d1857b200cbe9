/*
 * Reads the gacha's tuning from JSON and builds the popup's whole node tree in code.
 * GachaContent.loaded caches the file's values until the engine resets. BuildPopup copies them
 * into the capsule and prize row animations, then hands GachaMachine the nodes and components it
 * works with; no roll is run here. Order matters in that method: nodes come before the components
 * that point at them, and later siblings draw over earlier ones. DropPoint ties the capsule, which
 * lives in the overlay, to the machine, which lives in the card, for both arrangements.
 */
using System.Numerics;
using Engine;
using Engine.Skeleton;
using Engine.Tweening;
using Korvel.Framework;
using Icon = Game.Screens.ScreenArt.Icon;

namespace Game.Screens.Gacha;

/// <summary>The authored side of the machine: its prize table and the timing of the roll (kit/gacha/gacha.json).</summary>
public sealed class GachaContent
{
    /// <summary>
    /// Serves both as the path under Content.root and as the name shown in log messages.
    /// </summary>
    public const string File = "kit/gacha/gacha.json";

    public List<GachaMachineRewardConfig> rewards = new();
    public List<GachaMachineRewardConfig> rewardsBackup = new();
    /// <summary>
    /// Fallbacks for keys the file lacks. BuildPopup copies them over the animation component's own
    /// defaults, so without a file the capsule grows to 2.4, not to the 2 written in
    /// GachaMachineAnimation.
    /// </summary>
    public float ballZoomDelay = 0.1f, ballZoomDuration = 0.6f, ballZoomValue = 2.4f, overlayFadeDuration = 0.25f, overlayAlpha = 0.78f;
    public float machineSpeed = 1f;
    public Ease ballZoomEase = Ease.OutBack;
    public float itemDelay = 0.1f, itemDelayBetween = 0.12f, itemDuration = 0.45f;
    public Ease itemEase = Ease.OutBack;

    /// <summary>
    /// Null means not read yet. The result of a failed load is kept here too, so a broken file is
    /// not tried again until a reset clears the field.
    /// </summary>
    static GachaContent? s_loaded;

    /// <summary>
    /// Runs once, before the first use of the cache, so there is a single subscription however
    /// often the content is read. After a reset the next use of loaded reads the file again.
    /// </summary>
    static GachaContent()
    {
        EngineRuntime.onReset += static () => s_loaded = null;
    }

    /// <summary>The file's content; a missing or broken file is logged and leaves an empty table (the machine then pays nothing).</summary>
    public static GachaContent loaded => s_loaded ??= Load(Path.Combine(Content.root, File));

    public static GachaContent Load(string path)
    {
        // Starts from the field defaults. When reading the file or parsing it fails, this object
        // is still returned, so callers get usable timings and empty prize lists instead of null.
        // Exceptions outside the three listed kinds pass through to the caller.
        var c = new GachaContent();
        try
        {
            // The document is disposed at the end of the try block, so Read has to copy plain
            // values out of it and must not keep the reader.
            using var doc = TuningReader.ParseDocument(System.IO.File.ReadAllText(path));
            c.Read(new TuningReader(doc.RootElement, File));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"[gacha] {File}: {e.Message}");
        }
        return c;
    }

    /// <summary>
    /// Each field passes its present value as the fallback, so a missing key leaves the default
    /// standing. A new setting needs both its field and a line here, placed before the check for
    /// unknown keys, which is given no list of names.
    /// </summary>
    public void Read(TuningReader r)
    {
        rewards = Configs(r, "rewards");
        rewardsBackup = Configs(r, "rewardsBackup");
        ballZoomDelay = r.Float("ballZoomDelay", ballZoomDelay);
        ballZoomDuration = r.Float("ballZoomDuration", ballZoomDuration);
        ballZoomValue = r.Float("ballZoomValue", ballZoomValue);
        ballZoomEase = r.Enum("ballZoomEase", ballZoomEase);
        overlayFadeDuration = r.Float("overlayFadeDuration", overlayFadeDuration);
        overlayAlpha = r.Float("overlayAlpha", overlayAlpha);
        machineSpeed = r.Float("machineSpeed", machineSpeed);
        itemDelay = r.Float("itemDelay", itemDelay);
        itemDelayBetween = r.Float("itemDelayBetween", itemDelayBetween);
        itemDuration = r.Float("itemDuration", itemDuration);
        itemEase = r.Enum("itemEase", itemEase);
        r.WarnUnknownKeys();
    }

    /// <summary>
    /// Turns one array of the file into prizes, in file order. The chances are weights and need not
    /// add up to 100, because GachaMachineReward draws over their sum: weights of 30 and 10 come
    /// out as 75% and 25%.
    /// </summary>
    static List<GachaMachineRewardConfig> Configs(TuningReader r, string key)
    {
        var list = new List<GachaMachineRewardConfig>();
        int i = 0;
        foreach (var e in r.Array(key))
        {
            // The index counts from 0 and also moves on for entries that are left out, so the
            // number in a warning is the entry's place in the file, not in the resulting list.
            var c = new TuningReader(e, $"{r.where}: {key} {i++}");
            float chance = c.Float("chance", 0f);
            // A missing count reads as 0, which only a CostumeSet may have. An entry with chance 5
            // and no count is therefore dropped as a Costume but kept as a CostumeSet; one without
            // a type counts as Coin and needs a count as well.
            int count = c.Int("count", 0);
            var type = c.Enum("type", GachaMachineRewardType.Coin);
            c.WarnUnknownKeys();
            // A prize that can never be drawn or pays nothing is a typo, not a prize.
            if (chance < 0f || count < 0 || (count == 0 && type != GachaMachineRewardType.CostumeSet))
            {
                Log.Warning($"{c.where}: chance and count must be positive; the prize is left out");
                continue;
            }
            list.Add(new GachaMachineRewardConfig(chance, type, count));
        }
        return list;
    }
}

/// <summary>
/// Builds the gacha popup as a template and hooks it to the home screen's gacha button. Positions here are the
/// tall arrangement's (1080×1920, from the popup's centre); <see cref="GachaLayout"/> holds the wide one's.
/// </summary>
public static class GachaScreens
{
    public static readonly Template popup = new("Popups/Gacha", BuildPopup);

    static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.25f);
    /// <summary>Where the machine stands in the card (its floor) and at what size.</summary>
    static readonly Vector2 MachineFloor = new(0, -372);
    /// <summary>
    /// Applies to the machine node and, through DropPoint, to the capsule's place and size. Both
    /// have to use the same value, or the capsule would not line up with the chute.
    /// </summary>
    const float MachineScale = 1.08f;
    /// <summary>The capsule at the end of the drop, in the machine's own units.</summary>
    static readonly Vector2 DropEnd = new(-100, 68);
    /// <summary>
    /// The capsule's turn and size as it lies in the chute; 88 / 128 is 0.6875, still to be
    /// multiplied by the machine's and the stage's scale.
    /// </summary>
    const float DropRotation = -20f, BallStartScale = 88f / 128f;
    /// <summary>
    /// StageOffset both places the stage node and enters the drop point, so the two move together.
    /// CardOffset enters only the drop point and has to agree with where the card really stands.
    /// </summary>
    static readonly Vector2 CardOffset = new(0, 30), StageOffset = new(0, 40);
    static readonly Vector2 ZoomPos = new(0, 230);

    /// <summary>The capsule at the chute's end on the screen, for a card and stage placed so, and its scale there.</summary>
    static (Vector2 at, Vector3 scale) DropPoint(Vector2 card, Vector2 stage, float stageScale)
    {
        // Everything inside the stage shrinks with stageScale, while the card and stage offsets do
        // not. In the tall arrangement the scale is 0.6875 * 1.08 = 0.7425, and the point is (0,
        // 70) + (0, -412) + (-108, 73.44) = (-108, -268.56).
        float s = BallStartScale * MachineScale * stageScale;
        return (card + stage + stageScale * (MachineFloor - StageOffset + DropEnd * MachineScale), new Vector3(s, s, 1));
    }

    public static void Build(Node screens)
    {
        // The component check makes a second call leave the button as it is. Without the button
        // nothing happens, and without a badge or count label the matching field stays null.
        if (screens.FindDeep("BtnGacha") is { } button && button.GetComponent<GachaMachineNotification>() == null)
        {
            var n = button.AddComponent<GachaMachineNotification>();
            n._objRoot = button.Find("Badge");
            n._txtCount = button.Find("Badge")?.Find("Count")?.GetComponent<Label>();
        }
    }

    /// <summary>
    /// The result can be null, so callers have to allow for a popup that was not created.
    /// </summary>
    public static GachaMachine? Open() => UIPopupHelper.Create<GachaMachine>(popup);

    static string T(string table, string key, string english) => ScreenHooks.Text(table, key, english);

    static Node Rect(string name, Node parent, Vector2 size, Vector2 position) => UITemplates.Rect(name, parent, size, position);

    static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);

    static Label Text(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position, FontKind kind = FontKind.Title) =>
        UITemplates.FittedText(parent, name, text, size, color, rect, position, kind);

    /// <summary>
    /// The rect has no size, so position alone places the skeleton. It runs on unscaled time
    /// because the roll's sequence does too; on different clocks the two would drift apart whenever
    /// game time is slowed or paused. The speed also enters the sequence: GachaMachineAnimation
    /// divides each machine clip's length by it, so a 2 second clip at speed 2 is given 1 second.
    /// </summary>
    static SkeletonGraphic Skeleton(Node parent, string name, SkeletonData data, string startAnimation, Vector2 position, float speed)
    {
        var n = Rect(name, parent, Vector2.Zero, position);
        var g = n.AddComponent<SkeletonGraphic>();
        g.raycastTarget = false;
        g.textures = GachaArt.textures;
        g.unscaledTime = true;
        g.timeScale = speed;
        g.startingAnimation = startAnimation;
        g.skeletonData = data;
        return g;
    }

    /// <summary>
    /// Builds the card with the machine and its controls first, then the overlay as a later child
    /// of the root, then the components that join them. The tree is made for the tall arrangement;
    /// the Landscape calls and the OnArrange callback add the wide one.
    /// </summary>
    static Node BuildPopup()
    {
        var content = GachaContent.loaded;
        var root = UITemplates.PopupRoot("PopupGacha", out var popupBehaviour);

        var card = UITemplates.Card(root, new Vector2(960, 1540), T("Gacha", "title", "Gacha"), out _, out var close);
        close.onClick.AddListener(popupBehaviour.Close);
        close.node.AddComponent<UIButtonAdInterstitial>()._placement = AdsInterPlacement.Gacha_Button_Close;

        // The stage behind the machine: a sky panel with soft dots and a glow at the machine's feet.
        var stage = Rect("Stage", card, new Vector2(880, 960), StageOffset);
        Img(stage, GachaArt.Stage(), Color.white);
        Img(Rect("Glow", stage, new Vector2(760, 760), new Vector2(0, 60)), ScreenArt.Glow(), Color.FromHex("#FFF4C0").WithAlpha(0.55f));

        // MachineFloor is measured from the card, but the node is a child of the stage, so the
        // stage's own offset is taken out: (0, -372) - (0, 40) = (0, -412).
        var machine = Skeleton(stage, "Machine", GachaArt.machine, "idle", MachineFloor - StageOffset, content.machineSpeed);
        machine.node.localScale = new Vector3(MachineScale, MachineScale, 1);

        // Rolls: the bar with its count, and the countdown to the next free roll under it.
        var rolls = Rect("Rolls", card, new Vector2(760, 150), new Vector2(0, 606));
        var iconNode = Rect("Icon", rolls, new Vector2(112, 112), new Vector2(-330, 14));
        Img(iconNode, GachaArt.CapsuleIcon("costume"), Color.white);
        var track = Rect("Track", rolls, new Vector2(560, 62), new Vector2(20, 14));
        Img(Rect("Shadow", track, new Vector2(560, 62), new Vector2(0, -5)), UISkin.Rounded(31, 0, 0), Shade);
        Img(track, UISkin.Rounded(31, 4, 3), Color.white);
        // Both fills sit under one mask, so a single clip serves the normal and the full look. The
        // count is a child of the track instead, made after the mask: it is never cut off and
        // draws over the fill.
        var maskNode = Rect("Progress", track, new Vector2(560, 62), Vector2.Zero);
        var mask = maskNode.AddComponent<RectMask>();
        var barNormal = Img(Rect("Normal", maskNode, new Vector2(550, 52), Vector2.Zero), GachaArt.BarFill(550, 52, "#FFB0D2", "#FF6FA8"), Color.white).node;
        var barFull = Rect("Full", maskNode, new Vector2(550, 52), Vector2.Zero);
        Img(barFull, GachaArt.BarFill(550, 52, "#FFE98A", "#F5B227"), Color.white);
        Text(barFull, "Max", T("Gacha", "full", "MAX"), 30, Color.FromHex("#A8641A"), new Vector2(120, 44), new Vector2(210, 0));
        var count = ScreenBuilders.ShadowText(track, "Count", "0/0", 44, UISkin.pinkDeep, new Vector2(300, 56), new Vector2(0, 2));
        var countdownRow = Rect("Countdown", rolls, new Vector2(640, 56), new Vector2(20, -50));
        var countdownLabel = Text(countdownRow, "Text", "", 36, UISkin.lavenderDeep, new Vector2(640, 52), Vector2.Zero);
        var countdown = countdownLabel.node.AddComponent<UITextTimeCountdownHMS>();
        countdown.SetStringHeader(T("Gacha", "next_roll", "Next roll in"));

        // Info: the prize shares.
        var infoButtonNode = Rect("BtnInfo", card, new Vector2(96, 96), new Vector2(-440, 726));
        Img(infoButtonNode, UISkin.Rounded(48, 5, 3), UISkin.sky, raycast: true);
        Text(infoButtonNode, "Text", "i", 58, UISkin.white, new Vector2(80, 80), new Vector2(0, 2)).OutlineIn(UISkin.plum);
        var infoButton = infoButtonNode.AddComponent<Button>();
        infoButton.transition = Selectable.Transition.None;
        infoButtonNode.AddComponent<UIGraphicScale>();
        infoButtonNode.AddComponent<UIButtonSfx>();
        infoButtonNode.AddComponent<UIButtonAdInterstitial>()._placement = AdsInterPlacement.Gacha_Button_Info;
        var info = BuildInfo(card);
        // BuildInfo returns the panel hidden, so the first press shows it. Pressing the panel
        // itself only hides it.
        infoButton.onClick.AddListener(() => info.SetActive(!info.activeSelf));

        // The roll button: free while rolls are stored, gems otherwise; the advertisement under it without rolls.
        var rollButton = UITemplates.PillButton(card, "BtnRoll", "", UISkin.pink, UISkin.pinkDeep, new Vector2(480, 150), new Vector2(0, -548));
        // Removes the labels the pill template brings, hidden ones included. This has to come
        // before the button's own texts are added, since the search would find and destroy those
        // as well.
        foreach (var l in rollButton.node.GetComponentsInChildren<Label>(true)) Node.Destroy(l.node);
        // The Free and Gem faces fill the same place on the button and are both built active.
        // GachaMachine receives the two nodes further down to switch between them; shown together
        // they would overlap.
        var free = Rect("Free", rollButton.node, new Vector2(440, 130), Vector2.Zero);
        Img(Rect("Icon", free, new Vector2(96, 96), new Vector2(-150, 4)), GachaArt.CapsuleIcon("spin"), Color.white);
        ButtonText(free, T("Gacha", "spin", "Spin"), UISkin.pinkDeep, 64, new Vector2(280, 110), new Vector2(40, 0));
        var gem = Rect("Gem", rollButton.node, new Vector2(440, 130), Vector2.Zero);
        Img(Rect("Icon", gem, new Vector2(92, 92), new Vector2(-70, 2)), ScreenArt.GetIcon(Icon.Gem), Color.white);
        // The price is written into the label when the popup is built, so a cost that changes
        // later does not reach a popup that already exists.
        ButtonText(gem, FactoryGacha.rollCost.ToString(System.Globalization.CultureInfo.InvariantCulture), UISkin.pinkDeep, 64, new Vector2(200, 110), new Vector2(50, 0));
        var pulse = rollButton.node.AddComponent<UIFloat>();
        pulse.amplitude = 5;
        pulse.period = 1.4f;

        var adButton = UITemplates.PillButton(card, "BtnGetRoll", "", UISkin.mint, UISkin.mintDeep, new Vector2(420, 116), new Vector2(0, -690));
        foreach (var l in adButton.node.GetComponentsInChildren<Label>(true)) Node.Destroy(l.node);
        Img(Rect("Ad", adButton.node, new Vector2(80, 80), new Vector2(-140, 2)), DressUpArt.GetIcon(DressUpArt.Icon.Ad), Color.white);
        // A translation has to keep the {0}, which takes the number of rolls; without it the text
        // shows no amount, and a stray brace makes string.Format throw.
        ButtonText(adButton.node, string.Format(System.Globalization.CultureInfo.InvariantCulture, T("Gacha", "get_rolls", "+{0} rolls"), GachaMachine.AdRollCount), UISkin.mintDeep, 50, new Vector2(260, 96), new Vector2(40, 0));
        var getRoll = adButton.node.AddComponent<UIButtonAdReward>();
        getRoll._placement = AdsRewardPlacement.Gacha_Button_Get_Spin;

        // Over everything while a roll shows: the dim, the capsule and the prize row with its claim button.
        var overlay = UITemplates.StretchRect("Overlay", root);
        // Starts fully clear yet takes touches, so an active overlay keeps presses from the card
        // even before the dim has faded in. The roll's sequence raises its alpha to overlayAlpha.
        var dim = Img(UITemplates.StretchRect("Dim", overlay), null, new Color(0.2f, 0.08f, 0.22f, 0f), raycast: true);
        var (dropAt, dropScale) = DropPoint(CardOffset, StageOffset, 1f);
        var ball = Skeleton(overlay, "Ball", GachaArt.ball, "idle", dropAt, 1f);
        // GachaMachineAnimation remembers this turn as the capsule's starting one. Place later
        // changes only position and scale, so the angle holds for both arrangements and must be
        // set before the animation first reads it.
        ball.node.localRotation = DropRotation;
        ball.node.localScale = dropScale;
        // Centred on the point where the capsule opens, because the prizes start their flight from
        // this node's own position. Moving one without the other would make them appear away from
        // the capsule.
        var rewardsNode = Rect("Rewards", overlay, new Vector2(940, 720), ZoomPos);
        var grid = rewardsNode.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(200, 230);
        grid.spacing = new Vector2(20, 20);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        // Four columns take 4 * 200 + 3 * 20 = 860 of the 940 width; a fifth would need 1080.
        grid.constraintCount = 4;
        grid.childAlignment = ChildAlignment.MiddleCenter;
        var title = ScreenBuilders.ShadowText(overlay, "Title", T("Receive", "title", "You received!"), 76, UISkin.pinkDeep, new Vector2(900, 110), new Vector2(0, 620));
        // Scales the label's parent, which holds the text together with its shadow. At zero the
        // heading stays unseen until the prize row's Play grows it to 1, so the same parent is
        // passed on as _title and moved for the wide arrangement.
        title.node.parent!.localScale = Vector3.Zero;
        // Between the rewards and the dimmed Spin button, overlapping neither.
        var claim = UITemplates.PillButton(overlay, "BtnClaim", T("Common", "claim", "Claim"), UISkin.mint, UISkin.mintDeep, new Vector2(420, 140), new Vector2(0, -300));

        var animation = overlay.AddComponent<GachaMachineAnimation>();
        animation._machine = machine;
        animation._ball = ball;
        animation._imgOverlay = dim;
        animation._ballZoomDelay = content.ballZoomDelay;
        animation._ballZoomDuration = content.ballZoomDuration;
        animation._ballZoomValue = content.ballZoomValue;
        animation._ballZoomEase = content.ballZoomEase;
        animation._ballZoomPos = ZoomPos;
        animation._overlayFadeDuration = content.overlayFadeDuration;
        animation._overlayAlpha = content.overlayAlpha;
        // Play picks a skin by index and clamps it to the list, so a wrong order shows the wrong
        // capsule without any error. The order has to follow GachaMachineReward.BallIndex: coin,
        // roll, item, outfit. Machine and capsule are given the same skin name.
        animation._ballSkins = GachaArt.Skins.ToList();
        animation._sfxBallOpen = AudioConfigs.Get(SoundNames.GachaBallOpen);

        // Wide: the machine at the card's left, what it says and asks at its right, the prizes across the middle.
        UITemplates.LandscapeCard(card, GachaLayout.Card);
        stage.Landscape(GachaLayout.Stage, scale: GachaLayout.StageScale);
        rolls.Landscape(GachaLayout.Rolls);
        rollButton.node.Landscape(GachaLayout.Roll);
        adButton.node.Landscape(GachaLayout.GetRoll);
        infoButtonNode.Landscape(GachaLayout.Info);
        info.Landscape(GachaLayout.InfoPanel);
        rewardsNode.Landscape(GachaLayout.Zoom, size: GachaLayout.Rewards);
        title.node.parent!.Landscape(GachaLayout.Title);
        claim.node.Landscape(GachaLayout.Claim);
        // The capsule is a child of the overlay, so moving or scaling the card and stage does not
        // carry it along; its drop point is worked out again here. Place also copes with a switch
        // during a roll, by letting that roll finish and rebuilding the sequence for the next.
        rewardsNode.OnArrange(a =>
        {
            bool wide = a == Arrangement.Landscape;
            grid.constraintCount = wide ? GachaLayout.RewardColumns : 4;
            var (at, scale) = wide ? DropPoint(PopupFit.LandscapePosition(), GachaLayout.Stage, GachaLayout.StageScale) : DropPoint(CardOffset, StageOffset, 1f);
            animation.Place(at, scale, wide ? GachaLayout.Zoom : ZoomPos);
        });

        var rewardAnimation = overlay.AddComponent<GachaMachineRewardAnimation>();
        rewardAnimation._root = rewardsNode.rectTransform;
        rewardAnimation._claimButton = claim;
        rewardAnimation._title = title.node.parent;
        // The prize timings are fixed in this template from the content the popup was built with.
        rewardAnimation._itemPrefab = RewardItemTemplate(content);
        rewardAnimation._delay = content.itemDelay;
        rewardAnimation._delayBetween = content.itemDelayBetween;

        var gacha = root.AddComponent<GachaMachine>();
        gacha._txtFreeRollCountdown = countdown;
        gacha._txtRollCount = count;
        gacha._rmRollCountProgress = mask;
        gacha._objOverlay = overlay;
        gacha._btnRoll = rollButton;
        gacha._btnClaim = claim;
        gacha._btnGetRoll = getRoll;
        gacha._objRollFree = free;
        gacha._objRollGem = gem;
        gacha._objRollBarNormal = barNormal;
        gacha._objRollBarFull = barFull;
        gacha._sfxSpin = AudioConfigs.Get(SoundNames.GachaRoll);
        // The lists are copied so that adding or removing prizes on this machine leaves the cached
        // content untouched. The prize objects inside are still shared, so changing a weight on
        // one changes it in the cache too.
        gacha._reward = new GachaMachineReward { _configs = content.rewards.ToList(), _configsBackup = content.rewardsBackup.ToList() };
        gacha._rewardAnimation = rewardAnimation;
        gacha._animation = animation;
        gacha._popup = popupBehaviour;
        // The info panel is built long before the machine component exists, so its reference back
        // to the machine can only be set here.
        info.GetComponent<GachaMachineInfo>()!._machine = gacha;
        return root;
    }

    static Label ButtonText(Node parent, string text, Color outline, float size, Vector2 rect, Vector2 position)
    {
        var n = Rect("Label", parent, rect, position);
        // The outline-coloured copy is made first and 4 units lower, so the white text draws over
        // it. Callers get the front label, whose LabelEcho points at the copy behind.
        var back = Text(n, "TextShadow", text, size, outline, rect, new Vector2(0, -4));
        var front = Text(n, "Text", text, size, UISkin.white, rect, Vector2.Zero);
        front.node.AddComponent<LabelEcho>().target = back;
        return front;
    }

    static Node BuildInfo(Node card)
    {
        var panel = Rect("Info", card, new Vector2(800, 760), new Vector2(0, 60));
        Img(Rect("Shadow", panel, new Vector2(812, 772), new Vector2(0, -12)), UISkin.Shadow(50, 16), Shade);
        // An invisible image that gives the hide button the whole panel to be pressed on. The
        // visible face is a child instead, because a parent draws before its children and the
        // shadow would otherwise cover it.
        Img(panel, null, Color.clear, raycast: true);
        Img(Rect("Face", panel, new Vector2(800, 760), Vector2.Zero), UISkin.Rounded(48, 5, 4), Color.Lerp(UISkin.white, UISkin.lavender, 0.3f));
        var hide = panel.AddComponent<Button>();
        hide.transition = Selectable.Transition.None;
        hide.onClick.AddListener(() => panel.SetActive(false));
        ScreenBuilders.ShadowText(panel, "Title", T("Gacha", "info_title", "Prizes"), 60, UISkin.lavender, new Vector2(600, 80), new Vector2(0, 300), UISkin.lavenderDeep);
        // The order is tied to the labels handed to GachaMachineInfo below: row 0 is coins, 1
        // rolls, 2 items, 3 shuffles and resets. Reordering the rows means changing those indices
        // as well.
        var rows = new (string key, string english, Sprite icon)[]
        {
            ("info_coin", "Coins", ScreenArt.GetIcon(Icon.Coin)),
            ("info_spin", "Extra rolls", GachaArt.CapsuleIcon("spin")),
            ("info_costume", "New items", GachaArt.CapsuleIcon("costume")),
            ("info_bonus", "Shuffles & resets", DressUpArt.GetIcon(DressUpArt.Icon.Shuffle)),
        };
        var labels = new Label[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows stand 124 apart and are 110 high, so their centres fall at 170, 46, -78 and
            // -202 with gaps of 14. The last ends at -257, just above the note's top at -275; a
            // fifth row would run into the note.
            var row = Rect("Row" + i, panel, new Vector2(700, 110), new Vector2(0, 170 - i * 124));
            Img(row, UISkin.Rounded(40, 3, 2), Color.white);
            Img(Rect("Icon", row, new Vector2(88, 88), new Vector2(-290, 0)), rows[i].icon, Color.white);
            var name = Text(row, "Name", T("Gacha", rows[i].key, rows[i].english), 40, UISkin.plum, new Vector2(380, 70), new Vector2(-30, 0), FontKind.Regular);
            name.alignment = TextAlignment.MiddleLeft;
            labels[i] = Text(row, "Percent", "", 44, UISkin.pinkDeep, new Vector2(150, 70), new Vector2(250, 0));
        }
        // Uses the plain text helper, not the fitted one, since this sentence may wrap. The 50 is
        // part of the text and not read from any setting, so it has to be kept in step by hand.
        var note = UITemplates.Text(panel, "Note", T("Gacha", "info_note", "An item you already own turns into 50 coins."), 32, UISkin.plum, FontKind.Regular, new Vector2(700, 90), new Vector2(0, -320));
        note.wrap = true;
        var info = panel.AddComponent<GachaMachineInfo>();
        info._txtCoinPercent = labels[0];
        info._txtSpinPercent = labels[1];
        info._txtCostumePercent = labels[2];
        info._txtBonusPercent = labels[3];
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Three nested nodes share the work: the grid places the cell, the entrance moves, turns and
    /// grows Root inside it, and the flip squashes Face. Tweening the cell itself would clash with
    /// the grid, and squashing Root would clash with its growth. The cell is made inactive; the
    /// prize row switches each copy on after instantiating it.
    /// </summary>
    static Template RewardItemTemplate(GachaContent content) => new("Gacha/RewardItem", () =>
    {
        var cell = new Node("RewardItem");
        cell.SetActive(false);
        cell.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 230);
        var r = Rect("Root", cell, new Vector2(200, 230), Vector2.Zero);
        var face = Rect("Face", r, new Vector2(200, 230), Vector2.Zero);
        Img(Rect("Glow", face, new Vector2(300, 300), Vector2.Zero), ScreenArt.Glow(), Color.FromHex("#FFF4C0").WithAlpha(0.8f));
        Img(Rect("Shadow", face, new Vector2(190, 220), new Vector2(0, -8)), UISkin.Rounded(36, 0, 0), Shade);
        Img(Rect("Card", face, new Vector2(190, 220), Vector2.Zero), UISkin.Rounded(36, 5, 4), Color.Lerp(UISkin.white, UISkin.peach, 0.25f));
        // Lives in the face so that it flips with the card. Icons are added to the face later,
        // which is why the item moves this label to the end again.
        var countText = Text(face, "Count", "x0", 46, UISkin.pinkDeep, new Vector2(180, 60), new Vector2(0, -78));
        countText.OutlineIn(Color.white);
        var item = cell.AddComponent<GachaMachineRewardItem>();
        item._root = r.rectTransform;
        item._face = face.rectTransform;
        item._txtCount = countText;
        item._animDuration = content.itemDuration;
        item._animEase = content.itemEase;
        // Each sprite is passed as a function, so it is looked up when the icon's node is built
        // and not while the cell is being put together.
        item._coinPrefab = IconTemplate("Coin", static () => ScreenArt.GetIcon(Icon.Coin));
        item._rollPrefab = IconTemplate("Roll", static () => GachaArt.CapsuleIcon("spin"));
        item._shufflePrefab = IconTemplate("Shuffle", static () => DressUpArt.GetIcon(DressUpArt.Icon.Shuffle));
        item._resetPrefab = IconTemplate("Reset", static () => DressUpArt.GetIcon(DressUpArt.Icon.Reset));
        item._costumeDisplay = CostumeDisplay;
        return cell;
    });

    /// <summary>
    /// Built inactive like the cell; the item activates its copy. The icon sits 20 above the centre
    /// to leave the lower part of the card to the count.
    /// </summary>
    static Template IconTemplate(string name, Func<Sprite> sprite) => new("Gacha/Icon" + name, () =>
    {
        var n = new Node("Icon" + name);
        n.SetActive(false);
        var rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(140, 140);
        rt.anchoredPosition = new Vector2(0, 20);
        UITemplates.Img(n, sprite(), Color.white);
        return n;
    });

    /// <summary>An item's picture on a tinted card with a "New!" tag, at full size (the row scales it down).</summary>
    static Node? CostumeDisplay(Node parent, Costume costume)
    {
        // The item scales this node by CostumeScale: 480 * 0.35 = 168, which fits the 190 wide
        // card. Sizes and places below are in the unscaled units, but the 20 upward is in the
        // parent's and is not reduced.
        var n = Rect("Costume", parent, new Vector2(480, 480), new Vector2(0, 20));
        // A costume with a colour of its own gets that colour mixed 70% towards white, so a
        // channel of 0 becomes 0.7; one without gets a pale pink.
        Img(n, UISkin.Rounded(80, 10, 6), costume.hasColor ? Color.Lerp(costume.color, Color.white, 0.7f) : Color.Lerp(UISkin.white, UISkin.pink, 0.25f));
        // A costume without a thumbnail shows the hanger picture instead of an empty card.
        Img(Rect("Picture", n, new Vector2(430, 430), Vector2.Zero), ItemThumbnails.Get(costume) ?? PK.PKArt.Hanger(), Color.white);
        // Overhangs the card's upper right corner on purpose of its place: before turning, its
        // right edge is at 150 + 115 = 265 and its top at 260, against the card's 240.
        var tag = Rect("New", n, new Vector2(230, 100), new Vector2(150, 210));
        tag.localRotation = 12f;
        Img(tag, UISkin.Rounded(50, 8, 4), UISkin.pink);
        Text(tag, "Text", T("Gacha", "new", "New!"), 56, UISkin.white, new Vector2(210, 84), new Vector2(0, 2)).OutlineIn(UISkin.pinkDeep);
        return n;
    }
}
