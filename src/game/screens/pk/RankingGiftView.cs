/*
 * Lays out the milestone gift popup and hands its parts to the RankingGift component on the root.
 * The reward itself is drawn, stored and shown later, in Start, which also starts the reveal.
 * Awake hooks up Claim and Start fills the labels and the costume card, so the parts assigned at
 * the end of Build must be in place before either runs.
 */
using System.Numerics;
using Engine;
using Game.Screens;
using Game.Screens.PK;
using Korvel.Framework;

namespace Game;

public sealed partial class RankingGift
{
    /// <summary>
    /// Builds the gift popup: the same box and reveal card as the quest gift (one reveal for every gift), the
    /// coins beside the card, and Claim. In the wide arrangement the card is pressed to the wide card's height.
    /// </summary>
    public static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupRankingGift");
        var card = UITemplates.Card(root, new Vector2(800, 960), ScreenHooks.Text("Gift", "title", "Gift"), out _, out var close);
        // Claim is the way out: Awake wires it to ForceClose, while Start turns allowClose off.
        close.node.SetActive(false);
        WideCard.Landscape(card, PKLayout.GiftCard);
        UITemplates.Img(UITemplates.Rect("Glow", card, new Vector2(700, 700), new Vector2(0, -40)), ScreenArt.Glow(), Color.FromHex("#FFE58A").WithAlpha(0.7f))
            .node.Landscape(PKLayout.GiftGlow);
        var box = Screens.Quests.QuestScreens.GiftBox(card, "GiftBox", new Vector2(0, -250), 1f, Screens.Quests.QuestArt.AnimIdle);
        box.node.Landscape(PKLayout.GiftBox);

        var rewards = UITemplates.Rect("Rewards", card, new Vector2(700, 260), new Vector2(0, 0));
        // Coins at -150 and the costume at 150 share the row; with no costume to give, Start hides
        // the card and moves the coins to x 0.
        var coin = UITemplates.Rect("Coins", rewards, new Vector2(260, 240), new Vector2(-150, 0));
        UITemplates.Img(UITemplates.Rect("Icon", coin, new Vector2(150, 150), new Vector2(0, 30)), ScreenArt.GetIcon(ScreenArt.Icon.Coin), Color.white);
        var coins = ScreenBuilders.ShadowText(coin, "Text", "x0", 56, UISkin.pinkDeep, new Vector2(240, 70), new Vector2(0, -80));
        var costume = RevealCard.Build(rewards, new Vector2(150, 0));

        var claim = UITemplates.PillButton(card, "BtnClaim", ScreenHooks.Text("Common", "claim", "Claim"), UISkin.mint, UISkin.mintDeep, new Vector2(380, 130), new Vector2(0, -360));
        claim.node.Landscape(PKLayout.GiftClaim);

        var gift = root.AddComponent<RankingGift>();
        gift.card = card;
        gift.rewards = rewards.rectTransform!;
        gift.giftBox = box;
        gift.claim = claim;
        gift.coinsLabel = coins;
        gift.coinsRoot = coin;
        gift.costumeCard = costume;
        const float itemUp = 190f;
        // Overrides the field's default of 150 with 190, or GiftItemUp in landscape;
        // ConstructSequence reads the value when it builds the reveal.
        root.OnArrange(a => gift._itemUpY = a == Arrangement.Landscape ? PKLayout.GiftItemUp : itemUp);
        return root;
    }
}
