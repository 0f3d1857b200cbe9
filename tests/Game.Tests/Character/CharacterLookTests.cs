/*
 * Runs the shipped rig with a picture cache of its own to check when a changed outfit reaches the
 * skeleton. The constructor installs both through CharacterContent.Use, turns on
 * CharacterSkin.waitForPictures and lets the first look load; Dispose undoes these static changes.
 * The tests then equip hair and compare composedItemSkins, which changes at once, with
 * skeleton.skin, which changes only when the pictures are ready.
 */
using Engine;
using Engine.Skeleton;
using Game.Art;

namespace Game.Tests.Rig;

/// <summary>A character whose new look waits for its pictures keeps the old one on screen until they are loaded.</summary>
public sealed class CharacterLookTests : IDisposable
{
    /// <summary>
    /// Static and lazy, so the rig is read once and shared, although xUnit makes a new instance of
    /// the class for each test.
    /// </summary>
    static readonly Lazy<CharacterRigData> s_rig = new(() => CharacterRigData.Load(Path.Combine(AppContext.BaseDirectory, "content")));

    readonly HeadlessHost _host = HeadlessHost.Start();
    readonly string _cacheDir = Directory.CreateTempSubdirectory("vr-look-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the next field hold the
    /// shared values from before Use replaces them.
    /// </summary>
    readonly CharacterRigData _sharedRig = CharacterContent.rig;
    readonly ArtTextureCache _sharedCache = CharacterContent.textureCache;
    readonly ArtTextureCache _cache;
    readonly Character _character;

    public CharacterLookTests()
    {
        _cache = new ArtTextureCache(s_rig.Value.art, _cacheDir, null, 0.125f);
        CharacterContent.Use(s_rig.Value, _cache);
        CharacterSkin.waitForPictures = true;
        _character = CharacterFactory.Create(Canvas.Create("Canvas").node, new CharacterOptions
        {
            costumeBase = new CostumeCharacter(CostumeCharacterType.Default),
            withSounds = false,
        });
        _host.Step(0.1f);
    }

    public void Dispose()
    {
        CharacterSkin.waitForPictures = null;
        CharacterContent.Use(_sharedRig, _sharedCache);
        _host.Dispose();
        Directory.Delete(_cacheDir, true);
    }

    static Costume Hair(string skin) => new(skin, CostumeType.Hair, CostumeCharacterType.Default);

    Skeleton skeleton => _character.skin.skeletonGraphic!.skeleton!;

    /// <summary>
    /// Only vector attachments name an art, so others are passed over; a null skin gives an empty
    /// sequence.
    /// </summary>
    static IEnumerable<string> Arts(Skin? skin) =>
        skin?.entries.Select(e => e.attachment).OfType<VectorAttachment>().Select(a => a.art) ?? [];

    [Fact]
    public void The_old_look_stays_until_every_picture_of_the_new_one_is_loaded()
    {
        Assert.False(_character.skin.isLookPending);
        var before = skeleton.skin;
        Assert.NotEmpty(Arts(before));
        Assert.All(Arts(before), a => Assert.True(_cache.IsReady(a), a));

        _character.skin.Equip(Hair("hair_twintails_mint"), true);
        // The outfit itself changed at once; only the drawing waits.
        Assert.Contains("hair_twintails_mint", _character.skin.composedItemSkins);
        Assert.True(_character.skin.isLookPending);
        Assert.Same(before, skeleton.skin);

        // One frame is enough for the pictures to load and the waiting look to go onto the
        // skeleton.
        _host.Frame();
        Assert.False(_character.skin.isLookPending);
        Assert.Contains(Arts(skeleton.skin), a => a.StartsWith("hair_twintails_mint/", StringComparison.Ordinal));
        Assert.All(Arts(skeleton.skin), a => Assert.True(_cache.IsReady(a), a));
    }

    [Fact]
    public void Of_quick_changes_only_the_last_look_shows_and_a_loaded_look_shows_at_once()
    {
        _character.skin.Equip(Hair("hair_twintails_mint"), true);
        // This arrives while the first hair is still waiting and takes its place, so the mint hair
        // must not turn up after the frame.
        _character.skin.Equip(Hair("hair_bob_cocoa"), true);
        _host.Frame();
        Assert.False(_character.skin.isLookPending);
        Assert.Contains(Arts(skeleton.skin), a => a.StartsWith("hair_bob_cocoa/", StringComparison.Ordinal));
        Assert.DoesNotContain(Arts(skeleton.skin), a => a.StartsWith("hair_twintails_mint/", StringComparison.Ordinal));

        // Both hairs are loaded now: going back needs no wait.
        _character.skin.Equip(Hair("hair_twintails_mint"), true);
        // No frame runs between the Equip and this check, so the look must have been applied
        // inside the call.
        Assert.False(_character.skin.isLookPending);
        Assert.Contains(Arts(skeleton.skin), a => a.StartsWith("hair_twintails_mint/", StringComparison.Ordinal));
    }
}
