/*
 * Assembles the PK battle and result screens as node trees under a given root and supplies the
 * builders behind the popup templates. Build runs once per scene root: battle first, result over
 * it, then the ready flag. Each builder makes its nodes in the tall layout, gives them landscape
 * places from PKLayout, then adds the screen component and hands it the nodes it drives. The small
 * helpers carry the shared conventions, such as corner anchoring and images that ignore taps
 * unless asked. StartMatch stands apart from the building and only starts a match.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Screens.PK;

/// <summary>
/// Builds the PK battle and result screens into the game scene, and the intro popup as a template (the ranking
/// and its gift build themselves). Positions are in the 1080×1920 reference, measured from the bottom-left corner.
/// </summary>
public static class PKScreens
{
    public static readonly Template introPopup = new("Popups/PKBattleIntro", BuildIntro);
    public static readonly Template giftPopup = new("Popups/RankingGift", RankingGift.Build);
    /// <summary>
    /// The lambda reads giftPopup when the ranking is built. Static fields are initialised in
    /// textual order, so with giftPopup declared above, it is set whenever the builder runs.
    /// </summary>
    public static readonly Template rankingPopup = new("Popups/Ranking", () => Ranking.Build(giftPopup));

    static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.25f);

    /// <summary>
    /// Starts a match with <paramref name="playerOutfit"/> without the dress-up screen: PK mode and a rival from
    /// the ladder, then the same confirmation the dress-up screen's PK panel makes (the outfit, a random
    /// rival outfit, the stored PK outfit) and <see cref="EventPKBattleStart"/>.
    /// </summary>
    public static void StartMatch(IReadOnlyDictionary<CostumeType, Costume?> playerOutfit, Dictionary<CostumeType, Costume?>? enemyOutfit = null)
    {
        // PK mode comes before the confirmation, which leads to the match. It also matters at the
        // end, since PKResultScreen drops a result that arrives while GameManager.isPK is false.
        GameManager.PlayPK();
        // Both outfits go in as functions. Without an enemyOutfit, the random rival costume is
        // drawn when the second function is called, and drawn again if it is called again; a given
        // enemyOutfit comes back as the same dictionary.
        var pk = new CostumeChoicePK(() => playerOutfit, () => enemyOutfit ?? OutfitRules.GetRandomCostume(false), []);
        pk.Confirm_EventConfirm(true);
    }

    /// <summary>The battle and result screens, under the game scene's screen root (below the loading screen and popups).</summary>
    public static void Build(Node screens)
    {
        // The battle goes in before the result, so that the result lies over it as the later
        // sibling.
        BuildBattle(screens);
        BuildResult(screens);
        // Raised last, so code that finds it true does not meet a root with only one of the two
        // screens in it.
        ScreenHooks.pkBattleReady = true;
    }

    // ---------- helpers ----------

    static Node At(string name, Node parent, Vector2 size, Vector2 position) => UITemplates.Rect(name, parent, size, position, anchor: Vector2.Zero);

    static Node Stretch(string name, Node parent) => UITemplates.StretchRect(name, parent);

    /// <summary>
    /// Taps pass through by default, so shadows, glows and faces don't cover the controls. The
    /// callers that pass true are the plus button's touch area, the intro's dim and the result
    /// background.
    /// </summary>
    static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);

    static Label Text(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position, FontKind kind = FontKind.Title) =>
        UITemplates.FittedText(parent, name, text, size, color, rect, position, kind);

    /// <summary>
    /// The lookup runs while the screen is being built and yields a plain string, so the label
    /// holds the text as it was at that moment.
    /// </summary>
    static string T(string table, string key, string english) => ScreenHooks.Text(table, key, english);

    /// <summary>
    /// Anchors the character to the parent's bottom-left corner so that feet counts from there,
    /// like the positions given to At. A flip is stored as a negative x scale: 0.52 flipped becomes
    /// (-0.52, 0.52, 1). Wide later reads that sign, so mirror the character this way and not by
    /// other means.
    /// </summary>
    static Character MakeCharacter(Node parent, string name, Vector2 feet, float scale, bool flip = false)
    {
        var c = CharacterFactory.Create(parent, new CharacterOptions
        {
            withBackground = false,
            withFilter = false,
            tapToPose = true,
            withSounds = true,
        }, name);
        var rt = c.rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = feet;
        c.node.localScale = new Vector3(flip ? -scale : scale, scale, 1);
        return c;
    }

    /// <summary>In landscape the character's feet go to <paramref name="feet"/> at <paramref name="scale"/>, still facing the way it was built.</summary>
    static void Wide(Character c, Vector2 feet, float scale)
    {
        // This call has to come first: the Arranged component fetched below is taken to exist, and
        // a node without one would fail there with a null reference.
        c.node.Landscape(feet);
        // The facing is read from the scale the character was built with. The rival, built at
        // -0.52, gets -0.62 in landscape, while the player at 0.5 gets 0.62. Passing the bare
        // scale would turn the rival away from the player.
        bool flipped = c.node.localScale.X < 0;
        c.node.GetComponent<Arranged>()!.SetLandscape(new Arranged.Place { scale = new Vector3(flipped ? -scale : scale, scale, 1) });
    }

    /// <summary>
    /// A flat glow a fifth as high as it is wide, so 300 gives 300×60, set 4 above the feet point.
    /// Landscape places replace this position, so callers add the same 4 again.
    /// </summary>
    static Node FeetShadow(Node parent, Vector2 feet, float width) =>
        Img(At("FeetShadow", parent, new Vector2(width, width * 0.2f), feet + new Vector2(0, 4)), ScreenArt.Glow(), new Color(0.45f, 0.15f, 0.4f, 0.35f)).node;

    /// <summary>Only the size changes in landscape: the node's place is the code's to move.</summary>
    static Node WideSize(this Node n, Vector2 size)
    {
        // An empty arrange hook is what makes the node arranged.
        n.OnArrange(static _ => { });
        n.GetComponent<Arranged>()!.SetLandscape(new Arranged.Place { size = size });
        return n;
    }

    /// <summary>The node's pivot at <paramref name="position"/> from the screen's bottom-left corner in landscape.</summary>
    static Node WideAt(this Node n, Vector2 position, float? scale = null) => n.Landscape(position, scale: scale);

    /// <summary>A name plate: the avatar over the pill's end, the name and a small caption.</summary>
    static (Image avatar, Label name) Plate(Node parent, string nodeName, Vector2 position, Color tint, string caption, bool avatarRight)
    {
        // Returns the avatar and the label for the screen to fill, but not the plate's node. A
        // caller that wants to move the plate has to find it by nodeName.
        var n = At(nodeName, parent, new Vector2(430, 124), position);
        Img(UITemplates.Rect("Shadow", n, new Vector2(430, 112), new Vector2(0, -8)), UISkin.Rounded(56, 0, 0), Shade);
        Img(UITemplates.Rect("Face", n, new Vector2(430, 112), Vector2.Zero), UISkin.Rounded(56, 5, 3), Color.Lerp(Color.white, tint, 0.25f));
        // The pill ends 215 from its centre and the ring is 146 wide, so at 168 the ring reaches
        // 241 and overhangs the end by 26.
        float ax = avatarRight ? 168 : -168;
        Img(UITemplates.Rect("AvatarRing", n, new Vector2(146, 146), new Vector2(ax, 4)), ScreenArt.Circle(), tint);
        // Made after the ring and 16 smaller, so the ring shows as an 8-unit border. Avatar(0)
        // only fills the place until the screen sets a picture.
        var avatar = Img(UITemplates.Rect("Avatar", n, new Vector2(130, 130), new Vector2(ax, 4)), PKArt.Avatar(0), Color.white);
        // The text moves away from the avatar. With the avatar on the right, the 290-wide name
        // spans -195 to 95, and 95 is just where the ring begins (168 - 73). Widening the text or
        // the ring makes them overlap.
        float tx = avatarRight ? -50 : 50;
        var name = Text(n, "Name", "", 44, UISkin.plum, new Vector2(290, 60), new Vector2(tx, 14));
        name.OutlineIn(Color.white);
        var cap = Text(n, "Caption", caption, 28, UISkin.plum, new Vector2(290, 40), new Vector2(tx, -30));
        cap.maxSize = 28;
        return (avatar, name);
    }

    /// <summary>A pill with an icon over its left end and a number.</summary>
    static (Node node, Label text) Pill(Node parent, string name, Vector2 size, Vector2 position, ScreenArt.Icon icon, Color tint, float fontSize)
    {
        // The inner sizes follow from the height, so one builder serves both the big pills and the
        // small counters. At 360×110 the icon is 126.5 wide, centred at -141.5, and sticks out
        // about 25 past the left end. The number then spans -70 to 158, clear of the icon's right
        // edge at about -78. A pill not much wider than 1.2 times its height leaves no room for
        // the number.
        var n = At(name, parent, size, position);
        Img(UITemplates.Rect("Shadow", n, size, new Vector2(0, -7)), UISkin.Rounded(size.Y / 2f, 0, 0), Shade);
        Img(UITemplates.Rect("Face", n, size, Vector2.Zero), UISkin.Rounded(size.Y / 2f, 5, 3), Color.Lerp(Color.white, tint, 0.3f));
        Img(UITemplates.Rect("Icon", n, new Vector2(size.Y * 1.15f, size.Y * 1.15f), new Vector2(-size.X / 2f + size.Y * 0.35f, 2)), ScreenArt.GetIcon(icon), Color.white);
        var text = Text(n, "Text", "0", fontSize, UISkin.plum, new Vector2(size.X - size.Y * 1.2f, size.Y - 10), new Vector2(size.Y * 0.4f, 0));
        text.OutlineIn(Color.white);
        return (n, text);
    }

    // ---------- battle ----------

    static void BuildBattle(Node parent)
    {
        // The screen component goes on this outer node and the UIGroup on the inner one, which
        // holds the visible parts. The screen shows and hides itself through that group.
        var screenNode = Stretch("PKBattle", parent);
        var groupNode = Stretch("Group", screenNode);
        var group = groupNode.AddComponent<UIGroup>();
        Img(Stretch("Background", groupNode), PKArt.BattleBackground(), Color.white);

        // Rival, top right.
        // Side by side in landscape: the player on the left, the rival on the right, the feed between.
        var (enemyAvatar, enemyName) = Plate(groupNode, "EnemyPlate", new Vector2(290, 1800), UISkin.pink, T("PK", "rival", "Rival"), avatarRight: false);
        // Found by the name given to Plate just above. Renaming one without the other makes Find
        // come back empty and breaks the build of the screen here.
        groupNode.Find("EnemyPlate")!.WideAt(PKLayout.EnemyPlate);
        var enemyFeet = new Vector2(770, 1118);
        // The shadow widens from 300 to 390 in landscape, because the rival there grows from 0.52
        // to 0.62.
        FeetShadow(groupNode, enemyFeet, 300).WideAt(PKLayout.EnemyFeet + new Vector2(0, 4), 1.3f);
        var enemy = MakeCharacter(groupNode, "CharacterEnemy", enemyFeet, 0.52f, flip: true);
        Wide(enemy, PKLayout.EnemyFeet, PKLayout.CharacterScale);
        // It has no image: only its place counts, as the point the rival's step points leave from.
        // It is a separate node beside the character, so moving the feet in either layout means
        // moving this too; here it is 330 above them, in landscape 400.
        var sourceEnemy = At("SourceEnemy", groupNode, new Vector2(10, 10), enemyFeet + new Vector2(0, 330)).WideAt(PKLayout.EnemyFeet + PKLayout.SourceAboveFeet);
        var barEnemy = Bar(groupNode, "BarEnemy", new Vector2(515, 1140), 500, player: false, PKLayout.EnemyBar);

        // Player, bottom left.
        var playerFeet = new Vector2(330, 440);
        FeetShadow(groupNode, playerFeet, 320).WideAt(PKLayout.PlayerFeet + new Vector2(0, 4), 1.3f);
        var player = MakeCharacter(groupNode, "CharacterPlayer", playerFeet, 0.5f);
        Wide(player, PKLayout.PlayerFeet, PKLayout.CharacterScale);
        var sourcePlayer = At("SourcePlayer", groupNode, new Vector2(10, 10), playerFeet + new Vector2(0, 320)).WideAt(PKLayout.PlayerFeet + PKLayout.SourceAboveFeet);
        var barPlayer = Bar(groupNode, "BarPlayer", new Vector2(650, 440), 470, player: true, PKLayout.PlayerBar);
        var (playerAvatar, playerName) = Plate(groupNode, "PlayerPlate", new Vector2(850, 640), UISkin.lavender, T("PK", "you", "You"), avatarRight: true);
        groupNode.Find("PlayerPlate")!.WideAt(PKLayout.PlayerPlate);

        // Its scale is the pop-in's, so the wide place is on a holder.
        var win = At("Win", At("WinSpot", groupNode, new Vector2(300, 300), new Vector2(330, 1080)).WideAt(PKLayout.Win), new Vector2(300, 300), new Vector2(150, 150));
        Img(UITemplates.Rect("Burst", win, new Vector2(300, 300), Vector2.Zero), PKArt.Burst(14), Color.FromHex("#FFD36A"));
        ScreenBuilders.ShadowText(win, "Text", T("PK", "win", "WIN!"), 84, UISkin.pinkDeep, new Vector2(260, 110), Vector2.Zero);

        // The feed scrolls on the rival's side; the rules' wrap distances are in its own units, shown larger.
        var feedFrame = At("CommentsFrame", groupNode, new Vector2(430, 620), new Vector2(235, 1370)).WideAt(PKLayout.Feed, PKLayout.FeedScale);
        Img(UITemplates.Rect("Face", feedFrame, new Vector2(430, 620), Vector2.Zero), UISkin.Rounded(40, 0, 0), new Color(1, 1, 1, 0.28f));
        var live = At("Live", feedFrame, new Vector2(150, 50), Vector2.Zero);
        // At has anchored the tag to the frame's bottom-left corner; this moves the anchor to the
        // top-left. The position must be set afterwards, as it counts from the anchor: at (86, -2)
        // the 150×50 tag starts 11 in from the left and straddles the top edge.
        live.rectTransform!.anchorMin = live.rectTransform.anchorMax = new Vector2(0f, 1f);
        live.rectTransform.anchoredPosition = new Vector2(86, -2);
        Img(live, UISkin.Rounded(25, 0, 0), Color.FromHex("#D62B4C"));
        Text(live, "Text", "● " + T("PK", "spectators", "Live"), 28, Color.white, new Vector2(140, 44), Vector2.Zero);
        var feed = BuildFeed(feedFrame);

        var compliment = BuildCompliment(groupNode, new Vector2(850, 930));
        compliment.node.WideAt(PKLayout.Compliment);

        // The plus button under the player, with a hand pointing at it.
        var plusNode = At("BtnPlus", groupNode, new Vector2(180, 180), new Vector2(330, 275)).WideAt(PKLayout.Plus);
        Img(UITemplates.Rect("Glow", plusNode, new Vector2(300, 300), Vector2.Zero), ScreenArt.Glow(), UISkin.mint.WithAlpha(0.7f));
        Img(UITemplates.Rect("Shadow", plusNode, new Vector2(150, 150), new Vector2(0, -12)), ScreenArt.Circle(), Shade);
        Img(UITemplates.Rect("Icon", plusNode, new Vector2(190, 190), Vector2.Zero), ScreenArt.GetIcon(ScreenArt.Icon.Plus), Color.white);
        // The transparent image is what catches the tap, as the pictures above are its children
        // and ignore taps. The touch area is therefore the node's 180×180, not the 300-wide glow.
        // With no visible graphic of its own, the button has its transition turned off.
        Img(plusNode, null, Color.clear, raycast: true);
        var plus = plusNode.AddComponent<Button>();
        plus.transition = Selectable.Transition.None;
        plusNode.AddComponent<UIButtonSfx>();
        var cheer = At("Cheer", groupNode, new Vector2(330, 76), new Vector2(620, 275)).WideAt(PKLayout.Cheer);
        Img(cheer, UISkin.Rounded(38, 4, 3), Color.Lerp(Color.white, UISkin.mint, 0.3f));
        Text(cheer, "Text", T("PK", "tap_to_cheer", "Tap to cheer!"), 36, UISkin.mintDeep, new Vector2(300, 64), Vector2.Zero).OutlineIn(Color.white);
        // The hint bobs the hand about its spot, so the wide place is on a holder.
        var handSpot = At("HandSpot", groupNode, new Vector2(110, 138), new Vector2(415, 215)).WideAt(PKLayout.Hand);
        // At counts from the parent's bottom-left corner, so (55, 69), half of 110×138, centres
        // the hand in its holder. Resizing the holder means changing this as well; the win badge
        // and the result title sit in their holders by the same sum.
        var hand = At("Hand", handSpot, new Vector2(110, 138), new Vector2(55, 69));
        Img(hand, PKArt.Hand(), Color.white);
        hand.localRotation = 20;

        // The last child of the group, so that the trails run over the characters, bars and
        // buttons.
        var trails = Stretch("Trails", groupNode);

        // Added once the nodes exist, but its fields are filled only after AddComponent returns,
        // so nothing in the component may count on them before this block is through. A new part
        // of the screen needs its line here too.
        var screen = screenNode.AddComponent<PKBattleScreen>();
        screen._uiGroup = group;
        screen._characterPlayer = player;
        screen._characterEnemy = enemy;
        screen._txtNamePlayer = playerName;
        screen._txtNameEnemy = enemyName;
        screen._imgAvatarPlayer = playerAvatar;
        screen._imgAvatarEnemy = enemyAvatar;
        screen._barViewPlayer = barPlayer;
        screen._barViewEnemy = barEnemy;
        screen._sourcePlayer = sourcePlayer.rectTransform;
        screen._sourceEnemy = sourceEnemy.rectTransform;
        screen._objWin = win;
        screen._btnPlus = plus;
        screen._handHint = hand;
        screen._trailRoot = trails;
        screen._compliment = compliment;
        screen._comments = feed;
    }

    /// <summary>A vertical bar: track, fill from the bottom, a glowing head and the count in a pill above.</summary>
    static PKBattleBarView Bar(Node parent, string name, Vector2 bottom, float height, bool player, Vector2 wideBottom)
    {
        const float width = 76;
        // Callers give the bar's bottom end, while a node is placed by its centre, hence half the
        // height is added in both layouts. The rival's bar, with its bottom at (515, 1140) and 500
        // high, is centred at (515, 1390), and in landscape at (1270, 420).
        var n = At(name, parent, new Vector2(width, height), bottom + new Vector2(0, height / 2f)).WideAt(wideBottom + new Vector2(0, height / 2f));
        Img(UITemplates.Rect("Shadow", n, new Vector2(width + 8, height + 8), new Vector2(0, -8)), UISkin.Rounded(width / 2f, 0, 0), Shade);
        Img(UITemplates.Rect("Track", n, new Vector2(width + 8, height + 8), Vector2.Zero), UISkin.Rounded(width / 2f + 4, 5, 3), new Color(1, 1, 1, 0.85f));
        // The track is 8 larger than the bar and the fill 12 smaller, which leaves a 10-unit rim
        // all round. The fill's sprite is asked for at this same size, so the two have to change
        // together.
        var fillNode = UITemplates.Rect("Fill", n, new Vector2(width - 12, height - 12), Vector2.Zero);
        var fill = Img(fillNode, PKArt.BarFill((int)width - 12, (int)height - 12, player), Color.white);
        // Filled shows a share of the sprite from the bottom up, from 0 for empty to 1 for full.
        // The node's own rect keeps its full height, so the view can change fillAmount alone
        // without resizing anything.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Vertical;
        fill.fillOrigin = (int)OriginVertical.Bottom;
        fill.fillAmount = 0;
        // It starts in the middle of the fill, and a changing fillAmount doesn't carry it along,
        // so the view gets it separately in order to place it.
        var head = UITemplates.Rect("Head", fillNode, new Vector2(10, 10), Vector2.Zero);
        Img(UITemplates.Rect("Glow", head, new Vector2(120, 120), Vector2.Zero), PKArt.Sparkle(), Color.white.WithAlpha(0.9f));
        // Sits clear of the track: for a height of 500 its centre is 308 above the bar's centre,
        // so the 80-high face starts at 268, while the track ends at 254. Pill and number share
        // this node, so they can be animated as one.
        var pulse = UITemplates.Rect("Count", n, new Vector2(170, 84), new Vector2(0, height / 2f + 58));
        Img(UITemplates.Rect("Shadow", pulse, new Vector2(170, 80), new Vector2(0, -6)), UISkin.Rounded(40, 0, 0), Shade);
        Img(UITemplates.Rect("Face", pulse, new Vector2(170, 80), Vector2.Zero), UISkin.Rounded(40, 5, 3), player ? UISkin.lavender : UISkin.pink);
        var text = Text(pulse, "Text", "0", 50, Color.white, new Vector2(150, 70), Vector2.Zero);
        text.OutlineIn(UISkin.plum);
        var view = n.AddComponent<PKBattleBarView>();
        view._imgFill = fill;
        view._txtPoint = text;
        view._head = head.rectTransform;
        view._pulse = pulse;
        return view;
    }

    static PKBattleCommentFeed BuildFeed(Node frame)
    {
        // The viewport is laid out in small units and enlarged: 270×390 times 1.6 is 432×624,
        // about the 430×620 of the frame. In landscape the frame's 0.8 comes on top, making 1.28
        // in all.
        const float scale = 1.6f;
        var viewport = UITemplates.Rect("Comments", frame, new Vector2(270, 390), new Vector2(0, -22));
        viewport.localScale = new Vector3(scale, scale, 1);
        // Cuts off comments that scroll beyond the viewport, which also hides the jump of an item
        // that wraps round.
        viewport.AddComponent<RectMask>();
        const int count = 6;
        // The rows together span exactly one WrapJump. A seventh row would stand at -30 -
        // WrapJump, which is row 0 moved by one jump, so a wrapped item lands in step with the
        // others. Take the pitch from the count, never set it by hand, or gaps and overlaps
        // appear.
        float pitch = PKBattleComment.WrapJump / count;
        for (int k = 0; k < count; k++)
        {
            // Anchored to the middle of the viewport's top edge, so the offsets run downwards. The
            // height is 6 less than the pitch, which is the gap between rows.
            var item = UITemplates.Rect("Comment" + k, viewport, new Vector2(262, pitch - 6), new Vector2(0, -30 - k * pitch), anchor: new Vector2(0.5f, 1f));
            Img(item, UISkin.Rounded(18, 2, 1), new Color(1, 1, 1, 0.92f));
            var avatar = Img(UITemplates.Rect("Avatar", item, new Vector2(40, 40), new Vector2(-106, 2)), PKArt.Avatar(k), Color.white);
            var text = UITemplates.Text(item, "Text", "", 15, UISkin.plum, FontKind.Regular, new Vector2(200, 34), new Vector2(24, 8));
            text.alignment = TextAlignment.MiddleLeft;
            text.wrap = false;
            // A comment stays on one line, so a long one shrinks from 15 down to 9 instead of
            // wrapping out of its 34-high box.
            text.bestFit = true;
            text.minSize = 9;
            text.maxSize = 15;
            // The icons are 18 wide at steps of 14, so they overlap by 4, at -68, -54 and -40. The
            // last ends at -31, and the count's box begins at -30; a fourth icon would run into
            // it.
            var reactions = new Image[3];
            for (int j = 0; j < reactions.Length; j++)
                reactions[j] = Img(UITemplates.Rect("Reaction" + j, item, new Vector2(18, 18), new Vector2(-68 + j * 14, -15)), PKArt.Reaction(j), Color.white);
            var countText = UITemplates.Text(item, "Count", "0", 12, UISkin.lavenderDeep, FontKind.Title, new Vector2(60, 18), new Vector2(0, -15));
            countText.alignment = TextAlignment.MiddleLeft;
            countText.wrap = false;
            var c = item.AddComponent<PKBattleCommentItem>();
            c._txtComment = text;
            c._txtReactionCount = countText;
            c._imgAvatar = avatar;
            c._objReactions = reactions;
        }
        // Goes on last, when the comment items are already children of its node.
        return viewport.AddComponent<PKBattleCommentFeed>();
    }

    static PKBattleCompliment BuildCompliment(Node parent, Vector2 position)
    {
        var n = At("Compliment", parent, new Vector2(300, 300), position);
        var group = n.AddComponent<CanvasGroup>();
        // The compliment appears over the battle, so it must not swallow taps meant for what lies
        // beneath, such as a character that can be tapped to pose.
        group.blocksRaycasts = false;
        var main = Img(UITemplates.Rect("Badge", n, new Vector2(250, 250), new Vector2(0, 30)), PKArt.Badge(0), Color.white);
        // A child of the badge, so the word moves and scales with it. It is empty until a config
        // supplies the text.
        var word = ScreenBuilders.ShadowText(main.node, "Word", "", 54, UISkin.plum, new Vector2(220, 80), new Vector2(0, 8));
        var plateNode = UITemplates.Rect("Plate", n, new Vector2(180, 74), new Vector2(0, -110));
        var plate = Img(plateNode, UISkin.Rounded(37, 4, 3), UISkin.pink);
        var point = Text(plateNode, "Text", "+0", 52, Color.white, new Vector2(160, 66), Vector2.Zero);
        point.OutlineIn(UISkin.pinkDeep);
        var view = n.AddComponent<PKBattleCompliment>();
        view._imgMain = main;
        view._imgPoint = plate;
        view._txtPoint = point;
        view._txtWord = word;
        view._canvasGroup = group;
        // Each entry keeps a badge, its colour and its word together. Badges 0 to 2 belong to this
        // list and badge 3 to the bonus below.
        view._configNormal = new List<PKBattleCompliment.Config>
        {
            new(PKArt.Badge(0), Color.FromHex("#FFB52E"), T("PK", "nice", "Nice!")),
            new(PKArt.Badge(1), UISkin.pinkDeep, T("PK", "great", "Great!")),
            new(PKArt.Badge(2), Color.FromHex("#4A9ED8"), T("PK", "wow", "Wow!")),
        };
        view._configBonus = new(PKArt.Badge(3), Color.FromHex("#FF7A2E"), T("PK", "bonus", "Bonus!"));
        return view;
    }

    // ---------- intro ----------

    static Node BuildIntro()
    {
        var root = new Node("PKBattleIntro");
        // Switched off before any component is added, so the tree is put together and wired while
        // inactive.
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<UIPopupBehaviour>();
        popup._openDuration = 0.12f;
        popup._closeDuration = 0.3f;
        root.AddComponent<UIPopupSfx>().Silent(); // the intro has its own whoosh and sparkle
        root.AddComponent<UIPopupTransitionFade>();
        // The dim takes taps, so they don't reach the screen behind while the intro is up.
        Img(Stretch("Dim", root), null, new Color(0.2f, 0.08f, 0.22f, 0.82f), raycast: true);

        // The two halves on one backdrop of the reference size, scaled to cover whatever the intro fills.
        // In landscape the halves are as wide as the screen and half as tall.
        var background = UITemplates.Rect("Background", root, new Vector2(1080, 1920), Vector2.Zero, anchor: new Vector2(0.5f, 0.5f)).WideSize(PKLayout.IntroBackground);
        var top = UITemplates.Rect("HalfTop", background, new Vector2(1080, 960), new Vector2(0, 0));
        var trt = top.rectTransform!;
        // The pivot is on the edge at the seam, so a change of height grows the half away from the
        // middle. In landscape it runs from -20 to 540, the edge of the 1080-high backdrop. The
        // bottom half mirrors this, and the two share the band from -20 to 20.
        trt.anchorMin = new Vector2(0.5f, 0.5f); trt.anchorMax = new Vector2(0.5f, 0.5f); trt.pivot = new Vector2(0.5f, 0f);
        trt.anchoredPosition = new Vector2(0, -20);
        top.WideSize(PKLayout.IntroHalf);
        var topFace = Img(Stretch("Face", top), PKArt.IntroHalf(true), Color.white);
        // The half changes from 1080×960 to 1920×560 and its face stretches with it, so a picture
        // made for one shape would be distorted in the other. The hook swaps the sprite whenever
        // the arrangement is applied.
        topFace.node.OnArrange(a => topFace.sprite = a == Arrangement.Landscape ? PKArt.IntroHalfWide(true) : PKArt.IntroHalf(true));
        var bottom = UITemplates.Rect("HalfBottom", background, new Vector2(1080, 960), Vector2.Zero);
        var brt = bottom.rectTransform!;
        brt.anchorMin = new Vector2(0.5f, 0.5f); brt.anchorMax = new Vector2(0.5f, 0.5f); brt.pivot = new Vector2(0.5f, 1f);
        brt.anchoredPosition = new Vector2(0, 20);
        bottom.WideSize(PKLayout.IntroHalf);
        var bottomFace = Img(Stretch("Face", bottom), PKArt.IntroHalf(false), Color.white);
        bottomFace.node.OnArrange(a => bottomFace.sprite = a == Arrangement.Landscape ? PKArt.IntroHalfWide(false) : PKArt.IntroHalf(false));

        var characters = Stretch("Characters", root);
        var cg = characters.AddComponent<CanvasGroup>();
        // Overrides the tapToPose that MakeCharacter asks for: in the intro the characters don't
        // react to taps. The same group goes to the animation, which can thus treat both
        // characters as one.
        cg.blocksRaycasts = false;
        var enemy = MakeCharacter(characters, "CharacterEnemy", new Vector2(720, 1090), 0.6f, flip: true);
        var player = MakeCharacter(characters, "CharacterPlayer", new Vector2(360, 190), 0.6f);
        Wide(enemy, PKLayout.IntroEnemyFeet, PKLayout.IntroCharacterScale);
        Wide(player, PKLayout.IntroPlayerFeet, PKLayout.IntroCharacterScale);

        // Names ride on their halves: the rival's on the top half, the player's on the bottom half.
        var (enemyAvatar, enemyName) = IntroPlate(top, "EnemyPlate", new Vector2(-250, 150), UISkin.pink, T("PK", "rival", "Rival"));
        var (playerAvatar, playerName) = IntroPlate(bottom, "PlayerPlate", new Vector2(250, -150), UISkin.lavender, T("PK", "you", "You"));
        // The plates are anchored to their halves' centres, so these are offsets from there. In
        // landscape the bottom half's centre is 260 below the middle of the backdrop, which puts
        // the player's plate at (-390, -310) from that middle and the rival's at (390, 310).
        top.Find("EnemyPlate")!.Landscape(PKLayout.IntroEnemyPlate);
        bottom.Find("PlayerPlate")!.Landscape(PKLayout.IntroPlayerPlate);

        // Belongs to the root and not to a half, so it stays put when the halves move, and it
        // comes after the characters to lie over them.
        var vs = UITemplates.Rect("VS", root, new Vector2(420, 420), new Vector2(0, 0));
        Img(UITemplates.Rect("Burst", vs, new Vector2(420, 420), Vector2.Zero), PKArt.Burst(16), Color.FromHex("#FFD36A"));
        Img(UITemplates.Rect("Glow", vs, new Vector2(520, 520), Vector2.Zero), ScreenArt.Glow(), Color.white.WithAlpha(0.5f));
        ScreenBuilders.ShadowText(vs, "Text", T("PK", "vs", "VS"), 190, UISkin.pinkDeep, new Vector2(400, 220), new Vector2(0, 6));

        var anim = root.AddComponent<PKBattleIntroAnimation>();
        anim._halfTop = trt;
        anim._halfBottom = brt;
        anim._vs = vs;
        anim._characterGroup = cg;
        var intro = root.AddComponent<PKBattleIntro>();
        intro._characterPlayer = player;
        intro._characterEnemy = enemy;
        intro._backgroundRect = background.rectTransform;
        intro._txtNamePlayer = playerName;
        intro._txtNameEnemy = enemyName;
        intro._imgAvatarPlayer = playerAvatar;
        intro._imgAvatarEnemy = enemyAvatar;
        return root;
    }

    /// <summary>
    /// The intro's larger plate. Unlike Plate it is anchored to the parent's centre, so it travels
    /// with the half it is built on.
    /// </summary>
    static (Image avatar, Label name) IntroPlate(Node parent, string nodeName, Vector2 position, Color tint, string caption)
    {
        var n = UITemplates.Rect(nodeName, parent, new Vector2(460, 300), position, anchor: new Vector2(0.5f, 0.5f));
        Img(UITemplates.Rect("Glow", n, new Vector2(320, 320), new Vector2(0, 60)), ScreenArt.Glow(), Color.white.WithAlpha(0.6f));
        Img(UITemplates.Rect("Ring", n, new Vector2(210, 210), new Vector2(0, 60)), ScreenArt.Circle(), Color.white);
        var avatar = Img(UITemplates.Rect("Avatar", n, new Vector2(190, 190), new Vector2(0, 60)), PKArt.Avatar(0), Color.white);
        var ribbon = UITemplates.Rect("Ribbon", n, new Vector2(460, 120), new Vector2(0, -84));
        Img(ribbon, PKArt.Ribbon(), tint);
        var name = ScreenBuilders.ShadowText(ribbon, "Name", "", 52, Color.Lerp(tint, UISkin.plum, 0.5f), new Vector2(330, 70), new Vector2(0, 8));
        Text(n, "Caption", caption, 34, Color.white, new Vector2(300, 46), new Vector2(0, -166)).OutlineIn(Color.Lerp(tint, UISkin.plum, 0.5f));
        return (avatar, name);
    }

    // ---------- result ----------

    static void BuildResult(Node parent)
    {
        var screenNode = Stretch("PKResult", parent);
        var groupNode = Stretch("Group", screenNode);
        var group = groupNode.AddComponent<UIGroup>();
        // Takes the taps that miss the buttons, so they don't fall through to the battle screen
        // below. It is built with the win picture, as the ribbon is with TitleWin; the screen
        // holds both images so that it can change them.
        var bg = Img(Stretch("Background", groupNode), PKArt.ResultBackground(true), Color.white, raycast: true);

        // In landscape the character stands on the left and the rest is a column on the right.
        var coinCounter = Counter(groupNode, "CounterCoin", new Vector2(690, 1840), ResourceType.Coin, ScreenArt.Icon.Coin, UISkin.peach);
        coinCounter.node.WideAt(PKLayout.CoinCounter);
        var pointCounter = Counter(groupNode, "CounterPoint", new Vector2(920, 1840), ResourceType.Point, ScreenArt.Icon.Point, UISkin.lavender);
        pointCounter.node.WideAt(PKLayout.PointCounter);

        // The title's scale is its pop-in's, so the wide place and size are on a holder.
        var titleRoot = At("Title", At("TitleSpot", groupNode, new Vector2(960, 300), new Vector2(540, 1640)).WideAt(PKLayout.ResultTitle, PKLayout.ResultTitleScale),
            new Vector2(960, 300), new Vector2(480, 150));
        var ribbon = Img(UITemplates.Rect("Ribbon", titleRoot, new Vector2(960, 300), Vector2.Zero), PKArt.Ribbon(), PKResultScreen.TitleWin);
        var title = ScreenBuilders.ShadowText(titleRoot, "Text", "", 112, UISkin.plum.WithAlpha(0.45f), new Vector2(640, 150), new Vector2(0, 22));
        // Each entry is x, y and size: mirrored pairs, with the larger stars outside and the
        // smaller ones further in and higher.
        foreach (var (x, y, s) in new[] { (-430f, 120f, 84f), (430f, 120f, 84f), (-350f, 170f, 52f), (350f, 170f, 52f) })
            Img(UITemplates.Rect("Star", titleRoot, new Vector2(s, s), new Vector2(x, y)), ScreenArt.GetIcon(ScreenArt.Icon.Point), Color.white);

        var feet = new Vector2(540, 790);
        FeetShadow(groupNode, feet, 360).WideAt(PKLayout.ResultFeet + new Vector2(0, 4), 1.2f);
        var character = MakeCharacter(groupNode, "Character", feet, 0.58f);
        Wide(character, PKLayout.ResultFeet, PKLayout.ResultCharacterScale);

        var (coinPill, coinText) = Pill(groupNode, "Reward", new Vector2(360, 110), new Vector2(340, 745), ScreenArt.Icon.Coin, UISkin.peach, 58);
        coinPill.WideAt(PKLayout.RewardPill);
        var (pointPill, pointText) = Pill(groupNode, "Point", new Vector2(300, 110), new Vector2(770, 745), ScreenArt.Icon.Point, UISkin.lavender, 54);
        pointPill.WideAt(PKLayout.PointPill);

        var indicator = ResultParts.MultiplierBar(groupNode);
        var (get, cancel) = ResultParts.GetAndCancel(groupNode);

        // Comes after the pills and buttons so that the pieces fall in front of them. It is
        // stretched because PKConfetti spreads its pieces over half its own rect each way: at
        // 1920×1080 that is 960 to either side and 540 up and down.
        var confetti = Stretch("Confetti", groupNode);
        confetti.AddComponent<PKConfetti>();

        var screen = screenNode.AddComponent<PKResultScreen>();
        screen._uiGroup = group;
        screen._objConfetti = confetti;
        screen._txtTitle = title;
        screen._imgTitle = ribbon;
        screen._imgBackground = bg;
        screen._titleRoot = titleRoot;
        // The character is handed over through a component of its own on the same node, not
        // through a field of the screen.
        screenNode.AddComponent<ResultCharacter>()._character = character;
        screen._txtRewardCount = coinText;
        screen._indicator = indicator;
        screen._btnGet = get;
        screen._btnCancel = cancel;
        // More than something to show or hide: the screen gives this node's position to Result as
        // the place of the points.
        screen._objPoint = pointPill;
        screen._txtPoint = pointText;
        screen._coinBar = coinCounter;
        // The screen sets this counter to the balance without the points just booked, so with 120
        // in all and 20 gained it starts from 100 and counts up as the icons land.
        screen._pointBar = pointCounter;
        // With a ranking popup set, the screen stays up after a win until the popup closes. Were
        // it null, the screen would hide straight away, as it does after a loss.
        screen._rankingPopup = rankingPopup;
    }

    /// <summary>
    /// The ResourceBar sits on the pill's own node, so callers can move the whole counter through
    /// bar.node.
    /// </summary>
    static ResourceBar Counter(Node parent, string name, Vector2 position, ResourceType type, ScreenArt.Icon icon, Color tint)
    {
        var (n, text) = Pill(parent, name, new Vector2(200, 76), position, icon, tint, 38);
        var bar = n.AddComponent<ResourceBar>();
        bar._type = type;
        bar._txtCount = text;
        return bar;
    }
}
