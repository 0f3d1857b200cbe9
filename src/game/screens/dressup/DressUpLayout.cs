using System.Numerics;

namespace Game.Screens;

/// <summary>
/// The dress-up screen side by side (1920×1080 units, y up from the bottom): the character's stage down the left,
/// the card of tabs and items on the right, nothing that takes clicks in the banner's strip along the bottom.
/// </summary>
public static class DressUpLayout
{
    /// <summary>The banner's strip along the bottom of a wide window.</summary>
    public const float BannerStrip = Korvel.Framework.PopupFit.LandscapeBannerHeight;
    /// <summary>Width of the stage column at the left: the character, back, coins, shuffle, reset and the mode button.</summary>
    public const float StageWidth = 780f;
    /// <summary>The card's margins: from the stage, the right edge, the top and the banner strip.</summary>
    public const float CardGap = 10f, CardRight = 20f, CardTop = 24f, CardBottom = BannerStrip + 16f;

    public static float CardWidth => Engine.Arrangements.LandscapeReference.X - StageWidth - CardGap - CardRight;
    public static float CardHeight => Engine.Arrangements.LandscapeReference.Y - CardTop - CardBottom;
    /// <summary>Centre of the card, from the bottom-left corner of the screen.</summary>
    public static Vector2 CardCentre => new(StageWidth + CardGap + CardWidth / 2f, CardBottom + CardHeight / 2f);

    public const int GridColumns = 6;
    public static readonly Vector2 GridSpacing = new(16, 20);
    /// <summary>The grid's inset in the card and its content's side padding.</summary>
    public const float GridInset = 14f, GridPadding = 12f;

    /// <summary>Cells as wide as six fit across the card's grid.</summary>
    public static Vector2 CellSize
    {
        get
        {
            float room = CardWidth - 2 * GridInset - 2 * GridPadding - (GridColumns - 1) * GridSpacing.X;
            float side = MathF.Floor(room / GridColumns);
            return new Vector2(side, side);
        }
    }

    // ---- the stage, from its bottom-left corner (which sits on the banner strip) ----

    /// <summary>Back and the coin counter along the stage's top edge, from the stage's top-left corner.</summary>
    public static readonly Vector2 BackAt = new(90, -84), CoinAt = new(310, -84);
    /// <summary>Shuffle above reset near the stage's bottom-left corner, captions under them.</summary>
    public static readonly Vector2 ShuffleAt = new(100, 340), ResetAt = new(100, 140);
    // Stacked at the column's edge, clear of the character's hair.
    public static readonly Vector2 UndoAt = new(80, 700), RedoAt = new(80, 570);
    /// <summary>The mode's button (PK, Confirm, Photo) at the stage's bottom-right, next to the card.</summary>
    public static readonly Vector2 ModeAt = new(StageWidth - 120, 150);

    /// <summary>Where the character stands while dressing, and larger while the confirm bar asks.</summary>
    public static readonly Vector2 TargetSize = new(540, 800), TargetConfirmSize = new(700, 900);
    public static Vector2 TargetAt => new(StageWidth / 2f, BannerStrip + 20 + TargetSize.Y / 2f);
    public static Vector2 TargetConfirmAt => new(StageWidth / 2f, BannerStrip + 10 + TargetConfirmSize.Y / 2f);
    /// <summary>The head and shoulders of the face and jewellery slots: narrower than the stage, so the hair clears the mode button.</summary>
    public static readonly Vector2 TargetUpperSize = new(480, 560), TargetUpperAt = new(StageWidth / 2f, 620);

    // ---- places kept free for the cosplay mode's parts, from the screen's bottom-left corner ----

    /// <summary>
    /// The stage's right column above the Confirm button (the avatar maker's outfit button stands here in its own
    /// mode only): room for an upright match bar, centre and size.
    /// </summary>
    public static readonly Vector2 CosplayMatchAt = new(StageWidth - 100, 740), CosplayMatchRoom = new(190, 620);
    /// <summary>The stage's left column between back and shuffle: room for the goal picture, centre and size.</summary>
    public static readonly Vector2 CosplayGoalAt = new(130, 700), CosplayGoalRoom = new(240, 330);
}
