using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Screens.PK;

public sealed partial class Ranking
{
    /// <summary>
    /// Builds the ranking popup: a card with the milestone gifts over their bar, the ladder's scrolling list and
    /// the PK button; <paramref name="giftPopup"/> opens when a climb passes a milestone. In the wide card the
    /// milestones and the PK button go across the top and the rows run the card's width (the list places itself,
    /// as its bottom depends on the PK button).
    /// </summary>
    public static Node Build(Template giftPopup)
    {
        var root = UITemplates.PopupRoot("PopupRanking", out var popup);
        var card = UITemplates.Card(root, new Vector2(940, 1420), ScreenHooks.Text("Ranking", "title", "Ranking"), out _, out var close);
        close.onClick.AddListener(popup.Close);
        WideCard.Landscape(card, PKLayout.RankingCard);

        var ranking = root.AddComponent<Ranking>();
        ranking.card = card;
        ranking.closeButton = close;
        ranking.milestone = BuildMilestone(card);
        (ranking.scrollRect, ranking.content) = BuildList(card);

        var pkNode = UITemplates.Rect("PK", card, new Vector2(420, 130), new Vector2(0, -620)).Landscape(PKLayout.RankingPK);
        UITemplates.PillButton(pkNode, "BtnPK", ScreenHooks.Text("Home", "pk", "PK"), UISkin.pink, UISkin.pinkDeep, new Vector2(420, 130), Vector2.Zero);
        ranking.pkButton = pkNode;
        ranking._giftPopup = giftPopup;
        return root;
    }

    /// <summary>The milestones: the gifts above a bar that fills as the player climbs.</summary>
    static RankingMilestoneView BuildMilestone(Node card)
    {
        var n = UITemplates.Rect("Milestone", card, new Vector2(800, 230), new Vector2(0, 470)).Landscape(PKLayout.RankingMilestone);
        UITemplates.Img(UITemplates.Rect("Panel", n, new Vector2(860, 250), new Vector2(0, 0)), UISkin.Rounded(40, 0, 0), Color.Lerp(Color.white, UISkin.lavender, 0.18f));
        UITemplates.FittedText(n, "Title", ScreenHooks.Text("Ranking", "milestone", "Rank rewards"), 34, UISkin.lavenderDeep, new Vector2(400, 44), new Vector2(-170, 90), FontKind.Title);
        UITemplates.Img(UITemplates.Rect("Track", n, new Vector2(740, 34), new Vector2(0, -70)), UISkin.Rounded(17, 3, 2), Color.white);
        var maskNode = UITemplates.Rect("Progress", n, new Vector2(740, 34), new Vector2(0, -70));
        var mask = maskNode.AddComponent<RectMask>();
        UITemplates.Img(UITemplates.Rect("Fill", maskNode, new Vector2(734, 28), Vector2.Zero), PKArt.HorizontalFill(734, 28, "#FFC94A", "#FF8AB8"), Color.white);
        var itemsRoot = UITemplates.Rect("Items", n, new Vector2(740, 150), new Vector2(-30, 0));
        var milestone = n.AddComponent<RankingMilestoneView>();
        milestone.rules._rmProgress = mask;
        milestone._itemsRoot = itemsRoot.rectTransform;
        return milestone;
    }

    /// <summary>The ladder: a masked list stretched down the card, its content hanging from the top.</summary>
    static (ScrollRect scroll, RectTransform content) BuildList(Node card)
    {
        var view = UITemplates.Rect("List", card, new Vector2(860, 840), new Vector2(0, -110));
        // Stretched down the card: 180 from its bottom leaves room for the PK button, 50 when that is hidden.
        var vrt = view.rectTransform!;
        vrt.anchorMin = new Vector2(0.5f, 0f);
        vrt.anchorMax = new Vector2(0.5f, 1f);
        vrt.offsetMin = new Vector2(-430, 180);
        vrt.offsetMax = new Vector2(430, -400);
        UITemplates.Img(view, UISkin.Rounded(36, 0, 0), Color.Lerp(Color.white, UISkin.pink, 0.12f), raycast: true);
        view.AddComponent<RectMask>();
        var content = UITemplates.Rect("Content", view, new Vector2(0, 100), Vector2.Zero);
        var crt = content.rectTransform!;
        crt.anchorMin = new Vector2(0, 1); crt.anchorMax = new Vector2(1, 1); crt.pivot = new Vector2(0.5f, 1f);
        crt.sizeDelta = new Vector2(0, 100);
        crt.anchoredPosition = Vector2.Zero;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        return (scroll, crt);
    }
}
