namespace Engine.Skeleton;

/// <summary>Setup pose of one bone. Bones are stored parents first, so index order is update order.</summary>
public sealed class BoneData
{
    public int index { get; }
    public string name { get; }
    public BoneData? parent { get; }
    public float x { get; set; }
    public float y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation { get; set; }
    public float scaleX { get; set; } = 1f;
    public float scaleY { get; set; } = 1f;
    /// <summary>Length along the bone's local x axis; authoring and debug aid only.</summary>
    public float length { get; set; }

    public BoneData(int index, string name, BoneData? parent)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        this.index = index;
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.parent = parent;
    }

    public override string ToString() => name;
}

/// <summary>Setup state of one slot: the bone it follows, its colour and the attachment it shows.</summary>
public sealed class SlotData
{
    public int index { get; }
    public string name { get; }
    public BoneData bone { get; }
    public Color color { get; set; } = Color.white;
    /// <summary>Name of the attachment shown in the setup pose, looked up in the skin; null shows nothing.</summary>
    public string? attachmentName { get; set; }

    public SlotData(int index, string name, BoneData bone)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        this.index = index;
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.bone = bone ?? throw new ArgumentNullException(nameof(bone));
    }

    public override string ToString() => name;
}

/// <summary>
/// Immutable-by-convention rig shared by every <see cref="Skeleton"/> made from it: bones, slots in setup
/// draw order, skins and animations.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>Name of the skin whose attachments are found when the current skin lacks them.</summary>
    public const string DefaultSkinName = "default";

    readonly Dictionary<string, BoneData> _bonesByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, SlotData> _slotsByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Skin> _skinsByName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Animation> _animationsByName = new(StringComparer.Ordinal);
    readonly List<BoneData> _bones = new();
    readonly List<SlotData> _slots = new();
    readonly List<Skin> _skins = new();
    readonly List<Animation> _animations = new();

    public string name { get; set; } = "";
    /// <summary>Where the data was read from, for messages.</summary>
    public string source { get; set; } = "";
    public IReadOnlyList<BoneData> bones => _bones;
    /// <summary>Slots in setup draw order, back to front.</summary>
    public IReadOnlyList<SlotData> slots => _slots;
    public IReadOnlyList<Skin> skins => _skins;
    public IReadOnlyList<Animation> animations => _animations;
    public Skin? defaultSkin => FindSkin(DefaultSkinName);

    public BoneData AddBone(string name, BoneData? parent)
    {
        if (_bonesByName.ContainsKey(name)) throw new ArgumentException($"duplicate bone \"{name}\"", nameof(name));
        if (parent != null && (parent.index >= _bones.Count || _bones[parent.index] != parent))
            throw new ArgumentException($"parent of bone \"{name}\" is not a bone of this skeleton", nameof(parent));
        var bone = new BoneData(_bones.Count, name, parent);
        _bones.Add(bone);
        _bonesByName.Add(name, bone);
        return bone;
    }

    public SlotData AddSlot(string name, BoneData bone)
    {
        if (_slotsByName.ContainsKey(name)) throw new ArgumentException($"duplicate slot \"{name}\"", nameof(name));
        if (bone.index >= _bones.Count || _bones[bone.index] != bone)
            throw new ArgumentException($"bone of slot \"{name}\" is not a bone of this skeleton", nameof(bone));
        var slot = new SlotData(_slots.Count, name, bone);
        _slots.Add(slot);
        _slotsByName.Add(name, slot);
        return slot;
    }

    public void AddSkin(Skin skin)
    {
        if (_skinsByName.ContainsKey(skin.name)) throw new ArgumentException($"duplicate skin \"{skin.name}\"", nameof(skin));
        _skins.Add(skin);
        _skinsByName.Add(skin.name, skin);
    }

    public void AddAnimation(Animation animation)
    {
        if (_animationsByName.ContainsKey(animation.name))
            throw new ArgumentException($"duplicate animation \"{animation.name}\"", nameof(animation));
        _animations.Add(animation);
        _animationsByName.Add(animation.name, animation);
    }

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => _skinsByName.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => _animationsByName.GetValueOrDefault(name);

    public override string ToString() => name.Length > 0 ? name : source;
}
