using System.Numerics;
using Engine;

namespace Game.Screens;

/// <summary>
/// A popup card's own wide shape: in landscape a card built by <see cref="UITemplates.Card"/> takes another size,
/// and its frame (shadow, outline, face), title ribbon and close button follow it. The card's contents are placed
/// by the popup's builder.
/// </summary>
public static class WideCard
{
    /// <summary>The card's middle in landscape: a little above the screen's, so it sits centred above the banner strip.</summary>
    public static readonly Vector2 Centre = new(0, 40);

    /// <summary>The tallest card that keeps its ribbon on the screen at <see cref="Centre"/>.</summary>
    public const float MaxHeight = 820;

    public static Node Landscape(Node card, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (size.Y > MaxHeight) Log.Warning($"Card '{card.name}' is {size.Y} tall in landscape; its ribbon leaves the screen above {MaxHeight}");
        card.Landscape(Centre, size: size);
        card.Find("Shadow")?.Landscape(new Vector2(0, -18), size: size + new Vector2(12, 12));
        card.Find("Outline")?.Landscape(Vector2.Zero, size: size + new Vector2(14, 14));
        card.Find("Face")?.Landscape(Vector2.Zero, size: size);
        card.Find("Ribbon")?.Landscape(new Vector2(0, size.Y / 2f));
        card.Find("BtnClose")?.Landscape(new Vector2(size.X / 2f - 34, size.Y / 2f - 34));
        return card;
    }
}
