using Mono.Cecil;

namespace Game.Tests;

/// <summary>The folder rule of src/game/README.md: screens use rules, never the other way round.</summary>
public class FolderRuleTests
{
    enum Layer { Rules, Parts, Screens, Boot }

    // The README's table. Every folder of screens/ is a screen.
    static readonly Dictionary<string, Layer> s_layers = new(StringComparer.Ordinal)
    {
        ["state"] = Layer.Rules, ["costume"] = Layer.Rules, ["outfit"] = Layer.Rules, ["cosplay"] = Layer.Rules,
        ["pk"] = Layer.Rules, ["progression"] = Layer.Rules, ["services"] = Layer.Rules,
        ["ui"] = Layer.Parts, ["art"] = Layer.Parts, ["character"] = Layer.Parts, ["effects"] = Layer.Parts,
        ["boot"] = Layer.Boot,
    };

    static readonly Lazy<GameTypeMap> s_map = new(GameTypeMap.Load);

    static Layer? LayerOf(string folder) =>
        folder == "screens" || folder.StartsWith("screens/", StringComparison.Ordinal) ? Layer.Screens
        : s_layers.TryGetValue(folder, out Layer l) ? l : null;

    /// <summary>Rules and parts stay below the screens; only boot, which puts the game together, uses boot.</summary>
    static bool MayUse(Layer user, Layer used) => used switch
    {
        Layer.Boot => user == Layer.Boot,
        Layer.Screens => user is Layer.Screens or Layer.Boot,
        _ => true,
    };

    [Fact]
    public void Every_type_and_folder_of_the_game_has_a_place_in_the_rule()
    {
        GameTypeMap map = s_map.Value;
        var unplaced = map.topLevelTypes.Select(t => t.FullName).Where(n => !map.folderOf.ContainsKey(n))
            .Concat(map.files.Select(f => f.folder).Distinct().Where(f => f != "." && LayerOf(f) is null)).ToList();
        Assert.True(unplaced.Count == 0, "No place in the folder rule: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void No_compiled_type_uses_a_screen_or_boot_from_below()
    {
        GameTypeMap map = s_map.Value;
        var wrong = new List<string>();
        foreach (TypeDefinition type in map.topLevelTypes)
        {
            if (!map.folderOf.TryGetValue(type.FullName, out string? from) || LayerOf(from) is not { } user)
                continue;
            foreach (TypeDefinition used in map.Uses(type))
                if (map.folderOf.TryGetValue(used.FullName, out string? to) && LayerOf(to) is { } layer && !MayUse(user, layer))
                    wrong.Add($"{map.fileOf[type.FullName]}: {type.FullName} uses {used.FullName} ({map.fileOf[used.FullName]})");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void No_source_file_names_a_screen_or_boot_type_from_below()
    {
        GameTypeMap map = s_map.Value;
        // A type is named by its simple name where no other type shares it, or by a dotted name ending in its own.
        var above = map.folderOf.Where(p => LayerOf(p.Value) is Layer.Screens or Layer.Boot).Select(p => p.Key).ToList();
        var shared = map.declarations.Where(p => p.Value > 1).Select(p => p.Key).ToHashSet(StringComparer.Ordinal);
        var wrong = new List<string>();
        foreach (GameTypeMap.SourceFile file in map.files)
        {
            if (LayerOf(file.folder) is not { } user)
                continue;
            foreach (string type in above)
            {
                if (MayUse(user, LayerOf(map.folderOf[type])!.Value))
                    continue;
                string simple = SimpleName(type), dotted = type.Split('`')[0];
                if (!shared.Contains(simple) && file.names.Contains(simple)
                    || file.names.Any(n => n.Contains('.') && (dotted == n || dotted.EndsWith("." + n, StringComparison.Ordinal))))
                    wrong.Add($"{file.path} names {type} ({map.fileOf[type]})");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong.Order(StringComparer.Ordinal)));
    }

    [Fact]
    public void The_readings_see_uses_inside_lambdas_generic_calls_and_constants()
    {
        GameTypeMap map = s_map.Value;
        TypeDefinition tour = map.module.GetType("Game.TourStops");
        // Only inside a lambda, as the type argument of a generic call.
        Assert.Contains(map.Uses(tour), t => t.FullName == "Game.Loading");
        // A constant is copied into the caller, so only the source still names its type.
        Assert.Contains("Korvel.SceneManager.SplashSceneName", map.files.Single(f => f.path == "boot/GameBoot.cs").names);
        Assert.Equal("screens/pk", map.folderOf["Game.Screens.PK.PKTour"]);
        Assert.Equal("screens", map.folderOf["Korvel.SceneManager"]);
    }

    static string SimpleName(string fullName)
    {
        string name = fullName[(fullName.LastIndexOf('.') + 1)..];
        int tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }
}
