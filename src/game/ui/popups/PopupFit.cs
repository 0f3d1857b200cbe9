using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Popup cards are drawn for the tall screen. In a wide window a card too big for the room above the banner
/// shrinks until it fits with its title ribbon, moves to the middle of that room, and follows the window when it
/// switches while open. A popup given a wide layout of its own fits already and keeps scale 1.
/// </summary>
public static class PopupFit
{
    /// <summary>The banner's strip at the bottom of the wide arrangement; cards stay above it.</summary>
    public const float LandscapeBannerHeight = 120f;
    /// <summary>Room a card may take in the wide arrangement (the reference is 1920×1080): all of it above the banner.</summary>
    public const float LandscapeRoomWidth = 1840f, LandscapeRoomHeight = 1080f - LandscapeBannerHeight;
    /// <summary>What sticks out above a card: half its title ribbon. The soft shadow below may touch the banner.</summary>
    const float Overhang = 56f;

    /// <summary>Where a card shown at <paramref name="scale"/> sits so that it and its ribbon are centred in the room.</summary>
    public static Vector2 LandscapePosition(float scale = 1f) => new(0, LandscapeBannerHeight / 2f - Overhang * scale / 2f);

    public static float RestScale(Node card)
    {
        if (!Arrangements.landscape || card.rectTransform is not { } rt) return 1f;
        var size = rt.rect.size;
        if (size.X <= 0 || size.Y <= 0) return 1f;
        return MathF.Min(1f, MathF.Min(LandscapeRoomWidth / size.X, LandscapeRoomHeight / (size.Y + Overhang)));
    }

    /// <summary>The card's rest scale now, keeping it at rest when the window switches while the popup is open.</summary>
    public static float Track(Node card)
    {
        if (card.GetComponent<FittedCard>() == null)
        {
            var fitted = card.AddComponent<FittedCard>();
            card.OnArrange(_ => fitted.Fit());
        }
        return RestScale(card);
    }
}

/// <summary>Remembers where a shrunk card stood before it was moved into the room above the banner.</summary>
public sealed class FittedCard : Component
{
    Vector2? _before;
    Vector2 _placed;

    public bool shrunk { get; private set; }

    internal void Fit()
    {
        if (node.rectTransform is not { } rt) return;
        float r = PopupFit.RestScale(node);
        node.localScale = new Vector3(r, r, node.localScale.Z);
        shrunk = r < 1f;
        // Only a card placed from the middle of its popup can be moved to the middle of the room.
        bool centred = rt.anchorMin + rt.anchorMax == Vector2.One && rt.pivot == new Vector2(0.5f, 0.5f);
        if (shrunk && centred)
        {
            _before ??= rt.anchoredPosition;
            _placed = PopupFit.LandscapePosition(r);
            rt.anchoredPosition = _placed;
        }
        else if (_before is { } p)
        {
            // A landscape placement of the card's own has put it back already; only undo our own move.
            if (rt.anchoredPosition == _placed) rt.anchoredPosition = p;
            _before = null;
        }
    }
}
