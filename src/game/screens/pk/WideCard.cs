using System.Numerics;
using Engine;

namespace Game.Screens.PK;

/// <summary>A popup card made by <see cref="UITemplates.Card"/> given another size in the wide arrangement.</summary>
internal static class WideCard
{
    /// <summary>
    /// Resizes the card with its face, outline and shadow to <paramref name="size"/> in landscape, keeping the
    /// ribbon and the close button on its edges; call it once, right after the card is built.
    /// </summary>
    public static void Landscape(Node card, Vector2 size)
    {
        // The face is the card's own size; the other pieces keep the margins the builder gave them around it.
        var built = card.Find("Face")?.rectTransform?.sizeDelta ?? card.rectTransform!.sizeDelta;
        card.Landscape(new Vector2(0, 30), size: size);
        foreach (var part in new[] { "Shadow", "Outline", "Face" })
            if (card.Find(part) is { rectTransform: { } rt } n)
                n.Landscape(rt.anchoredPosition, size: rt.sizeDelta - built + size);
        card.Find("Ribbon")?.Landscape(new Vector2(0, size.Y / 2f));
        card.Find("BtnClose")?.Landscape(new Vector2(size.X / 2f - 34, size.Y / 2f - 34));
    }
}
