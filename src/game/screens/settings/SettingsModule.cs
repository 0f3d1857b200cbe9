using Engine;

namespace Game.Screens.Settings;

/// <summary>The settings popup, opened by the gear on the home top bar.</summary>
public sealed class SettingsModule : ScreenModule
{
    public override Type screen => typeof(SettingsPopup);

    public override IReadOnlyList<Template> templates => [SettingsScreens.settingsPopup, SettingsScreens.debugPopup];

    public override string? homeButton => "BtnSettings";

    public override Action? opener => static () => SettingsScreens.Open();

    public override void Build(Node screens) => SettingsScreens.Build(screens);
}
