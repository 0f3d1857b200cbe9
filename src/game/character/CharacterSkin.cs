using System.Runtime.CompilerServices;
using Engine;
using Engine.Skeleton;
using Game.Art;

namespace Game;

/// <summary>
/// The worn outfit of one rig and how it becomes the rig's look: base skins, then item skins in slot order, a
/// body colour on the body slots and the background panel behind the character.
/// </summary>
public sealed class CharacterSkin : Component
{
    public const string CombinedSkinName = "character-combined";
    public const string BaseSkinName = "character-base";
    public const string ItemSkinName = "character-item";

    // Skins found in the rig data, shared by every rig of the run. Keyed per data so a second rig file (tests,
    // tools) never picks up another file's skins under the same name.
    static readonly ConditionalWeakTable<SkeletonData, Dictionary<string, Skin?>> _skinDict = new();

    // Authored per rig.
    public CharacterBackground? _background;
    public Node? _root;
    public Node? _skeletonTransform;
    public List<string> _skinBase = new();
    public List<string> _bodySlots = new();
    public string _defaultShirt = "";
    public string _defaultPants = "";
    public CostumeCharacter? _costumeBase;
    public bool _equipCostumeBaseAtStart;

    List<Slot> _bodySlotsCached = new();
    SkeletonGraphic? _skeletonComponent;
    Dictionary<CostumeType, Costume?> _costumeDict = new();
    Skeleton? _resolvedFor;
    List<string>? _resolvedNames;
    int _resolvedCount;

    /// <summary>The worn outfit map itself (not a copy).</summary>
    public Dictionary<CostumeType, Costume?> costumeDict => _costumeDict;

    /// <summary>The skeleton graphic this rig dresses, once resolved.</summary>
    public SkeletonGraphic? skeletonGraphic
    {
        get
        {
            Resolve();
            return _skeletonComponent;
        }
    }

    /// <summary>Skin names the last recompose added as items, in the order added (tools and tests read it).</summary>
    public IReadOnlyList<string> composedItemSkins => _composedItemSkins;
    readonly List<string> _composedItemSkins = new();

    protected override void Awake() => Resolve();

    protected override void Start()
    {
        if (_equipCostumeBaseAtStart)
            EquipBase(false);
        UpdateCombinedSkin();
    }

    /// <summary>
    /// Adopts <paramref name="costumes"/> as the worn outfit (shared, not copied) and recomposes. With none, the
    /// rig wears its base outfit in a fresh map; the old map may still belong to someone else, so it is left as it was.
    /// </summary>
    public void Equip(Dictionary<CostumeType, Costume?>? costumes)
    {
        Resolve();
        if (costumes is not null)
        {
            _costumeDict = costumes;
            UpdateCombinedSkin();
            return;
        }
        _costumeDict = new Dictionary<CostumeType, Costume?>();
        EquipBase(true);
    }

    /// <summary>Puts the item into the outfit under its slot; a picture background and a solid one exclude each other.</summary>
    public void Equip(Costume? costume, bool updateSkin)
    {
        Resolve();
        // No item has no slot to go into; the outfit stays as it is.
        if (costume is not null)
            _costumeDict[costume.type] = costume;
        if (costume.IsValid())
        {
            if (costume!.type == CostumeType.BackgroundSolid)
                Unequip(CostumeType.Background, false);
            else if (costume.type == CostumeType.Background)
                Unequip(CostumeType.BackgroundSolid, false);
        }
        if (updateSkin)
            UpdateCombinedSkin();
    }

    /// <summary>Marks the slot empty; a slot the outfit never held gets no entry.</summary>
    public void Unequip(CostumeType type, bool updateSkin)
    {
        if (_costumeDict.ContainsKey(type))
            _costumeDict[type] = null;
        if (updateSkin)
            UpdateCombinedSkin();
    }

    public void Clear(bool updateSkin)
    {
        _costumeDict.Clear();
        if (updateSkin)
            UpdateCombinedSkin();
    }

    /// <summary>Wears exactly the set's outfit; no set leaves the outfit empty.</summary>
    public void EquipCostumeCharacter(CostumeCharacter? costumeCharacter, bool updateSkin)
    {
        Resolve();
        _costumeDict.Clear();
        foreach (Costume costume in costumeCharacter?.costumes ?? [])
            Equip(costume, false);
        if (updateSkin)
            UpdateCombinedSkin();
    }

