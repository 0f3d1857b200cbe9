using System.Numerics;
using Engine;

namespace Game.Screens;

/// <summary>
/// A popup card's own wide shape: in landscape a card built by <see cref="UITemplates.Card"/> takes another size,
/// and its frame, title ribbon and close button follow it (<see cref="UITemplates.LandscapeCard"/>). The card's
/// contents are placed by the popup's builder.
/// </summary>
public static class WideCard
{
    /// <summary>A comfortable tallest card: its ribbon well below the top, its shadow clear of the banner.</summary>
    public const float MaxHeight = 820;

    public static Node Landscape(Node card, Vector2 size) => UITemplates.LandscapeCard(card, size);
}
