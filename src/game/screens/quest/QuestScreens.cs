/*
 * Lays out the quest popup in code and wires its nodes to the components that drive it. BuildPopup
 * makes the countdown, coin counter, gift bar and scrolling list for the tall card, registers
 * wide-window places from QuestLayout, then fills a Quest component with the parts it has to
 * update. Each list row comes from BuildRow, which does the same for a QuestItem, and PlaceRow
 * turns a row's index into its position. When the window's arrangement changes, a callback places
 * the rows again and carries the scroll offset over. Pill, GiftBox and giftCoinEntry also serve
 * the gift popup built by QuestGift.
 */
using System.Numerics;
using Engine;
using Engine.Skeleton;
using Korvel.Framework;

namespace Game.Screens.Quests;

/// <summary>
/// Builds the quest popup and the gift box popup as templates, opens the popup from the home "BtnQuest" button
/// and hangs the quest badge on that button. Positions are in the card's space, centre origin, y up.
/// </summary>
public static class QuestScreens
{
    public static readonly Template popup = new("Popups/Quest", BuildPopup);
    public static readonly Template giftPopup = new("Popups/QuestGift", QuestGift.Build);

    /// <summary>
    /// Build compares this with node names exactly, and QuestModule reports the same constant as
    /// its home button, so it has to match the name of the node in the home screen.
    /// </summary>
    public const string HomeButton = "BtnQuest";
    /// <summary>
    /// The tall arrangement's size. BuildPopup measures the panels and the list from half its
    /// height, so a change here moves them; the wide arrangement takes its numbers from QuestLayout
    /// instead.
    /// </summary>
    public static readonly Vector2 CardSize = new(960, 1560);
    /// <summary>
    /// Distance from one line of rows to the next: 150 less the 136 of a row leaves a gap of 14.
    /// The scroll arithmetic in BuildPopup divides by it, and Quest receives it as _itemPitch, so
    /// all of them must use this one value.
    /// </summary>
    public const float RowPitch = 150f;
    const float RowHeight = 136f;
    const float BarWidth = 430f;

