using Engine;
using Korvel.Framework;

namespace Game.Screens.PK;

/// <summary>The ranking ladder popup and its gift, opened from home.</summary>
public sealed class RankingModule : ScreenModule
{
    public override Type screen => typeof(Ranking);

    public override IReadOnlyList<Template> templates => [PKScreens.rankingPopup, PKScreens.giftPopup];

    public override string? homeButton => "BtnRanking";

    public override MetaButton? metaButton => new(5, "ranking", ScreenArt.Icon.Ranking, "#FFD98A");

    /// <summary>From home the ladder opens as it stands; its PK button starts a match.</summary>
    public override Action? opener => static () => UIPopupHelper.Create(PKScreens.rankingPopup);
}
