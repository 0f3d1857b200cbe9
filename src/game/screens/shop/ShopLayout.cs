using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Screens.Shops;

/// <summary>
/// The shop in a wide window: the card spans the screen above the banner strip, the balances sit beside the
/// title ribbon, and the list holds two columns (the stage and the conveyor; the free gifts and the costume pack)
/// over one full-width row of coin packs. Distances are in the 1920×1080 reference, tops from the list's top.
/// </summary>
public static class ShopLayout
{
    /// <summary>The card's margins: sides (the widest a card may be), the banner strip below, the title ribbon's room above.</summary>
    public const float CardSide = (1920 - PopupFit.LandscapeRoomWidth) / 2, CardBottom = PopupFit.LandscapeBannerHeight + 4, CardTop = 110;
    /// <summary>The list inside the card: sides, bottom, and its top under the ribbon.</summary>
    public const float ListSide = 8, ListBottom = 18, ListTop = 112;
    /// <summary>The balances left and right of the ribbon, from the card's top centre.</summary>
    public static readonly Vector2 CoinCounter = new(-460, -56), GemCounter = new(460, -56);

    /// <summary>Centres and widths of the two columns: the stage and conveyor at the left, the offers at the right.</summary>
    public const float LeftX = -452, RightX = 460;
    public const float LeftWidth = 900, CostumePackWidth = 884;
    /// <summary>The free coins and free gems cards, either side of the right column's centre.</summary>
    public const float GiftOffset = 222;
    public const float Top = 46, Gap = 18, SectionHeight = 80;
    public const int PackColumns = 6;
    public const float PackPitch = 300, PackRowPitch = 440;

    /// <summary>The blocks of the list, as the portrait builder made them.</summary>
    public sealed record Blocks(Node showcase, Node conveyor, Node giftsSection, Node freeCoins, Node freeGems,
        Node costumePack, Node packsSection, IReadOnlyList<Node> packs);

    /// <summary>Gives every block its wide place and returns the height of the list's content there.</summary>
    public static float Arrange(Blocks b)
    {
        float left = Top;
        left = Place(b.showcase, LeftX, left, width: LeftWidth) + Gap;
        left = Place(b.conveyor, LeftX, left, width: LeftWidth);

        float right = Top - 10;
        right = Place(b.giftsSection, RightX, right, SectionHeight);
        Place(b.freeCoins, RightX - GiftOffset, right);
        right = Place(b.freeGems, RightX + GiftOffset, right) + Gap;
        right = Place(b.costumePack, RightX, right, width: CostumePackWidth);

        float y = MathF.Max(left, right) + 20;
        y = Place(b.packsSection, 0, y, SectionHeight);
        int rows = 0;
        for (int i = 0; i < b.packs.Count; i++)
        {
            int row = i / PackColumns, col = i % PackColumns;
            int inRow = Math.Min(PackColumns, b.packs.Count - row * PackColumns);
            Place(b.packs[i], (col - (inRow - 1) / 2f) * PackPitch, y + row * PackRowPitch);
            rows = row + 1;
        }
        return y + rows * PackRowPitch + 20;
    }

    /// <summary>
    /// Gives the list's content its height in each arrangement, keeping the same share of it scrolled past. A
    /// window switched and switched back without a scroll between finds the list exactly where it was, even where
    /// the shorter list could not scroll as far.
    /// </summary>
    public static void KeepScroll(ScrollRect scroll, float tall, float wide)
    {
        var content = scroll.content!;
        var left = new Dictionary<Arrangement, float>();
        float? arrived = null;
        var from = Arrangements.current;
        content.node.OnArrange(a =>
        {
            float old = content.sizeDelta.Y, height = a == Arrangement.Landscape ? wide : tall, at = content.anchoredPosition.Y;
            bool untouched = arrived is float set && MathF.Abs(at - set) < 0.5f;
            left[from] = at;
            float want = untouched && left.TryGetValue(a, out float before) ? before : old > 0 ? at / old * height : 0;
            content.sizeDelta = new Vector2(0, height);
            // The view has taken the new arrangement's shape already: clamp as the list itself would.
            float range = MathF.Max(0, height - scroll.viewRect.rect.height);
            float put = Math.Clamp(want, 0, range);
            content.anchoredPosition = new Vector2(content.anchoredPosition.X, put);
            arrived = put;
            from = a;
        });
    }

    static float Height(Node n) => n.rectTransform!.sizeDelta.Y;

    /// <summary>The anchored position of a block pinned to the list's top centre, its top edge <paramref name="top"/> down.</summary>
    static Vector2 At(float x, float top, float height) => new(x, -top - height / 2f);

    /// <summary>Puts a block's top edge at <paramref name="top"/> and returns where the next one may start.</summary>
    static float Place(Node n, float x, float top, float? advance = null, float? width = null)
    {
        float h = Height(n);
        n.Landscape(At(x, top, h), size: width is float w ? new Vector2(w, h) : null);
        return top + (advance ?? h);
    }
}