    static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.22f);
    public static readonly Color ClaimFace = Color.FromHex("#FF5E94");
    public static readonly Color ClaimDeep = Color.FromHex("#C93470");
    public static readonly Color GoFace = Color.FromHex("#9AD4F5");
    public static readonly Color GoDeep = Color.FromHex("#4F93C4");
    static readonly Color CoinFace = Color.FromHex("#FFA62E");
    static readonly Color CoinDeep = Color.FromHex("#9A5418");

    /// <summary>Puts the badge on the home button under <paramref name="screens"/>.</summary>
    public static void Build(Node screens)
    {
        // The check for an existing QuestNotification makes a second call on the same screens
        // harmless: no second badge component is added. Without a node of that name nothing
        // happens.
        if (FindDeep(screens, HomeButton) is { } button && button.GetComponent<QuestNotification>() == null)
        {
            var badge = button.AddComponent<QuestNotification>();
            badge._objRoot = button.Find("Badge");
        }
    }

    /// <summary>Opens the quest popup unless one is open already.</summary>
    public static Quest? Open()
    {
        // Only a popup that is on the stack blocks opening; a Quest that is found but is off the
        // stack does not. The caller gets null when one is already open, so null here need not
        // mean a failure.
        if (Objects.FindObjectOfType<Quest>() is { popup.isOnStack: true }) return null;
        return UIPopupHelper.Create<Quest>(popup);
    }

    /// <summary>
    /// Depth-first search below a node, which is itself not compared. A child is tested before its
    /// own descendants, and a whole branch is searched before the next sibling, so with duplicate
    /// names the first in that order wins.
    /// </summary>
    static Node? FindDeep(Node n, string name)
    {
        foreach (var c in n.children)
        {
            if (c.name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }

    // ---------- helpers ----------

    static Node Rect(string name, Node parent, Vector2 size, Vector2 position) => UITemplates.Rect(name, parent, size, position);

    static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);

    static Label Text(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position, FontKind kind = FontKind.Title) =>
        UITemplates.FittedText(parent, name, text, size, color, rect, position, kind, minScale: 0.55f);

    static string T(string table, string key, string english) => ScreenHooks.Text(table, key, english);

    /// <summary>A pill button whose title shrinks to fit the longer languages.</summary>
    internal static Button Pill(Node parent, string name, string text, Color face, Color deep, Vector2 size, Vector2 position, float fontSize = 44)
    {
        var b = UITemplates.PillButton(parent, name, text, face, deep, size, position);
        // Inactive labels are included, so every label of the button gets the same sizing. With
        // wrapping off the title stays on one line, and a long translation can only shrink, from
        // fontSize down to 22; a fontSize below 22 would put the maximum under the minimum.
        foreach (var l in b.node.GetComponentsInChildren<Label>(true))
        {
            l.wrap = false;
            l.bestFit = true;
            l.minSize = 22;
            l.maxSize = fontSize;
            l.fontSize = fontSize;
        }
        return b;
    }

    /// <summary>The gift box on a node: its origin at the bottom centre of the box.</summary>
    internal static SkeletonGraphic GiftBox(Node parent, string name, Vector2 position, float scale, string animation)
    {
        var n = Rect(name, parent, new Vector2(300, 300), position);
        // With the pivot on the bottom edge, the position says where the box stands and the scale
        // makes it grow upwards. At scale 0.52, as in the gift bar, the 300 unit node is 156 high
        // and its foot does not move.
        n.rectTransform!.pivot = new Vector2(0.5f, 0f);
        n.localScale = new Vector3(scale, scale, 1);
        var g = n.AddComponent<SkeletonGraphic>();
        // The box is only a picture here, so it must not catch clicks meant for what lies under
        // it.
        g.raycastTarget = false;
        g.unscaledTime = true;
        g.textures = QuestArt.textures;
        g.startingAnimation = animation;
        g.startingLoop = true;
        g.skeletonData = QuestArt.giftBox;
        return g;
    }

    // ---------- the quest popup ----------

    static Node BuildPopup()
    {
        var root = UITemplates.PopupRoot("PopupQuest");
        var card = UITemplates.Card(root, CardSize, T("Quest", "title", "Quests"), out _, out var close);
        UITemplates.LandscapeCard(card, QuestLayout.Card);
        // Half of 1560, so 780 is the card's upper edge with the origin at its centre. The panels
        // below subtract from it: the countdown's centre is at 660 and the gift bar's at 510.
        float top = CardSize.Y / 2f;

        // The countdown to the next draw.
        var timer = Rect("Countdown", card, new Vector2(540, 70), new Vector2(-150, top - 120));
        Img(Rect("Face", timer, new Vector2(540, 70), Vector2.Zero), UISkin.Rounded(35, 0, 0), Color.Lerp(Color.white, UISkin.lavender, 0.22f));
        Img(Rect("Clock", timer, new Vector2(68, 68), new Vector2(-236, 4)), QuestArt.Clock(), Color.white);
        var countdownText = Text(timer, "Text", "", 34, UISkin.plum, new Vector2(450, 60), new Vector2(24, 0));
        // The player's coins, so a claim is seen landing.
        timer.Landscape(QuestLayout.Countdown);
        CoinCounter(card, new Vector2(290, top - 120)).node.Landscape(QuestLayout.Coins);
        var countdown = countdownText.node.AddComponent<UITextTimeCountdownHMS>();
        countdown.SetStringHeader(T("Quest", "refresh_in", "New quests in"));

        // Everything claimed opens the gift box at the end of the bar.
        var overall = Rect("Overall", card, new Vector2(880, 190), new Vector2(0, top - 270));
        overall.Landscape(QuestLayout.Overall);
        Img(Rect("Shadow", overall, new Vector2(880, 190), new Vector2(0, -6)), UISkin.Rounded(44, 0, 0), Shade);
        Img(Rect("Face", overall, new Vector2(880, 190), Vector2.Zero), UISkin.Rounded(44, 4, 3), Color.Lerp(Color.white, UISkin.peach, 0.3f));
        Text(overall, "Hint", T("Quest", "gift_hint", "Claim every quest to open the gift box!"), 30, UISkin.plum, new Vector2(620, 50), new Vector2(-100, 48), FontKind.Regular);
        var barPos = new Vector2(-100, -30);
        var barSize = new Vector2(600, 52);
        Img(Rect("Track", overall, barSize, barPos), UISkin.Rounded(26, 4, 2), Color.Lerp(Color.white, UISkin.peach, 0.55f));
        // The mask is 5 units smaller than the track on each side, 590 by 42, which is also the
        // size the fill art is drawn at. Changing barSize means changing those numbers too.
        var maskNode = Rect("Progress", overall, barSize - new Vector2(10, 10), barPos);
        var mask = maskNode.AddComponent<RectMask>();
        var bar = Img(Rect("Fill", maskNode, barSize - new Vector2(10, 10), Vector2.Zero), QuestArt.Fill(590, 42, "#FFD27A", "#FF9A5C"), Color.white);
        // A sibling of the mask and not its child, so the mask never clips it. Quest receives both
        // bars and the mask separately.
        var barFull = Img(Rect("FillFull", overall, barSize - new Vector2(10, 10), barPos), QuestArt.Fill(590, 42, "#FFE58A", "#F3A827"), Color.white);
        var progressText = ScreenBuilders.ShadowText(overall, "Count", "0/0", 34, Color.FromHex("#B8641E"), new Vector2(300, 50), barPos + new Vector2(0, 2));
        Img(Rect("GiftGlow", overall, new Vector2(240, 240), new Vector2(330, 10)), ScreenArt.Glow(), Color.FromHex("#FFE58A").WithAlpha(0.8f));
        GiftBox(overall, "GiftBox", new Vector2(330, -62), 0.52f, QuestArt.AnimIdle);

        // The rows scroll inside the rest of the card.
        float listTop = top - 390, listBottom = -top + 30;
        // In the tall card the list runs from 390 down to -750, so it is 1140 high and centred at
        // -180. The gift bar ends at 415, which leaves 25 units between them.
        var view = Rect("List", card, new Vector2(900, listTop - listBottom), new Vector2(0, (listTop + listBottom) / 2f));
        view.Landscape(QuestLayout.ListPosition, size: QuestLayout.ListSize);
        // The background takes raycasts so that a drag starting in the gaps between rows still
        // reaches the ScrollRect on this node.
        Img(view, UISkin.Rounded(40, 0, 0), Color.Lerp(Color.white, UISkin.pink, 0.1f), raycast: true);
        view.AddComponent<RectMask>();
        var content = Rect("Content", view, new Vector2(0, 100), Vector2.Zero);
        var crt = content.rectTransform!;
        // Anchored along the view's top edge and hung from its own top, the content grows
        // downwards when its height changes. A width delta of 0 keeps it as wide as the view, and
        // its Y offset is then the distance scrolled from the top, which the arrangement callback
        // relies on.
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1f);
        crt.sizeDelta = new Vector2(0, 100);
        crt.anchoredPosition = Vector2.Zero;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var quest = root.AddComponent<Quest>();
        quest._txtCountdown = countdown;
        quest._btnClose = close;
        quest._rmProgress = mask;
        quest._txtProgress = progressText;
        quest._objProgressBar = bar.node;
        quest._objProgressBarFull = barFull.node;
        quest._popupQuestGiftBox = giftPopup;
        quest._content = crt;
        quest._itemPitch = RowPitch;
        // The factory only builds and places a row. Whoever calls it has to add the result to
        // _items at the same index, since the arrangement callback places rows by their position
        // in that list.
        quest._itemFactory = i => BuildRow(content, i);
        for (int i = 0; i < FactoryQuest.drawCount; i++) quest._items.Add(BuildRow(content, i));
        // Two columns of rows in a wide window; the rows made later place themselves the same way.
        // The quest at the top of the list stays there; back in the shape it left without a scroll between, the
        // list is exactly where the player left it.
        var place = new ArrangedScrollPlace();
        view.OnArrange(a =>
        {
            // Has to run before _itemColumns is overwritten, because the old offset only makes
            // sense with the old column count. An offset of 300 in one column is 300 / 150 * 1 =
            // quest 2 at the top.
            float offset = crt.anchoredPosition.Y, topQuest = offset / RowPitch * quest._itemColumns;
            quest._itemColumns = Columns(a);
            for (int i = 0; i < quest._items.Count; i++) PlaceRow(quest._items[i].node.rectTransform!, i, quest._itemColumns);
            quest.FitContent();
            // Read after FitContent, so that it uses the content's height for the new column
            // count. Content shorter than the view would give a negative room; the floor of 0
            // prevents that, as Math.Clamp throws when its maximum is below its minimum.
            float room = Math.Max(0, crt.sizeDelta.Y - view.rectTransform!.rect.height);
            float next = place.Next(offset, Math.Clamp(topQuest / quest._itemColumns * RowPitch, 0, room));
            crt.anchoredPosition = new Vector2(crt.anchoredPosition.X, next);
        });
        ResourceTemplates.AttachSpreads(root);
        return root;
    }

    static ResourceBar CoinCounter(Node parent, Vector2 position)
    {
        var size = new Vector2(230, 72);
        var n = Rect("ResourceBarCoin", parent, size, position);
        Img(Rect("Shadow", n, size, new Vector2(0, -6)), UISkin.Rounded(36, 0, 0), Shade);
        Img(Rect("Face", n, size, Vector2.Zero), UISkin.Rounded(36, 4, 3), Color.Lerp(Color.white, UISkin.peach, 0.4f));
        Img(Rect("Icon", n, new Vector2(96, 96), new Vector2(-size.X / 2f + 20, 2)), ScreenArt.GetIcon(ScreenArt.Icon.Coin), Color.white);
        var label = Text(n, "Count", "0", 38, UISkin.plum, new Vector2(150, 62), new Vector2(30, 0));
        var bar = n.AddComponent<ResourceBar>();
        bar._type = ResourceType.Coin;
        bar._txtCount = label;
        return bar;
    }

    /// <summary>One row card: reward at the left, the task and its bar in the middle, the action at the right.</summary>
    public static QuestItem BuildRow(Node content, int index)
    {
        var n = Rect("Row" + index, content, new Vector2(0, RowHeight), Vector2.Zero);
        // Uses the arrangement in force now, so a row made while the window is wide goes straight
        // into its column. This also replaces the zero width given above.
        PlaceRow(n.rectTransform!, index, Columns(Arrangements.current));

        // Added before the face so that it is drawn behind it; the 6 units down leave a rim
        // showing along the bottom.
        Img(UITemplates.StretchRect("Shadow", n), UISkin.Rounded(36, 0, 0), Shade).node.rectTransform!.anchoredPosition = new Vector2(0, -6);
        var face = Img(UITemplates.StretchRect("Face", n), UISkin.Rounded(36, 4, 3), Color.white);

        var reward = Rect("Reward", n, new Vector2(130, 124), Vector2.Zero);
        UITemplates.AnchorInRow(reward, 0f, 82);
        Img(Rect("Disc", reward, new Vector2(112, 112), new Vector2(0, 2)), ScreenArt.Circle(), Color.Lerp(Color.white, UISkin.peach, 0.45f));
        Img(Rect("Icon", reward, new Vector2(74, 74), new Vector2(0, 18)), ScreenArt.GetIcon(ScreenArt.Icon.Coin), Color.white);
        var rewardText = ScreenBuilders.ShadowText(reward, "Count", "x0", 32, CoinDeep, new Vector2(130, 40), new Vector2(0, -30), CoinFace);

        var middle = Rect("Task", n, new Vector2(BarWidth, 120), Vector2.Zero);
        // The centre is 160 + 430 / 2 = 375 from the row's left end, so the block starts at 160
        // whatever BarWidth is, and a wider bar extends only towards the action.
        UITemplates.AnchorInRow(middle, 0f, 160 + BarWidth / 2f);
        var description = Text(middle, "Description", "", 34, UISkin.plum, new Vector2(BarWidth, 50), new Vector2(0, 28));
        description.alignment = TextAlignment.MiddleLeft;
        var barSize = new Vector2(BarWidth, 40);
        Img(Rect("Track", middle, barSize, new Vector2(0, -26)), UISkin.Rounded(20, 3, 2), Color.Lerp(Color.white, UISkin.lavender, 0.3f));
        var maskNode = Rect("Progress", middle, barSize - new Vector2(8, 8), new Vector2(0, -26));
        var mask = maskNode.AddComponent<RectMask>();
        var fill = Img(Rect("Fill", maskNode, barSize - new Vector2(8, 8), Vector2.Zero), QuestArt.Fill((int)BarWidth - 8, 32, "#FFB3D4", "#FF6FA8"), Color.white);
        var full = Img(Rect("FillFull", middle, barSize - new Vector2(8, 8), new Vector2(0, -26)), QuestArt.Fill((int)BarWidth - 8, 32, "#A8F0D2", "#3DBE8E"), Color.white);
        var progress = Text(middle, "Count", "0/0", 28, UISkin.plum, new Vector2(200, 36), new Vector2(0, -25));
        progress.OutlineIn(Color.white);

        var action = Rect("Action", n, new Vector2(210, 110), Vector2.Zero);
        UITemplates.AnchorInRow(action, 1f, -122);
        // Claim, Go and Claimed sit on the same spot, and QuestItem gets all three so that it can
        // choose between them. QuestTour presses the first Button it finds under the Claim node,
        // so that node should hold just the one.
        var claimNode = Rect("Claim", action, new Vector2(210, 110), Vector2.Zero);
        Pill(claimNode, "BtnClaim", T("Quest", "claim", "Claim"), ClaimFace, ClaimDeep, new Vector2(196, 96), new Vector2(0, 4));
        var goNode = Rect("Go", action, new Vector2(210, 110), Vector2.Zero);
        Pill(goNode, "BtnGo", T("Quest", "go", "Go"), GoFace, GoDeep, new Vector2(196, 96), new Vector2(0, 4));
        var claimedNode = Rect("Claimed", action, new Vector2(210, 110), Vector2.Zero);
        Img(Rect("Tick", claimedNode, new Vector2(76, 76), new Vector2(0, 16)), QuestArt.Tick(), Color.white);
        Text(claimedNode, "Text", T("Common", "claimed", "Claimed"), 28, UISkin.mintDeep, new Vector2(200, 36), new Vector2(0, -36));

        var item = n.AddComponent<QuestItem>();
        item._imgFace = face;
        item._rmProgress = mask;
        item._objBarProgress = fill.node;
        item._objBarFull = full.node;
        item._txtRewardCount = rewardText;
        item._txtDescription = description;
        item._txtProgress = progress;
        item._objClaim = claimNode;
        item._objGet = goNode;
        item._objClaimed = claimedNode;
        return item;
    }

    /// <summary>
    /// Both BuildRow and the arrangement callback ask here, which keeps new rows and re-placed rows
    /// on the same column count.
    /// </summary>
    static int Columns(Arrangement a) => a == Arrangement.Landscape ? QuestLayout.Columns : 1;

    /// <summary>Row <paramref name="index"/> of the list, read across the columns; 18 units of margin around every row.</summary>
    static void PlaceRow(RectTransform rt, int index, int columns)
    {
        int column = index % columns, line = index / columns;
        rt.anchorMin = new Vector2(column / (float)columns, 1);
        rt.anchorMax = new Vector2((column + 1) / (float)columns, 1);
        // Each column's share of the outer margins and the gaps, so that every row is as wide and every gap 18.
        const float margin = 18f;
        // For one column both sides are 18. For two, the left column gets 18 and 9 and the right
        // one 9 and 18: each row loses 27 from its half, and the two nines meet as a gap of 18.
        float left = margin * (1f - column / (float)columns), right = margin * (column + 1f) / columns;
        rt.sizeDelta = new Vector2(-(left + right), RowHeight);
        // Half the difference of the insets recentres the row, 4.5 to the right in the left column
        // and 4.5 to the left in the other. Vertically the first row's centre is at -14 - 68 = -82
        // and the next line's at -232.
        rt.anchoredPosition = new Vector2((left - right) / 2f, -14 - RowHeight / 2f - line * RowPitch);
    }

    // ---------- the gift box's coins ----------

    /// <summary>The gift box's coins: a coin in its glow over the amount.</summary>
    internal static readonly Template giftCoinEntry = new("Quest/GiftCoin", () =>
    {
        var n = new Node("Coin");
        // Built inactive; QuestGift's Spawn switches each copy on after instantiating it.
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(240, 250);
        Img(Rect("Glow", n, new Vector2(260, 260), new Vector2(0, 20)), ScreenArt.Glow(), Color.FromHex("#FFE58A").WithAlpha(0.9f));
        Img(Rect("Icon", n, new Vector2(160, 160), new Vector2(0, 30)), ScreenArt.GetIcon(ScreenArt.Icon.Coin), Color.white);
        // QuestGift writes the amount into every Label it finds under this entry, so any other
        // label added here would show the amount as well.
        ScreenBuilders.ShadowText(n, "Count", "x0", 58, CoinDeep, new Vector2(240, 74), new Vector2(0, -84), CoinFace);
        return n;
    });
}
