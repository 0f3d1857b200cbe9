/*
 * Builds the catalogue's sheets and cards on canvases of their own and checks the resulting node
 * tree. Expected items come from CostumeManager at run time, so a larger catalogue needs no change
 * here, but the nodes are found by name, so renaming Grid, Cell, Name, Thumb or Caption does.
 * Layout tells the sheet test how many pages to build, and its arithmetic is checked separately
 * for several counts.
 */
using Engine;
using Game.Screens.Sheets;

namespace Game.Tests.Screens;

/// <summary>The catalogue's contact sheets and collection cards, built on the shipped catalogue and rig.</summary>
public sealed class SheetsTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();

    public void Dispose() => _game.Dispose();

    static Node Page() => Canvas.Create("SheetTest").node;

    /// <summary>
    /// Keeps the grid's own order and ignores children with other names, so the result can be
    /// compared with the catalogue one by one.
    /// </summary>
    static List<Node> Cells(Node sheet) => sheet.FindDeep("Grid")!.children.Where(c => c.name == "Cell").ToList();

    [Fact]
    public void Every_slot_sheet_has_one_cell_per_item_in_catalogue_order_with_its_name_and_picture()
    {
        foreach (CostumeType slot in CatalogueSheets.Slots)
        {
            List<Costume> items = CostumeManager.GetCostumesByType(slot);
            // Without this an empty slot would pass, as two empty lists are equal.
            Assert.True(items.Count > 0, $"{slot} has no items");
            var layout = CatalogueSheets.Layout(items.Count);
            // Names from all pages are joined before comparing, so an item lost, repeated or moved
            // at a page break fails the test.
            var names = new List<string>();
            for (int page = 0; page < layout.pages; page++)
            {
                List<Node> cells = Cells(CatalogueSheets.BuildSlotSheet(Page(), slot, page));
                names.AddRange(cells.Select(c => c.FindDeep("Name")!.GetComponent<Label>()!.text));
                foreach (Node cell in cells)
                    Assert.NotNull(cell.FindDeep("Thumb")!.GetComponent<Image>()!.sprite);
            }
            Assert.Equal(items.Select(i => i.skin), names);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(38)]
    [InlineData(95)]
    [InlineData(400)]
    public void Layout_fits_every_item_on_its_pages_inside_the_page(int count)
    {
        var layout = CatalogueSheets.Layout(count);
        var area = CatalogueSheets.GridArea;
        // Division rounded up: 10 items per page in 4 columns give (10 + 3) / 4 = 3 rows, the last
        // one partly filled.
        int rows = (layout.perPage + layout.columns - 1) / layout.columns;
        // Half a unit of slack allows for float rounding in the cell size.
        Assert.True(layout.columns * layout.cell <= area.X + 0.5f, "the grid is wider than the page");
        Assert.True(rows * layout.rowHeight <= area.Y + 0.5f, "the grid is taller than the page");
        var onPages = Enumerable.Range(0, layout.pages).Select(layout.Page).ToList();
        Assert.Equal(count, onPages.Sum(p => p.length));
        Assert.All(onPages, p => Assert.True(p.length > 0, "an empty page"));
        // One page must be used exactly when the items fit in eight columns: with 4 rows, 32 items
        // stay on one page and 33 do not.
        Assert.Equal(count <= 8 * rows, layout.pages == 1);
    }

    [Fact]
    public void A_set_card_wears_the_sets_items_with_an_everyday_face_and_shows_its_name()
    {
        // Guards the loop below, which would pass without checking anything on an empty list.
        Assert.NotEmpty(CostumeManager.costumeCharacters);
        CostumeCharacter everyday = CostumeManager.GetCharacter(CostumeCharacterType.Default)!;
        foreach (CostumeCharacter set in CostumeManager.costumeCharacters)
        {
            Node page = Page();
            Character character = CatalogueSheets.BuildSetCard(page, set);
            // The rig composes its skins as the frame runs, so the character is read only
            // afterwards.
            _game.host.Frame();
            // The set's items, and the everyday mouth and cheeks where the set brings none.
            List<Costume> items = set.costumes.Where(c => c.IsValid()).ToList();
            // The "is ... or ..." pattern forms a single condition, so validity and the set
            // lacking that type apply to mouth and cheeks alike.
            items.AddRange(everyday.costumes.Where(c => c.IsValid() && c.type is CostumeType.Mouth or CostumeType.Cheekbone && set.GetCostumeByType(c.type) is null));
            // Sorted by ordinal on both sides, so neither wearing order nor culture affects the
            // comparison.
            Assert.Equal(
                items.Select(c => c.skin).Order(StringComparer.Ordinal),
                character.skin.GetCostumesString().Order(StringComparer.Ordinal));
            // Body colours and backgrounds are tints and panels, not skins of the rig; every other item is drawn.
            foreach (Costume item in items.Where(c => c.type is not (CostumeType.BodyColor or CostumeType.Background or CostumeType.BackgroundSolid or CostumeType.BackgroundGradient or CostumeType.BackgroundDecor)))
                Assert.Contains(item.skin, character.skin.composedItemSkins);
            Assert.Equal(CatalogueSheets.SetTitle(set.type), page.FindDeep("Caption")!.FindDeep("Name")!.GetComponent<Label>()!.text);
            // Destroyed at once, so the next set's card is not built beside this one.
            Node.DestroyImmediate(page);
        }
    }
}
