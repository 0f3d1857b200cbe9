using System.Numerics;
using Engine;
using Engine.Skeleton;
using Engine.Synthesis;
using Game.Art;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The base character's content for the run: the rig with its art, and one texture cache, so every
/// character shares the rasterised pictures of an item.
/// </summary>
public static class CharacterContent
{
    static CharacterRigData? s_rig;
    static ArtTextureCache? s_cache;
    static SkeletonTextureSource? s_textures;
    static readonly Dictionary<string, Sprite?> s_pictures = new(StringComparer.Ordinal);

    /// <summary>The rig, loaded from the content folder on first use.</summary>
    public static CharacterRigData rig
    {
        get
        {
            if (s_rig is null)
                Use(CharacterRigData.Load(Content.root), null);
            return s_rig!;
        }
    }

    public static ArtTextureCache textureCache
    {
        get
        {
            _ = rig;
            return s_cache ??= ArtTextureCache.ForGame(s_rig!.art);
        }
    }

    public static SkeletonTextureSource textures => s_textures ??= rig.TextureSource(textureCache);

    /// <summary>Uses an already loaded rig (and optionally its cache) from now on; tools and tests call it.</summary>
    public static void Use(CharacterRigData rigData, ArtTextureCache? cache)
    {
        s_rig = rigData ?? throw new ArgumentNullException(nameof(rigData));
        s_cache = cache;
        s_textures = null;
        lock (s_pictures) s_pictures.Clear();
        CharacterBackground.pictureOf = PictureOf;
    }

    /// <summary>A background or decor item's picture: the art named by its first attachment.</summary>
    public static Sprite? PictureOf(Costume costume)
    {
        if (costume.attachments.Count == 0)
            return null;
        string art = costume.attachments[0].name;
        lock (s_pictures)
        {
            if (s_pictures.TryGetValue(art, out Sprite? hit))
                return hit;
            Texture? texture = textureCache.Get(art);
            Sprite? sprite = texture is null ? null : new Sprite(texture, name: art);
            s_pictures[art] = sprite;
            return sprite;
        }
    }
}

/// <summary>How a character is put together: which rig, which base outfit, and the parts it carries.</summary>
public sealed class CharacterOptions
{
    public CharacterRigData? rig;
    public SkeletonTextureSource? textures;
    /// <summary>The outfit worn when none is given; the catalogue's Default set when left empty.</summary>
    public CostumeCharacter? costumeBase;
    /// <summary>Wear the base outfit when made (a screen's own outfit given later replaces it).</summary>
    public bool equipCostumeBaseAtStart = true;
    public bool withBackground = true;
    public bool withFilter = true;
    public bool tapToPose = true;
    public bool withSounds = true;
}

/// <summary>
/// Builds the character node screens drop onto a canvas: a <see cref="Character"/> with its outfit, animation,
/// sounds, bounds, scaler, filter and background panel. Its rectangle frames the whole body with the feet at
/// the pivot.
/// </summary>
public static class CharacterFactory
{
    /// <summary>The area of the character's own units (feet at 0, y up) its rectangle covers.</summary>
    public static readonly Rect Frame = CharacterPreview.FullBody;
    /// <summary>The whole body and the head and shoulders, in the character's own units.</summary>
    public static readonly Bounds BodyBounds = new(new Vector2(0f, 560f), new Vector2(720f, 1160f));
    public static readonly Bounds UpperBodyBounds = new(new Vector2(0f, 850f), new Vector2(640f, 620f));

    /// <summary>Filter colours of photographs; index 0 stands for "no filter" and never shows.</summary>
    public static readonly Color[] FilterColors =
    {
        new(0f, 0f, 0f, 0f),
        Color.FromHex("#FF9EC4"),
        Color.FromHex("#FFC98A"),
        Color.FromHex("#9ED8FF"),
        Color.FromHex("#B9F2C8"),
        Color.FromHex("#C7A6FF"),
        Color.FromHex("#A07850"),
        Color.FromHex("#3A3450"),
    };

    public static readonly string[] InteractSounds = { SoundNames.ChirpHappy, SoundNames.ChirpGiggle, SoundNames.ChirpWow, SoundNames.PoseSparkle };

