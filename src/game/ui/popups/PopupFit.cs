using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Popup cards are drawn for the tall screen. In a wide window a card taller than the screen shrinks until it
/// fits with its title ribbon, and follows the window when it switches while open. A popup given a wide layout of
/// its own fits already and keeps scale 1.
/// </summary>
public static class PopupFit
{
    /// <summary>Room a card may take in the wide arrangement (the reference is 1920×1080).</summary>
    public const float LandscapeRoomWidth = 1840f, LandscapeRoomHeight = 1040f;
    /// <summary>What sticks out of a card: the title ribbon above, the shadow below.</summary>
    const float Overhang = 140f;

    public static float RestScale(Node card)
    {
        if (!Arrangements.landscape || card.rectTransform is not { } rt) return 1f;
        var size = rt.rect.size;
        if (size.X <= 0 || size.Y <= 0) return 1f;
        return MathF.Min(1f, MathF.Min(LandscapeRoomWidth / size.X, LandscapeRoomHeight / (size.Y + Overhang)));
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Node, object> s_tracked = new();

    /// <summary>The card's rest scale now, keeping it at rest when the window switches while the popup is open.</summary>
    public static float Track(Node card)
    {
        if (!s_tracked.TryGetValue(card, out _))
        {
            s_tracked.Add(card, card);
            card.OnArrange(_ =>
            {
                float r = RestScale(card);
                card.localScale = new Vector3(r, r, card.localScale.Z);
            });
        }
        return RestScale(card);
    }
}
