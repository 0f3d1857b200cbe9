/*
 * Renders the shipped character in three outfits and compares the pictures, to show that worn
 * items reach the painted pixels. Paint builds a character on its own canvas, equips the outfit,
 * lets the host run, then draws the skeleton to a byte array and removes the canvas. The rig is
 * loaded once and shared, while the headless host and the temporary texture folder belong to the
 * test instance and go in Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Skeleton;
using Game.Art;

namespace Game.Tests.Rig;

/// <summary>The shipped character dressed through the rig and painted from its live skeleton.</summary>
public sealed class CharacterPictureTests : IDisposable
{
    static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly Lazy<CharacterRigData> s_rig = new(() => CharacterRigData.Load(Content));

    readonly HeadlessHost _host = HeadlessHost.Start();
    readonly string _cache = Directory.CreateTempSubdirectory("vr-rig-picture-").FullName;

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_cache, true);
    }

    static Costume I(string skin, CostumeType type, string? color = null) =>
        new(skin, type, CostumeCharacterType.Default, color: color is null ? null : Color.FromHex(color));

    /// <summary>
    /// Returns four bytes per pixel with the picture's size, and writes a PNG as well when a file
    /// path is given.
    /// </summary>
    byte[] Paint(Dictionary<CostumeType, Costume?> outfit, out int w, out int h, string? file = null)
    {
        var rig = s_rig.Value;
        var cache = new ArtTextureCache(rig.art, _cache, null, 0.5f);
        var canvas = Canvas.Create("Canvas");
        var character = CharacterFactory.Create(canvas.node, new CharacterOptions
        {
            rig = rig,
            textures = rig.TextureSource(cache),
            costumeBase = new CostumeCharacter(CostumeCharacterType.Default),
            withSounds = false,
        });
        character.skin.Equip(outfit);
        // The same half second in each call keeps the animation time equal, so the pictures can be
        // compared for their outfits.
        _host.Step(0.5f);
        var skeleton = character.skin.skeletonGraphic!.skeleton!;
        // An identity transform leaves the canvas placement out of the bones before the snapshot
        // reads them.
        skeleton.UpdateWorldTransform(Affine.identity);
        // An outfit without a solid background, such as the bare one, gets this pale panel
        // instead.
        Color panel = outfit.GetValueOrDefault(CostumeType.BackgroundSolid)?.color ?? new Color(0.98f, 0.96f, 0.98f);
        var px = SkeletonSnapshot.Render(skeleton, rig.TextureSource(cache), CharacterFactory.Frame, 0.5f, panel, out w, out h);
        if (file != null)
            PngFile.Write(file, px, w, h);
        // The frame after the destroy lets the host process the removal before the next Paint call
        // builds its canvas.
        Node.Destroy(canvas.node);
        _host.Frame();
        return px;
    }

    /// <summary>
    /// Only the skirt varies, so two of these outfits can differ in nothing else.
    /// </summary>
    static Dictionary<CostumeType, Costume?> Outfit(string skirt) => new()
    {
        [CostumeType.BodyColor] = I("bodycolor/peach", CostumeType.BodyColor, "#FFDCC8"),
        [CostumeType.Hair] = I("hair_twintails_mint", CostumeType.Hair),
        [CostumeType.Eyes] = I("eyes_round_teal", CostumeType.Eyes),
        [CostumeType.Cheekbone] = I("cheeks_blush", CostumeType.Cheekbone),
        [CostumeType.Mouth] = I("mouth_smile", CostumeType.Mouth),
        [CostumeType.Shirt] = I("shirt_sailor_navy", CostumeType.Shirt),
        [CostumeType.Skirt] = I(skirt, CostumeType.Skirt),
        [CostumeType.Shoes] = I("shoes_maryjane_plum", CostumeType.Shoes),
        [CostumeType.BackgroundSolid] = I("bgsolid/lavender", CostumeType.BackgroundSolid, "#EFE4FF"),
    };

    [Fact]
    public void A_dressed_character_paints_its_items()
    {
        // When the variable is set, the pink and navy pictures are also saved in that folder for
        // viewing.
        string? dir = Environment.GetEnvironmentVariable("VR_CHARACTER_PNG");
        var pink = Paint(Outfit("skirt_pleated_pink"), out int w, out int h, dir is null ? null : Path.Combine(dir, "character-pink.png"));
        var navy = Paint(Outfit("skirt_pleated_navy"), out _, out _, dir is null ? null : Path.Combine(dir, "character-navy.png"));
        var bare = Paint(new Dictionary<CostumeType, Costume?>(), out _, out _);

        // Counts pixels whose red, green and blue differences add up to more than 30; alpha is
        // ignored. Both arrays must have the same length, as the index runs over the first.
        static int Differing(byte[] a, byte[] b)
        {
            int n = 0;
            for (int i = 0; i < a.Length; i += 4)
                if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 30) n++;
            return n;
        }
        int pixels = w * h;
        // Only the skirt changes between the first two; the bare character differs in far more.
        int skirt = Differing(pink, navy), outfit = Differing(pink, bare);
        // The skirts must differ in more than 0.5 % of the picture, which small edge noise should
        // not reach.
        Assert.True(skirt > pixels / 200, $"skirts differ in {skirt} of {pixels} pixels");
        Assert.True(outfit > skirt * 2, $"outfits differ in {outfit}, skirts in {skirt}");
    }
}
