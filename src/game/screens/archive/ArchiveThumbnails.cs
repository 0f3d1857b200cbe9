using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.Art;

namespace Game.Screens;

/// <summary>
/// Portraits of kept outfits for the archive's cards: the dressed character painted once through the art
/// pipeline, kept for the run and on disk under a hash of what it wears, so a list of many outfits costs pictures,
/// not live rigs. The character is composed by a real rig (kept hidden), so a portrait wears exactly what the
/// dress-up screen showed.
/// </summary>
public static class ArchiveThumbnails
{
    /// <summary>The part of the character's own units (feet at 0, y up) a portrait shows.</summary>
    public static readonly Rect Area = new(-400, -40, 800, 1180);
    public const float PixelsPerUnit = 0.36f;
    public const string CacheFolderName = "archive";
    // Bump when the framing or the painting changes.
    const int Version = 1;

    static readonly Dictionary<string, Sprite?> s_sprites = new(StringComparer.Ordinal);
    static Character? s_studio;

    static ArchiveThumbnails()
    {
        EngineRuntime.onReset += static () =>
        {
            lock (s_sprites) s_sprites.Clear();
            s_studio = null;
            paintedCount = 0;
        };
    }

    /// <summary>Portraits painted this run (neither remembered nor read back from the disk).</summary>
    public static int paintedCount { get; private set; }

    /// <summary>Where the feet stand in a portrait, as a share of its height from the bottom.</summary>
    public static float feetHeight => -Area.y / Area.height;

    /// <summary>The portrait of an outfit (none: the base outfit); none when the rig cannot be painted.</summary>
    public static Sprite? Get(Dictionary<CostumeType, Costume?>? outfit)
    {
        var (skins, body) = Compose(outfit ?? HomeCharacter.BaseOutfit());
        if (skins == null) return null;
        string hash = Hash($"{Version}|{PixelsPerUnit}|{Area}|{body}|{string.Join(",", skins)}|{Fingerprint(skins)}");
        lock (s_sprites)
        {
            if (s_sprites.TryGetValue(hash, out var hit)) return hit;
        }
        Sprite? sprite = null;
        try
        {
            sprite = Load(hash) ?? Paint(hash, skins, body);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or ArtFormatException)
        {
            Log.Warning($"[archive] no portrait for an outfit: {e.Message}");
        }
        lock (s_sprites) s_sprites[hash] = sprite;
        return sprite;
    }

    /// <summary>Shows the outfit's background items on a card's panel, as the rig shows them behind itself.</summary>
    public static void ShowBackground(CharacterBackground panel, Dictionary<CostumeType, Costume?> outfit)
    {
        panel._feetHeight = feetHeight;
        Costume? main = outfit.GetValueOrDefault(CostumeType.Background);
        if (!main.IsValid()) main = outfit.GetValueOrDefault(CostumeType.BackgroundSolid);
        if (main.IsValid()) panel.SetBackground(main!);
        else panel.UnsetBackground();
        if (outfit.GetValueOrDefault(CostumeType.BackgroundGradient) is { } gradient && gradient.IsValid()) panel.SetBackgroundGradient(gradient);
        else panel.UnsetBackgroundGradient();
        if (outfit.GetValueOrDefault(CostumeType.BackgroundDecor) is { } decor && decor.IsValid()) panel.SetBackgroundDecor(decor);
        else panel.UnsetBackgroundDecor();
    }

    /// <summary>The item skins the rig composes for the outfit (default shirt and pants, a dress over both) and the body colour.</summary>
    static (List<string>? skins, Color body) Compose(Dictionary<CostumeType, Costume?> outfit)
    {
        var studio = Studio();
        if (studio == null) return (null, Color.white);
        studio.skin.Equip(new Dictionary<CostumeType, Costume?>(outfit));
        Color body = outfit.GetValueOrDefault(CostumeType.BodyColor) is { } c && c.IsValid() ? c.color : Color.white;
        return (studio.skin.composedItemSkins.ToList(), body);
    }

    /// <summary>A rig that is never drawn: made active once so its skeleton exists, then put away.</summary>
    static Character? Studio()
    {
        if (s_studio is { isDestroyed: false } && !s_studio.node.isDestroying) return s_studio;
        var holder = new Node("ArchiveStudio");
        s_studio = CharacterFactory.Create(holder, new CharacterOptions
        {
            withBackground = false,
            withFilter = false,
            tapToPose = false,
            withSounds = false,
        }, "Studio");
        holder.SetActive(false);
        return s_studio;
    }

    static string Folder => Path.Combine(Application.persistentDataPath, ArtTextureCache.CacheFolderName, CacheFolderName);

    static Sprite? Load(string hash)
    {
        string path = Path.Combine(Folder, hash + ".png");
        if (!File.Exists(path) || Texture.LoadFile(path) is not { } texture) return null;
        texture.name = "archive-" + hash[..8];
        return new Sprite(texture, name: texture.name);
    }

    static Sprite? Paint(string hash, List<string> skins, Color body)
    {
        CharacterRigData rig = CharacterContent.rig;
        var skeleton = CharacterPreview.Dress(rig, skins, body);
        CharacterPreview.Pose(skeleton, rig.idleAnimation, 0f);
        byte[] px = SkeletonSnapshot.Render(skeleton, CharacterContent.textures, Area, PixelsPerUnit, default, out int w, out int h);
        paintedCount++;
        try
        {
            PngFile.Write(Path.Combine(Folder, hash + ".png"), px, w, h);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[archive] could not keep a portrait on disk: {e.Message}");
        }
        var texture = Texture.FromRgba(w, h, px, "archive-" + hash[..8]);
        return new Sprite(texture, name: texture.name);
    }

    /// <summary>What the painting depends on besides the names: the vector art of every part worn.</summary>
    static string Fingerprint(List<string> skins)
    {
        var rig = CharacterContent.rig;
        var sb = new StringBuilder();
        foreach (string set in rig.baseSkins.Concat(skins))
        {
            if (rig.art.FindSet(set) is not { } s) continue;
            foreach (ArtPart part in s.parts)
                sb.Append(part.art).Append('=').Append(part.picture.ContentHash(1f)).Append(';');
        }
        return sb.ToString();
    }

    static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];
}