    /// <summary>Wears every item of the base outfit over what is worn (nothing is cleared first).</summary>
    public void EquipBase(bool updateSkin)
    {
        Resolve();
        if (_costumeBase is not null)
        {
            foreach (Costume costume in _costumeBase.costumes)
                Equip(costume, false);
        }
        if (updateSkin)
            UpdateCombinedSkin();
    }

    public Costume? GetCostume(CostumeType type) => _costumeDict.GetValueOrDefault(type);

    /// <summary>The skin names of the valid worn items in the map's order: the stored form of an outfit.</summary>
    public List<string> GetCostumesString()
    {
        var names = new List<string>(_costumeDict.Count);
        foreach (Costume? costume in _costumeDict.Values)
        {
            if (costume.IsValid())
                names.Add(costume!.skin);
        }
        return names;
    }

    public void SetFlip(bool isFlip)
    {
        Node root = _root ?? node;
        var s = root.localScale;
        s.X = isFlip ? -MathF.Abs(s.X) : MathF.Abs(s.X);
        root.localScale = s;
    }

    /// <summary>Recomposes the look from the worn outfit.</summary>
    public void UpdateCombinedSkin()
    {
        Resolve();
        Skeleton? skeleton = _skeletonComponent?.skeleton;
        if (skeleton is null)
            return;

        var combined = new Skin(CombinedSkinName);
        var baseSkin = new Skin(BaseSkinName);
        foreach (string name in _skinBase)
        {
            if (FindSkin(skeleton.data, name) is { } s)
                baseSkin.AddSkin(s);
        }
        combined.AddSkin(baseSkin);
        combined.AddSkin(BuildItemSkin(skeleton.data));

        int version = ++_lookVersion;
        if (WaitsForPictures() && MissingPictures(combined) is { Count: > 0 } missing)
        {
            // The old look stays on screen while the workers load the new one's pictures.
            ArtTextureCache cache = CharacterContent.textureCache;
            PictureWork.Start(() => { cache.Prewarm(missing); return true; }, _ =>
            {
                if (version == _lookVersion && !isDestroyed && ReferenceEquals(_skeletonComponent?.skeleton, skeleton))
                    ShowLook(skeleton, combined);
            }, $"the look of {node.name}");
            return;
        }
        ShowLook(skeleton, combined);
    }

    /// <summary>
    /// Whether a new look waits until its pictures are loaded: by default only where frames are drawn and the
    /// character draws from the shared cache. Headless runs dress at once, so a stepped clock sees the same frames.
    /// </summary>
    public static bool? waitForPictures { get; set; }

    /// <summary>True while a look is waiting for its pictures.</summary>
    public bool isLookPending => _shownVersion != _lookVersion;

    int _lookVersion, _shownVersion;

    bool WaitsForPictures() =>
        (waitForPictures ?? Backend.current is { drawsFrames: true })
        && ReferenceEquals(_skeletonComponent?.textures ?? SkeletonTextureSource.shared, CharacterContent.textures);

    void ShowLook(Skeleton skeleton, Skin combined)
    {
        _shownVersion = _lookVersion;
        skeleton.SetSkin(combined);
        skeleton.SetSlotsToSetupPose();
        _skeletonComponent!.state?.Apply(skeleton);

        UpdateBodyColor();
        UpdateBackground();
    }

    /// <summary>Art names of the look (its skins and background pictures) that the cache would have to load on the spot.</summary>
    List<string> MissingPictures(Skin combined)
    {
        ArtTextureCache cache = CharacterContent.textureCache;
        var missing = new List<string>();
        foreach (SkinEntry entry in combined.entries)
        {
            if (entry.attachment is VectorAttachment vector && !cache.IsReady(vector.art))
                missing.Add(vector.art);
        }
        foreach (CostumeType type in (ReadOnlySpan<CostumeType>)[CostumeType.Background, CostumeType.BackgroundDecor])
        {
            if (GetCostume(type) is { } c && c.IsValid() && c.attachments.Count > 0 && !cache.IsReady(c.attachments[0].name))
                missing.Add(c.attachments[0].name);
        }
        return missing;
    }

