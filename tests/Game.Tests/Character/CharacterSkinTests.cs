/*
 * Checks how an outfit map becomes the pictures on a character's skeleton and background panel.
 * Most tests make a character on the code-built rig, change its outfit through CharacterSkin, and
 * read a slot back with Shown, which tells the skin its picture came from. Where a slot is read
 * after single-item calls, the last of them passes true so that the look is recomposed; calls that
 * pass false are used where only the map matters or a later call recomposes.
 */
using Engine;

namespace Game.Tests.Rig;

public sealed class CharacterSkinTests : CharacterTestBase
{
    /// <summary>
    /// A null in the last four columns means that the slot must be empty. Worn skins go into the
    /// map under the type their name starts with, and an empty name stands for a placeholder dress.
    /// </summary>
    public static TheoryData<string, string[], string?, string?, string?, string?> Garments => new()
    {
        // case, worn skins, shown in: shirt, pants, dress, skirt
        { "nothing worn", [], "shirt/default", "pants/default", null, null },
        { "a dress hides shirt and pants", ["dress/a"], null, null, "dress/a", null },
        { "a skirt hides only the pants", ["skirt/a"], "shirt/default", null, null, "skirt/a" },
        { "skirt with a worn shirt", ["skirt/a", "shirt/a"], "shirt/a", null, null, "skirt/a" },
        { "shirt and pants", ["shirt/a", "pants/a"], "shirt/a", "pants/a", null, null },
        { "an adopted map with dress, shirt and pants", ["dress/a", "shirt/a", "pants/a"], null, null, "dress/a", null },
        { "a placeholder dress blocks nothing", ["", "pants/a"], "shirt/default", "pants/a", null, null },
    };

    [Theory]
    [MemberData(nameof(Garments))]
    public void Garments_and_the_default_shirt_and_pants(string @case, string[] worn, string? shirt, string? pants, string? dress, string? skirt)
    {
        var c = Make();
        var map = new Dictionary<CostumeType, Costume?>();
        foreach (var s in worn)
        {
            // The type is the text before the slash, so "pants/a" gives Pants with case ignored.
            // An empty name has no slash to cut at and is handled first.
            var type = s.Length == 0 ? CostumeType.Dress : Enum.Parse<CostumeType>(s[..s.IndexOf('/')], ignoreCase: true);
            map[type] = Item(s, type);
        }
        // The whole map goes in at once, so clashes have to be settled while composing: with
        // dress, shirt and pants all held, only the dress shows.
        c.skin.Equip(map);
        Assert.True(shirt == Shown(c, "shirt"), $"{@case}: shirt shows {Shown(c, "shirt")}");
        Assert.True(pants == Shown(c, "pants"), $"{@case}: pants show {Shown(c, "pants")}");
        Assert.True(dress == Shown(c, "dress"), $"{@case}: dress shows {Shown(c, "dress")}");
        Assert.True(skirt == Shown(c, "skirt"), $"{@case}: skirt shows {Shown(c, "skirt")}");
        // Make sets "body" as the base skin, and no garment may displace it.
        Assert.Equal("body", Shown(c, "body"));
    }

    [Fact]
    public void Taking_off_the_dress_brings_back_the_defaults_and_a_higher_slot_wins_a_shared_picture()
    {
        var c = Make();
        c.skin.Equip(Item("dress/a", CostumeType.Dress), true);
        Assert.Null(Shown(c, "shirt"));
        c.skin.Unequip(CostumeType.Dress, true);
        Assert.Equal("shirt/default", Shown(c, "shirt"));
        Assert.Equal("pants/default", Shown(c, "pants"));
        Assert.Null(Shown(c, "dress"));

        // The hat goes on first and the hair last. If the latest item won, "hair/a" would show;
        // the hat wins through its type, whatever the order.
        c.skin.Equip(Item("hat/big", CostumeType.Hat), false);
        c.skin.Equip(Item("hair/a", CostumeType.Hair), true);
        Assert.Equal("hat/big", Shown(c, "hair"));
    }