    public static Character Create(Node parent, CharacterOptions? options = null, string name = "Character")
    {
        ArgumentNullException.ThrowIfNull(parent);
        options ??= new CharacterOptions();
        CharacterRigData rig = options.rig ?? CharacterContent.rig;
        Vector2 pivot = new(-Frame.x / Frame.width, -Frame.y / Frame.height);

        var root = new Node(name, parent);
        // Built inactive so every part wakes with its fields already set.
        root.SetActive(false);
        RectTransform rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(Frame.width, Frame.height);
        rt.pivot = pivot;

        CharacterBackground? background = null;
        if (options.withBackground)
        {
            var panel = Stretched("Background", root);
            background = panel.AddComponent<CharacterBackground>();
            background._imgMain = Stretched("Main", panel).AddComponent<Image>();
            background._imgGradient = Stretched("Gradient", panel).AddComponent<RawImage>();
            background._imgGradient.texture = CharacterBackground.MakeGradientTexture();
            background._imgDecor = Stretched("Decor", panel).AddComponent<Image>();
            foreach (Graphic g in new Graphic[] { background._imgMain, background._imgGradient, background._imgDecor })
                g.raycastTarget = false;
        }

        // The flip and the skeleton hang from the feet point.
        var body = new Node("Root", root);
        RectTransform bodyRt = body.AddComponent<RectTransform>();
        bodyRt.anchorMin = bodyRt.anchorMax = pivot;
        bodyRt.sizeDelta = Vector2.Zero;

        var skeletonNode = new Node("Skeleton", body);
        RectTransform skRt = skeletonNode.AddComponent<RectTransform>();
        skRt.sizeDelta = new Vector2(BodyBounds.size.X, Frame.height);
        skRt.pivot = new Vector2(0.5f, pivot.Y);
        var graphic = skeletonNode.AddComponent<SkeletonGraphic>();
        graphic.textures = options.textures ?? (options.rig is null ? CharacterContent.textures : null);
        graphic.startingAnimation = rig.idleAnimation;
        graphic.skeletonData = rig.skeleton;

        RectTransform boundsBody = Box("BoundsBody", body, BodyBounds);
        RectTransform boundsUpper = Box("BoundsBodyUpper", body, UpperBodyBounds);

        if (options.withFilter)
        {
            var filter = Stretched("Filter", root).AddComponent<RawImage>();
            filter.raycastTarget = false;
            filter.color = new Color(0f, 0f, 0f, 0f);
        }

        // Parts first, the character last, so everything it looks up on waking is there.
        var skin = root.AddComponent<CharacterSkin>();
        skin._background = background;
        skin._root = body;
        skin._skeletonTransform = skeletonNode;
        skin._skinBase = rig.baseSkins.ToList();
        skin._bodySlots = rig.bodySlots.ToList();
        skin._defaultShirt = rig.defaultShirt;
        skin._defaultPants = rig.defaultPants;
        skin._costumeBase = options.costumeBase ?? CostumeManager.GetCharacter(CostumeCharacterType.Default);
        // Worn here rather than at start: a screen that dresses the character before its first frame keeps its outfit.
        skin._equipCostumeBaseAtStart = false;

        var anim = root.AddComponent<CharacterAnimation>();
        anim._animIdle = rig.idleAnimation;
        anim._animPose = rig.poseAnimations.ToList();

        if (options.withSounds)
        {
            var sfx = root.AddComponent<CharacterSFX>();
            foreach (string sound in InteractSounds)
                sfx._interacts.Add(AudioConfigs.Get(sound));
        }

        var bounds = root.AddComponent<CharacterBounds>();
        bounds._boundsBody = BodyBounds;
        bounds._boundsBodyUpper = UpperBodyBounds;

        var scaler = root.AddComponent<CharacterScaler>();
        scaler._rtBoundsBody = boundsBody;
        scaler._rtBoundsBodyUpper = boundsUpper;
        scaler._root = root;

        if (options.withFilter)
            root.AddComponent<CharacterFilter>()._colors = FilterColors.ToList();

        if (options.tapToPose)
            root.AddComponent<CharacterTap>();
        var character = root.AddComponent<Character>();
        root.SetActive(true);
        // Composed at once, so a character made mid-frame shows its outfit on the first drawn frame.
        character.PlayIdle();
        if (options.equipCostumeBaseAtStart)
            skin.EquipBase(false);
        skin.UpdateCombinedSkin();
        return character;
    }

    static Node Stretched(string name, Node parent)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Stretch();
        return n;
    }

    static RectTransform Box(string name, Node parent, Bounds box)
    {
        var n = new Node(name, parent);
        RectTransform rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = box.size;
        rt.anchoredPosition = box.center;
        return rt;
    }
}
