namespace Engine.Skeleton;

/// <summary>Setup pose of one bone. Bones are stored parents first, so index order is update order.</summary>
public sealed class BoneData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    /// <summary>Length along the bone's local x axis; authoring and debug aid only.</summary>
    public float Length { get; set; }

    public BoneData(int index, string name, BoneData? parent)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        Index = index;
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Parent = parent;
    }

    public override string ToString() => Name;
}

/// <summary>Setup state of one slot: the bone it follows, its colour and the attachment it shows.</summary>
public sealed class SlotData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; set; } = Color.white;
    /// <summary>Name of the attachment shown in the setup pose, looked up in the skin; null shows nothing.</summary>
    public string? AttachmentName { get; set; }

    public SlotData(int index, string name, BoneData bone)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        Index = index;
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Bone = bone ?? throw new ArgumentNullException(nameof(bone));
    }

    public override string ToString() => Name;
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

    public string Name { get; set; } = "";
    /// <summary>Where the data was read from, for messages.</summary>
    public string Source { get; set; } = "";
    public IReadOnlyList<BoneData> Bones => _bones;
    /// <summary>Slots in setup draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots => _slots;
    public IReadOnlyList<Skin> Skins => _skins;
    public IReadOnlyList<Animation> Animations => _animations;
    public Skin? DefaultSkin => FindSkin(DefaultSkinName);

    public BoneData AddBone(string name, BoneData? parent)
    {
        if (_bonesByName.ContainsKey(name)) throw new ArgumentException($"duplicate bone \"{name}\"", nameof(name));
        if (parent != null && (parent.Index >= _bones.Count || _bones[parent.Index] != parent))
            throw new ArgumentException($"parent of bone \"{name}\" is not a bone of this skeleton", nameof(parent));
        var bone = new BoneData(_bones.Count, name, parent);
        _bones.Add(bone);
        _bonesByName.Add(name, bone);
        return bone;
    }

    public SlotData AddSlot(string name, BoneData bone)
    {
        if (_slotsByName.ContainsKey(name)) throw new ArgumentException($"duplicate slot \"{name}\"", nameof(name));
        if (bone.Index >= _bones.Count || _bones[bone.Index] != bone)
            throw new ArgumentException($"bone of slot \"{name}\" is not a bone of this skeleton", nameof(bone));
        var slot = new SlotData(_slots.Count, name, bone);
        _slots.Add(slot);
        _slotsByName.Add(name, slot);
        return slot;
    }

    public void AddSkin(Skin skin)
    {
        if (_skinsByName.ContainsKey(skin.Name)) throw new ArgumentException($"duplicate skin \"{skin.Name}\"", nameof(skin));
        _skins.Add(skin);
        _skinsByName.Add(skin.Name, skin);
    }

    public void AddAnimation(Animation animation)
    {
        if (_animationsByName.ContainsKey(animation.Name))
            throw new ArgumentException($"duplicate animation \"{animation.Name}\"", nameof(animation));
        _animations.Add(animation);
        _animationsByName.Add(animation.Name, animation);
    }

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => _skinsByName.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => _animationsByName.GetValueOrDefault(name);

    public override string ToString() => Name.Length > 0 ? Name : Source;
}