    /// <summary>
    /// The bool tells whether the map gets a BodyColor key at all, so a missing key and a key with
    /// a null item are both covered. The last row has an empty skin name, and its colour must still
    /// be applied.
    /// </summary>
    public static TheoryData<string, Costume?, bool, Color> BodyColours => new()
    {
        { "no entry", null, false, Color.white },
        { "entry that is none", null, true, Color.white },
        { "a colour item", new Costume("body/pink", CostumeType.BodyColor, CostumeCharacterType.Default, color: new Color(1f, 0.5f, 0.6f)), true, new Color(1f, 0.5f, 0.6f) },
        { "a placeholder still tints", new Costume("", CostumeType.BodyColor, CostumeCharacterType.Default, color: new Color(0.2f, 0.3f, 0.4f)), true, new Color(0.2f, 0.3f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(BodyColours))]
    public void Body_colour_goes_on_the_body_slots_only(string @case, Costume? item, bool entry, Color expected)
    {
        var c = Make();
        var map = new Dictionary<CostumeType, Costume?>();
        if (entry) map[CostumeType.BodyColor] = item;
        c.skin.Equip(map);
        var skeleton = c.skin.skeletonGraphic!.skeleton!;
        Assert.True(expected == skeleton.FindSlot("body")!.color, @case);
        // The default shirt is worn here, so this slot has a picture that a tint spreading past
        // the body would colour.
        Assert.Equal(Color.white, skeleton.FindSlot("shirt")!.color);
    }

    [Fact]
    public void Background_panel_prefers_the_picture_and_falls_back_to_its_default()
    {
        var picture = new Sprite(Texture.Solid(4, 4, new Color32(10, 20, 30, 255)));
        var decorPicture = new Sprite(Texture.Solid(4, 4, new Color32(1, 2, 3, 255)));
        // The picture source is static and shared by all characters, so it is kept here and put
        // back in the finally block even when an assertion fails.
        var previous = CharacterBackground.pictureOf;
        CharacterBackground.pictureOf = item => item.type == CostumeType.Background ? picture : decorPicture;
        try
        {
            var c = Make();
            var bg = c.GetComponentInChildren<CharacterBackground>()!;
            var sky = Item("bg/sky", CostumeType.Background);
            var mint = Item("bgsolid/mint", CostumeType.BackgroundSolid, new Color(0.6f, 1f, 0.8f));
            // The map holds both full backgrounds, which single Equip calls would not leave side
            // by side. The picture must win and stay white, not take the mint colour.
            var map = new Dictionary<CostumeType, Costume?> { [CostumeType.BackgroundSolid] = mint, [CostumeType.Background] = sky };
            c.skin.Equip(map);
            Assert.True(bg._imgMain!.node.activeSelf);
            Assert.Same(picture, bg._imgMain.sprite);
            Assert.Equal(Color.white, bg._imgMain.color);
            Assert.False(bg._imgGradient!.node.activeSelf);
            Assert.False(bg._imgDecor!.node.activeSelf);

            // The panel was given this same map, so editing it and recomposing is enough. With the
            // picture gone, the main image drops its sprite and takes the solid colour.
            map[CostumeType.Background] = null;
            map[CostumeType.BackgroundGradient] = Item("bggrad/rose", CostumeType.BackgroundGradient, new Color(1f, 0.7f, 0.8f));
            map[CostumeType.BackgroundDecor] = Item("bgdecor/stars", CostumeType.BackgroundDecor);
            c.skin.UpdateCombinedSkin();
            Assert.Null(bg._imgMain.sprite);
            Assert.Equal(mint.color, bg._imgMain.color);
            Assert.True(bg._imgGradient.node.activeSelf);
            Assert.Equal(new Color(1f, 0.7f, 0.8f), bg._imgGradient.color);
            Assert.Same(decorPicture, bg._imgDecor.sprite);

            c.skin.Clear(true);
            // With neither an item nor a default sprite the main image is switched off; the same
            // empty outfit shows the default once one is set.
            Assert.False(bg._imgMain.node.activeSelf);
            var fallback = new Sprite(Texture.Solid(2, 2, new Color32(9, 9, 9, 255)));
            bg._sprBackgroundDefault = fallback;
            c.skin.UpdateCombinedSkin();
            Assert.True(bg._imgMain.node.activeSelf);
            Assert.Same(fallback, bg._imgMain.sprite);
        }
        finally
        {
            CharacterBackground.pictureOf = previous;
        }
    }

    [Fact]
    public void Outfit_map_operations()
    {
        var c = Make();
        var skin = c.skin;
        var sky = Item("bg/sky", CostumeType.Background);
        var solid = Item("bgsolid/mint", CostumeType.BackgroundSolid, Color.white);

        // The two full backgrounds exclude each other; gradient and decor are left alone.
        skin.Equip(Item("bggrad/rose", CostumeType.BackgroundGradient, Color.white), false);
        skin.Equip(sky, false);
        skin.Equip(solid, false);
        Assert.Null(skin.GetCostume(CostumeType.Background));
        // The background that was pushed out keeps its key with a null value, so code reading the
        // map must expect null items.
        Assert.True(skin.costumeDict.ContainsKey(CostumeType.Background));
        skin.Equip(sky, false);
        Assert.Null(skin.GetCostume(CostumeType.BackgroundSolid));
        Assert.NotNull(skin.GetCostume(CostumeType.BackgroundGradient));

        // Taking off a slot never held adds no entry; no item, or no set, changes nothing and throws nothing.
        skin.Unequip(CostumeType.Wing, false);
        Assert.False(skin.costumeDict.ContainsKey(CostumeType.Wing));
        int held = skin.costumeDict.Count;
        // The cast picks the single-item overload, since Equip also takes a map.
        skin.Equip((Costume?)null, true);
        Assert.Equal(held, skin.costumeDict.Count);

        // A map is adopted, not copied: the caller's later change shows at the next recompose.
        var mine = new Dictionary<CostumeType, Costume?> { [CostumeType.Shirt] = Item("shirt/a", CostumeType.Shirt) };
        skin.Equip(mine);
        Assert.Same(mine, skin.costumeDict);
        mine[CostumeType.Dress] = Item("dress/a", CostumeType.Dress);
        skin.UpdateCombinedSkin();
        // The dress was written straight into the caller's map, yet it hides the shirt, which
        // proves the two share one dictionary.
        Assert.Null(Shown(c, "shirt"));

        // Equip(none) wears the base outfit in a fresh map; the caller's map keeps its items.
        var hair = Item("hair/a", CostumeType.Hair);
        skin._costumeBase = new CostumeCharacter(CostumeCharacterType.Default, [hair]);
        skin.Equip((Dictionary<CostumeType, Costume?>?)null);
        Assert.NotSame(mine, skin.costumeDict);
        // The shirt and the added dress are still there, so wearing the base outfit did not clear
        // the caller's map.
        Assert.Equal(2, mine.Count);
        Assert.Same(hair, skin.GetCostume(CostumeType.Hair));
        Assert.Single(skin.costumeDict);
    }

    [Fact]
    public void Stored_names_follow_first_entry_order_and_sets_replace_or_add()
    {
        var c = Make();
        var skin = c.skin;
        var shirt = Item("shirt/a", CostumeType.Shirt);
        var hair = Item("hair/a", CostumeType.Hair);
        var dress = Item("dress/a", CostumeType.Dress);
        skin.Equip(shirt, false);
        skin.Equip(hair, false);
        skin.Equip(Item("", CostumeType.Hat), false);
        skin.Equip(dress, false);
        skin.Unequip(CostumeType.Hair, false);
        skin.Equip(hair, false); // back in its first place
        // The hair is listed before the dress although it was put back after it, and the hat with
        // an empty name is left out.
        Assert.Equal(["shirt/a", "hair/a", "dress/a"], skin.GetCostumesString());

        var set = new CostumeCharacter(CostumeCharacterType.MoonlightWitch, [Item("skirt/a", CostumeType.Skirt), Item("eyes/a", CostumeType.Eyes)]);
        skin.EquipCostumeCharacter(set, true);
        // A set replaces everything worn before: shirt, hair and dress are gone.
        Assert.Equal(["skirt/a", "eyes/a"], skin.GetCostumesString());
        Assert.Equal("skirt/a", Shown(c, "skirt"));

        skin._costumeBase = new CostumeCharacter(CostumeCharacterType.Default, [hair]);
        // EquipBase adds the base items to what is worn, so the set's skirt and eyes stay and the
        // hair follows them.
        skin.EquipBase(true);
        Assert.Equal(["skirt/a", "eyes/a", "hair/a"], skin.GetCostumesString());

        // A null set takes everything off and leaves an empty map.
        skin.EquipCostumeCharacter(null, true);
        Assert.Empty(skin.costumeDict);
    }

    [Fact]
    public void A_skin_the_rig_lacks_is_logged_and_left_out()
    {
        Log.capture = true;
        Log.ClearCaptured();
        var c = Make();
        c.skin.Equip(Item("shirt/missing", CostumeType.Shirt), true);
        // The missing shirt still counts as worn, so the default shirt does not fill the slot,
        // unlike with a placeholder that has an empty name. The pants are not affected.
        Assert.Null(Shown(c, "shirt"));
        Assert.Equal("pants/default", Shown(c, "pants"));
        Assert.Contains(Log.captured, l => l.text.Contains("shirt/missing"));
    }

    [Fact]
    public void Flip_mirrors_the_root_and_keeps_its_size()
    {
        var c = Make();
        var root = c.skin._root!;
        // A size other than 1 is used so that a flip writing plain 1 or -1 would be caught.
        root.localScale = new System.Numerics.Vector3(0.5f, 0.5f, 1f);
        c.skin.SetFlip(true);
        Assert.Equal(-0.5f, root.localScale.X);
        // The second call with the same value must leave -0.5 alone: the argument states the
        // wanted side and does not toggle it.
        c.skin.SetFlip(true);
        Assert.Equal(-0.5f, root.localScale.X);
        c.skin.SetFlip(false);
        Assert.Equal(0.5f, root.localScale.X);
        Assert.Equal(0.5f, root.localScale.Y);
    }
}
