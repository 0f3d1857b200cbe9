using System.Numerics;
using Engine;

namespace Game.Screens.Sheets;

/// <summary>
/// Pages that show item art where players meet it outside the grid: every slot tab as the dress-up bar builds it
/// (most sit off screen there), and the "New item!" card a gift reveals, for the items hardest to tell apart.
/// </summary>
public static class ItemArtSheets
{
    const float Gap = 18f;

    /// <summary>Every slot's tab, built from the dress-up screen's own template, in the bar's order.</summary>
    public static Node BuildTabSheet(Node parent)
    {
        var root = CatalogueSheets.Page("Sheet-Tabs", parent);
        CostumeType[] slots = DressUpBuilder.TabOrder;
        CatalogueSheets.Header(root, "Slot tabs", $"{slots.Length} tabs");
        const int columns = 5;
        const float scale = 1.3f;
        Template template = DressUpBuilder.TabTemplate();
        var bar = UITemplates.Rect("Tabs", root, new Vector2(CatalogueSheets.PageWidth, CatalogueSheets.PageHeight - 220), new Vector2(0, -100));
        UITemplates.Img(bar, null, Color.FromHex("#EFE6FB"));
        for (int i = 0; i < slots.Length; i++)
        {
            if (template.Instantiate<CostumeChoiceTabItem>(bar) is not { } tab)
                continue;
            tab.Construct(slots[i], SlotIcons.Get(slots[i]));
            tab.node.SetActive(true);
            tab.node.localScale = new Vector3(scale, scale, 1f);
            float w = 140 * scale + Gap, h = 136 * scale + Gap;
            tab.node.rectTransform!.anchoredPosition = new Vector2((i % columns - (columns - 1) / 2f) * w, 760 - (i / columns) * h);
        }
        return root;
    }

    /// <summary>The skins the reveal sheet shows when the catalogue has them: marks, blocks and tiles that read poorly alone.</summary>
    static readonly string[] s_revealSkins =
    {
        "cheekbone_star_stickers", "cheekbone_bandage", "cheekbone_sweat_drop", "mouth_pout",
    };

    static readonly CostumeType[] s_revealSlots =
    {
        CostumeType.Eyes, CostumeType.Mouth, CostumeType.Accessory, CostumeType.Shoes, CostumeType.Earring_L,
        CostumeType.BackgroundSolid, CostumeType.BackgroundGradient, CostumeType.Background,
    };

    /// <summary>The items whose reveal cards the sheet shows: the named skins, then the first item of each slot listed.</summary>
    public static List<Costume> RevealItems()
    {
        var items = new List<Costume>();
        foreach (string skin in s_revealSkins)
            if (CostumeManager.costumes.FirstOrDefault(c => c.skin == skin) is { } c) items.Add(c);
        foreach (CostumeType slot in s_revealSlots)
            if (CostumeManager.GetCostumesByType(slot).FirstOrDefault() is { } c && !items.Contains(c)) items.Add(c);
        // The decors are the ones that all looked alike: every one of them.
        items.AddRange(CostumeManager.GetCostumesByType(CostumeType.BackgroundDecor).Take(4));
        return items;
    }

    /// <summary>The reveal card of each of <see cref="RevealItems"/>, at the size the gift popups show it.</summary>
    public static Node BuildRevealSheet(Node parent)
    {
        var root = CatalogueSheets.Page("Sheet-Reveal", parent);
        List<Costume> items = RevealItems();
        CatalogueSheets.Header(root, "New item cards", $"{items.Count} items");
        const int columns = 4;
        float w = RevealCard.Size.X + Gap, h = RevealCard.Size.Y + 70;
        for (int i = 0; i < items.Count; i++)
        {
            var at = new Vector2((i % columns - (columns - 1) / 2f) * w, 560 - (i / columns) * h);
            RevealCard.Build(root, at).Show(items[i]);
        }
        return root;
    }
}
