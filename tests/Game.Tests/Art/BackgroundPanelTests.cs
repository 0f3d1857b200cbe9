/*
 * Dresses a character in background costumes and checks, in world coordinates, where the picture
 * and its decor land against the panel and the character's root. Creating an instance swaps the
 * static CharacterBackground.pictureOf for a lookup in a per-test dictionary, and Dispose puts the
 * saved delegate back. Picture registers a sprite under a skin name and returns the matching
 * costume, so it has to run before that costume is equipped. World then reduces each rect to two
 * opposite corners for the tests to compare.
 */
using System.Numerics;
using Engine;
using Game.Art;
using Game.Tests.Rig;

namespace Game.Tests.Art;

/// <summary>
/// A character's background panel showing scene pictures: the picture keeps its proportions, covers the panel,
/// is clipped to it, and puts the scene's floor line under the character's feet.
/// </summary>
public sealed class BackgroundPanelTests : CharacterTestBase
{
    /// <summary>
    /// Field initialisers run before any constructor body, so this captures the delegate that was
    /// in place before the test replaced it.
    /// </summary>
    readonly Func<Costume, Sprite?>? _previous = CharacterBackground.pictureOf;
    readonly Dictionary<string, Sprite> _pictures = new();

    /// <summary>
    /// The lambda reads the dictionary at call time, so pictures added later are found; an
    /// unregistered skin gives null.
    /// </summary>
    public BackgroundPanelTests() => CharacterBackground.pictureOf = c => _pictures.GetValueOrDefault(c.skin);

    public override void Dispose()
    {
        // The hook is static: left in place, it would go on serving this test's pictures to later
        // tests.
        CharacterBackground.pictureOf = _previous;
        base.Dispose();
    }

    Costume Picture(string skin, CostumeType type, int w, int h)
    {
        _pictures[skin] = new Sprite(Texture.Solid(w, h, new Color32(120, 160, 220, 255)));
        return Item(skin, type);
    }

    /// <summary>
    /// Corners 0 and 2 are taken as minimum and maximum, which holds only while the rect is neither
    /// rotated nor mirrored.
    /// </summary>
    static (Vector2 min, Vector2 max) World(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    [Theory]
    [InlineData("a screen-shaped scene", 108, 192)]
    [InlineData("a square picture", 100, 100)]
    [InlineData("a wide picture", 300, 100)]
    public void A_picture_covers_the_panel_with_its_own_proportions(string @case, int w, int h)
    {
        var c = Make();
        var bg = c.GetComponentInChildren<CharacterBackground>()!;
        c.skin.Equip(new Dictionary<CostumeType, Costume?> { [CostumeType.Background] = Picture("bg/one", CostumeType.Background, w, h) });

        var (pMin, pMax) = World(bg.rectTransform!);
        var (iMin, iMax) = World(bg._imgMain!.rectTransform!);
        Vector2 size = iMax - iMin;
        Assert.True(MathF.Abs(size.X / size.Y - w / (float)h) < 1e-3f, $"{@case}: drawn {size.X}×{size.Y}");
        Assert.True(iMin.X <= pMin.X + 0.01f && iMin.Y <= pMin.Y + 0.01f && iMax.X >= pMax.X - 0.01f && iMax.Y >= pMax.Y - 0.01f,
            $"{@case}: picture {iMin}–{iMax} leaves part of the panel {pMin}–{pMax} bare");
        // No bigger than needed: one pair of edges meets the panel's.
        Assert.True(MathF.Abs(size.X - (pMax.X - pMin.X)) < 0.01f || MathF.Abs(size.Y - (pMax.Y - pMin.Y)) < 0.01f, @case);
        Assert.True(MathF.Abs((iMin.X + iMax.X) / 2 - (pMin.X + pMax.X) / 2) < 0.01f, $"{@case}: not centred across");
        Assert.True(bg.GetComponent<RectMask>() is { clipActive: true }, $"{@case}: the panel does not clip the larger picture");
    }

    [Fact]
    public void A_scene_floor_meets_the_feet_and_the_decor_lies_exactly_over_it()
    {
        var c = Make();
        var bg = c.GetComponentInChildren<CharacterBackground>()!;
        var map = new Dictionary<CostumeType, Costume?>
        {
            [CostumeType.Background] = Picture("bg/scene", CostumeType.Background, 108, 192),
            [CostumeType.BackgroundDecor] = Picture("bg/decor", CostumeType.BackgroundDecor, 108, 192),
        };
        c.skin.Equip(map);

        var (iMin, iMax) = World(bg._imgMain!.rectTransform!);
        // PictureFloorY counts down from the picture's top edge while world Y grows upwards, so
        // the scaled distance is subtracted from iMax.Y.
        float floor = iMax.Y - (iMax.Y - iMin.Y) * ArtSet.PictureFloorY / ArtSet.PictureSize.Y;
        float feet = c.skin._root!.position.Y;
        Assert.True(MathF.Abs(floor - feet) < 0.5f, $"the floor line is at {floor}, the feet at {feet}");
        Assert.Equal(World(bg._imgMain.rectTransform!), World(bg._imgDecor!.rectTransform!));

        // A plain colour simply fills the panel again.
        map[CostumeType.Background] = null;
        map[CostumeType.BackgroundSolid] = Item("bgsolid/mint", CostumeType.BackgroundSolid, new Color(0.8f, 1f, 0.9f));
        // The dictionary was changed in place and is not equipped again, so this passes only if
        // the skin still reads the same dictionary.
        c.skin.UpdateCombinedSkin();
        // The same image object drew the scene before, so its enlarged, shifted rect must be
        // undone exactly.
        Assert.Equal(World(bg.rectTransform!), World(bg._imgMain.rectTransform!));
    }
}
