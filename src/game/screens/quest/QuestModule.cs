using Engine;

namespace Game.Screens.Quests;

/// <summary>The quest popup and its gift box: opened from the home "BtnQuest" button, which carries the quest badge.</summary>
public sealed class QuestModule : ScreenModule
{
    public override Type screen => typeof(Quest);

    public override IReadOnlyList<Template> templates => [QuestScreens.popup, QuestScreens.giftPopup];

    public override string? homeButton => QuestScreens.HomeButton;

    public override MetaButton? metaButton => new(0, "quests", ScreenArt.Icon.Quest, "#FFC49B", static () => QuestNotification.claimableCount);

    public override Action? opener => static () => QuestScreens.Open();

    public override void Build(Node screens) => QuestScreens.Build(screens);

    /// <summary>The quest texts follow the language the player picks.</summary>
    public override void Wire() => QuestTexts.FollowLocalization();

    public override IEnumerable<TourStops.Stop> tourStops => QuestTour.Stops();
}
