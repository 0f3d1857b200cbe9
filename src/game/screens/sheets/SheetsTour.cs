using Engine;

namespace Game.Screens.Sheets;

/// <summary>Screenshot-tour stops of the catalogue: a collection card per character set, a contact sheet per slot, the slot tabs and the reveal cards.</summary>
public static class SheetsTour
{
    // Over every screen and popup the earlier stops left, and over the scene transition.
    const int SortingOrder = 5000;
    const float Settle = 0.35f;

    static Canvas? s_canvas;

    static void Show(Action<Node> build)
    {
        Close();
        // The banner would cover the page's foot.
        Korvel.KorvelAdsSdk.HideBanner();
        s_canvas = Canvas.Create("CatalogueSheet", SortingOrder);
        try { build(s_canvas.node); }
        catch (Exception e) { Log.Exception(e, "Building a catalogue sheet"); }
    }

    static void Close()
    {
        if (s_canvas is { } c && c.node is { } n) Node.Destroy(n);
        s_canvas = null;
    }

    /// <summary>"set-default", "set-14"; "sheet-hair", "sheet-background-solid", "sheet-hair-2".</summary>
    public static string StopName(string prefix, string name, int page = 0)
    {
        var sb = new System.Text.StringBuilder(prefix).Append('-');
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '_') { sb.Append('-'); continue; }
            if (i > 0 && char.IsUpper(c) && name[i - 1] != '_') sb.Append('-');
            sb.Append(char.ToLowerInvariant(c));
        }
        if (page > 0) sb.Append('-').Append(page + 1);
        return sb.ToString();
    }

    public static IEnumerable<TourStops.Stop> Stops()
    {
        // The tour's list is fixed before the game runs, so it is planned from the authored files; each stop
        // reads the live catalogue of the game scene when it is entered.
        (List<CostumeCharacterType> sets, Dictionary<CostumeType, int> counts) = Planned();
        var stops = new List<TourStops.Stop>();
        foreach (CostumeCharacterType type in sets.OrderBy(t => t == CostumeCharacterType.Default ? 0 : 1))
            // Cosplay pictures are named by the set's number, which reads well in a folder listing.
            stops.Add(new TourStops.Stop(StopName("set", type == CostumeCharacterType.Default ? "Default" : ((int)type).ToString("00", System.Globalization.CultureInfo.InvariantCulture)), () => ShowSet(type), Settle));
        foreach (CostumeType slot in CatalogueSheets.Slots)
        {
            int pages = CatalogueSheets.Layout(counts.GetValueOrDefault(slot)).pages;
            for (int page = 0; page < pages; page++)
            {
                int p = page;
                stops.Add(new TourStops.Stop(StopName("sheet", slot.ToString(), p), () => Show(n => CatalogueSheets.BuildSlotSheet(n, slot, p)), Settle));
            }
        }
        stops.Add(new TourStops.Stop("sheet-slot-tabs", () => Show(n => ItemArtSheets.BuildTabSheet(n)), Settle));
        stops.Add(new TourStops.Stop("sheet-reveal-cards", () => Show(n => ItemArtSheets.BuildRevealSheet(n)), Settle));
        stops[^1] = stops[^1] with { leave = Close };
        return stops;
    }

    static void ShowSet(CostumeCharacterType type) => Show(n =>
    {
        if (CostumeManager.GetCharacter(type) is { } set) CatalogueSheets.BuildSetCard(n, set);
        else Log.Warning($"[sheets] the catalogue has no set {type}");
    });

    /// <summary>The shipped sets in catalogue order and the items per slot, read straight from the content files.</summary>
    static (List<CostumeCharacterType> sets, Dictionary<CostumeType, int> counts) Planned()
    {
        var sets = new List<CostumeCharacterType>();
        var counts = new Dictionary<CostumeType, int>();
        string? folder = Content.Resolve(Path.GetDirectoryName(CostumeCatalogue.DefaultPath) ?? "");
        if (folder is null || !Directory.Exists(folder))
            return (sets, counts);
        string name = Path.GetFileName(CostumeCatalogue.DefaultPath);
        var files = new List<string>();
        if (File.Exists(Path.Combine(folder, name + ".json"))) files.Add(Path.Combine(folder, name + ".json"));
        files.AddRange(Directory.GetFiles(folder, name + "-*.json").Order(StringComparer.Ordinal));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            CostumeCatalogue part;
            try { part = CostumeCatalogue.Parse(File.ReadAllText(file), Path.GetFileName(file)); }
            catch (IOException) { continue; }
            foreach (Costume c in part.costumes)
            {
                if (seen.Add(c.skin)) counts[c.type] = counts.GetValueOrDefault(c.type) + 1;
            }
            foreach (CostumeCharacter set in part.characters)
            {
                if (!sets.Contains(set.type)) sets.Add(set.type);
            }
        }
        return (sets, counts);
    }
}
