using Engine;

namespace Game.Screens.Milestones;

/// <summary>The milestones popup, opened from home; it builds nothing into the scene.</summary>
public sealed class MilestoneModule : ScreenModule
{
    public override Type screen => typeof(MilestonePopup);

    public override IReadOnlyList<Template> templates => [MilestoneScreens.milestonePopup, MilestoneScreens.previewPopup];

    public override string? homeButton => "BtnMilestone";

    public override MetaButton? metaButton => new(4, "milestones", ScreenArt.Icon.Milestone, "#F7B0C9", Milestone.ClaimableCount);

    public override Action? opener => static () => MilestoneScreens.Open();
}