    Skin BuildItemSkin(SkeletonData data)
    {
        var item = new Skin(ItemSkinName);
        _composedItemSkins.Clear();
        bool dress = GetCostume(CostumeType.Dress).IsValid();
        bool skirt = GetCostume(CostumeType.Skirt).IsValid();
        foreach (CostumeType type in CostumeTypeHelper.types)
        {
            string? name;
            switch (type)
            {
                case CostumeType.BodyColor:
                case CostumeType.Background:
                case CostumeType.BackgroundSolid:
                case CostumeType.BackgroundGradient:
                case CostumeType.BackgroundDecor:
                    continue;
                case CostumeType.Pants:
                    name = dress || skirt ? null : WornOr(type, _defaultPants);
                    break;
                case CostumeType.Shirt:
                    name = dress ? null : WornOr(type, _defaultShirt);
                    break;
                default:
                    name = GetCostume(type) is { } worn && worn.IsValid() ? worn.skin : null;
                    break;
            }
            if (string.IsNullOrEmpty(name))
                continue;
            if (FindSkin(data, name) is { } skin)
            {
                item.AddSkin(skin);
                _composedItemSkins.Add(name);
            }
        }
        return item;
    }

    string? WornOr(CostumeType type, string fallback)
    {
        Costume? worn = GetCostume(type);
        if (worn.IsValid())
            return worn!.skin;
        return string.IsNullOrEmpty(fallback) ? null : fallback;
    }

    void UpdateBodyColor()
    {
        Color color = _costumeDict.TryGetValue(CostumeType.BodyColor, out Costume? body) && body is not null ? body.color : Color.white;
        foreach (Slot slot in _bodySlotsCached)
            slot.SetColor(color);
    }

    void UpdateBackground()
    {
        if (_background is null)
            return;
        Costume? main = GetCostume(CostumeType.Background);
        if (!main.IsValid())
            main = GetCostume(CostumeType.BackgroundSolid);
        if (main.IsValid())
            _background.SetBackground(main!);
        else
            _background.UnsetBackground();

        if (GetCostume(CostumeType.BackgroundGradient) is { } gradient && gradient.IsValid())
            _background.SetBackgroundGradient(gradient);
        else
            _background.UnsetBackgroundGradient();

        if (GetCostume(CostumeType.BackgroundDecor) is { } decor && decor.IsValid())
            _background.SetBackgroundDecor(decor);
        else
            _background.UnsetBackgroundDecor();
    }

    /// <summary>Finds the skeleton graphic and the body slots; again when the graphic has a new skeleton or the slot list changed.</summary>
    void Resolve()
    {
        if (_skeletonComponent is null)
        {
            Node? holder = _skeletonTransform;
            _skeletonComponent = holder?.GetComponent<SkeletonGraphic>() ?? holder?.GetComponentInChildren<SkeletonGraphic>(true)
                ?? node.GetComponentInChildren<SkeletonGraphic>(true);
        }
        Skeleton? skeleton = _skeletonComponent?.skeleton;
        if (skeleton is null || (ReferenceEquals(skeleton, _resolvedFor) && ReferenceEquals(_bodySlots, _resolvedNames) && _bodySlots.Count == _resolvedCount))
            return;
        _resolvedFor = skeleton;
        _resolvedNames = _bodySlots;
        _resolvedCount = _bodySlots.Count;
        _bodySlotsCached = new List<Slot>(_bodySlots.Count);
        foreach (string name in _bodySlots)
        {
            if (skeleton.FindSlot(name) is { } slot)
                _bodySlotsCached.Add(slot);
            else
                Log.Error($"[character] the rig has no body slot \"{name}\"");
        }
    }

    /// <summary>A skin of the rig data by name, looked up once per name for the run; a missing one is logged once and skipped.</summary>
    static Skin? FindSkin(SkeletonData data, string name)
    {
        Dictionary<string, Skin?> cache = _skinDict.GetValue(data, static _ => new Dictionary<string, Skin?>(StringComparer.Ordinal));
        if (cache.TryGetValue(name, out Skin? hit))
            return hit;
        Skin? found = data.FindSkin(name);
        if (found is null)
            Log.Error($"[character] the rig has no skin \"{name}\"; it is left out of the look");
        cache[name] = found;
        return found;
    }
}
