using System.Numerics;

namespace Game.Screens.Profile;

/// <summary>
/// The profile card in a wide window: the avatar, the name and the question in a row with the PK record, and all
/// the avatars to pick in one wide grid beneath. Positions are from the card's centre in the 1920×1080 reference.
/// </summary>
public static class ProfileLayout
{
    public static readonly Vector2 Card = new(1700, 800);
    public static readonly Vector2 Avatar = new(-675, 200);
    public static readonly Vector2 NameCaption = new(-260, 294), InputName = new(-280, 210), Gender = new(-280, 90);
    public static readonly Vector2 FirstStat = new(140, 190);
    public const float StatPitch = 265;
    public static readonly Vector2 AvatarHeader = new(0, -10);
    /// <summary>The grid's top edge; it grows down a row for every eight avatars.</summary>
    public const float AvatarsTop = -98;
    public const int AvatarColumns = 8;

    /// <summary>The gender question's card, lower than centre like the tall one, clear of the banner strip.</summary>
    public static readonly Vector2 GenderCard = new(0, -60);
}
