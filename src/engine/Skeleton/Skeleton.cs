namespace Engine.Skeleton;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>. Animations write local bone values and slot state;
/// <see cref="UpdateWorldTransform()"/> turns them into world transforms for drawing.
/// </summary>
public sealed class Skeleton
{
    readonly Bone[] _bones;
    readonly Slot[] _slots;
    readonly Slot[] _drawOrder;

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    /// <summary>Slots in setup order (index = <see cref="SlotData.Index"/>).</summary>
    public IReadOnlyList<Slot> Slots => _slots;
    /// <summary>Slots back to front as drawn.</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;
    public Skin? Skin { get; private set; }

    /// <summary>Placement of the root bones when no parent transform is given.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
    /// <summary>Tint of the whole skeleton.</summary>
    public Color Color = Color.white;

    public Skeleton(SkeletonData data)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.Bones[i];
            _bones[i] = new Bone(bd, bd.Parent == null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var sd = data.Slots[i];
            _slots[i] = new Slot(sd, _bones[sd.Bone.Index], this);
        }
        _drawOrder = (Slot[])_slots.Clone();
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public Bone? RootBone => _bones.Length > 0 ? _bones[0] : null;

    public void UpdateWorldTransform() =>
        UpdateWorldTransform(Affine.FromTranslationScale(X, Y, ScaleX, ScaleY));

    /// <summary>World transforms with the root bones placed by <paramref name="root"/> (e.g. the node's matrix).</summary>
    public void UpdateWorldTransform(in Affine root)
    {
        // Bones are stored parents first, so one pass is enough.
        foreach (var bone in _bones) bone.UpdateWorldTransform(root);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in _bones) bone.SetToSetupPose();
    }

    /// <summary>Setup colours, setup attachments (through the current skin) and setup draw order.</summary>
    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            _drawOrder[i] = _slots[i];
            _slots[i].SetToSetupPose();
        }
    }

    /// <summary>
    /// Makes <paramref name="skin"/> current and shows its setup attachments: every slot with a setup
    /// attachment name takes the attachment of that name from the new skin (or the default skin).
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var slot in _slots)
        {
            string? name = slot.Data.AttachmentName;
            slot.Attachment = name == null ? null : GetAttachment(slot.Data.Index, name);
        }
    }

    /// <summary>Sets the skin with that name from the data; false (and nothing changes) when there is none.</summary>
    public bool SetSkin(string skinName)
    {
        var skin = Data.FindSkin(skinName);
        if (skin == null) return false;
        SetSkin(skin);
        return true;
    }

    /// <summary>Looks in the current skin first, then in the data's default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        if (Skin != null)
        {
            var found = Skin.GetAttachment(slotIndex, attachmentName);
            if (found != null) return found;
        }
        var fallback = Data.DefaultSkin;
        return fallback == null || fallback == Skin ? null : fallback.GetAttachment(slotIndex, attachmentName);
    }

    public Attachment? GetAttachment(string slotName, string attachmentName)
    {
        var slot = Data.FindSlot(slotName);
        return slot == null ? null : GetAttachment(slot.Index, attachmentName);
    }

    /// <summary>Shows the named attachment (null hides the slot); false when the slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null) return false;
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return true;
        }
        var attachment = GetAttachment(slot.Index, attachmentName);
        if (attachment == null) return false;
        slot.Attachment = attachment;
        return true;
    }

    public Bone? FindBone(string name)
    {
        var data = Data.FindBone(name);
        return data == null ? null : _bones[data.Index];
    }

    public Slot? FindSlot(string name)
    {
        var data = Data.FindSlot(name);
        return data == null ? null : _slots[data.Index];
    }

    public int FindSlotIndex(string name) => Data.FindSlot(name)?.Index ?? -1;

    public override string ToString() => Data.ToString();
}
