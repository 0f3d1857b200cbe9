using Engine;

namespace Game.Screens;

/// <summary>
/// Every screen's module, in the order their parts are built into the game scene (later ones draw over earlier
/// ones). A new screen adds its module here and nowhere else.
/// </summary>
public static class ScreenModules
{
    public static readonly IReadOnlyList<ScreenModule> All = new ScreenModule[]
    {
        new DressUpModule(),
        new PK.PKModule(),
        new ArchiveModule(),
        new Cosplay.CosplayModule(),
        new Daily.DailyModule(),
        new Quests.QuestModule(),
        new Shops.ShopModule(),
        new Milestones.MilestoneModule(),
        new Settings.SettingsModule(),
        new Profile.ProfileModule(),
        new Gacha.GachaModule(),
        new PK.RankingModule(),
        new Shortcuts.ShortcutsModule(),
    };

    /// <summary>The module of <typeparamref name="T"/>.</summary>
    public static T Get<T>() where T : ScreenModule => All.OfType<T>().Single();

    /// <summary>The module whose home button is called <paramref name="name"/>, or none.</summary>
    public static ScreenModule? ForHomeButton(string name) => All.FirstOrDefault(m => m.homeButton == name);

    /// <summary>The home meta column, top to bottom: each button's node name and look.</summary>
    public static IEnumerable<(string name, MetaButton look)> MetaColumn() =>
        All.Where(static m => m is { metaButton: not null, homeButton: not null })
            .OrderBy(static m => m.metaButton!.slot)
            .Select(static m => (m.homeButton!, m.metaButton!));

    /// <summary>Every module fills its seams; boot calls this once the string tables are read.</summary>
    public static void Wire()
    {
        foreach (var module in All) module.Wire();
    }

    /// <summary>Builds each module's part under <paramref name="screens"/> and files its opener.</summary>
    public static void Build(Node screens, ScreenModule module)
    {
        module.Build(screens);
        if (module.opener is { } open) ScreenHooks.openers[module.screen] = open;
    }
}
