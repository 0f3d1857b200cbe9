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

    public SkeletonData data { get; }
    public IReadOnlyList<Bone> bones => _bones;
    /// <summary>Slots in setup order (index = <see cref="SlotData.index"/>).</summary>
    public IReadOnlyList<Slot> slots => _slots;
    /// <summary>Slots back to front as drawn.</summary>
    public IReadOnlyList<Slot> drawOrder => _drawOrder;
    public Skin? skin { get; private set; }

    /// <summary>Placement of the root bones when no parent transform is given.</summary>
    public float x { get; set; }
    public float y { get; set; }
    public float scaleX { get; set; } = 1f;
    public float scaleY { get; set; } = 1f;
    /// <summary>Tint of the whole skeleton.</summary>
    public Color color = Color.white;

    public Skeleton(SkeletonData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data));
        _bones = new Bone[data.bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.bones[i];
            _bones[i] = new Bone(bd, bd.parent == null ? null : _bones[bd.parent.index]);
        }
        _slots = new Slot[data.slots.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var sd = data.slots[i];
            _slots[i] = new Slot(sd, _bones[sd.bone.index], this);
        }
        _drawOrder = (Slot[])_slots.Clone();
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public Bone? rootBone => _bones.Length > 0 ? _bones[0] : null;

    public void UpdateWorldTransform() =>
        UpdateWorldTransform(Affine.FromTranslationScale(x, y, scaleX, scaleY));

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
        this.skin = skin;
        foreach (var slot in _slots)
        {
            string? name = slot.data.attachmentName;
            slot.attachment = name == null ? null : GetAttachment(slot.data.index, name);
        }
    }

    /// <summary>Sets the skin with that name from the data; false (and nothing changes) when there is none.</summary>
    public bool SetSkin(string skinName)
    {
        var skin = data.FindSkin(skinName);
        if (skin == null) return false;
        SetSkin(skin);
        return true;
    }

    /// <summary>Looks in the current skin first, then in the data's default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        if (skin != null)
        {
            var found = skin.GetAttachment(slotIndex, attachmentName);
            if (found != null) return found;
        }
        var fallback = data.defaultSkin;
        return fallback == null || fallback == skin ? null : fallback.GetAttachment(slotIndex, attachmentName);
    }

    public Attachment? GetAttachment(string slotName, string attachmentName)
    {
        var slot = data.FindSlot(slotName);
        return slot == null ? null : GetAttachment(slot.index, attachmentName);
    }

    /// <summary>Shows the named attachment (null hides the slot); false when the slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null) return false;
        if (attachmentName == null)
        {
            slot.attachment = null;
            return true;
        }
        var attachment = GetAttachment(slot.index, attachmentName);
        if (attachment == null) return false;
        slot.attachment = attachment;
        return true;
    }

    public Bone? FindBone(string name)
    {
        var found = data.FindBone(name);
        return found == null ? null : _bones[found.index];
    }

    public Slot? FindSlot(string name)
    {
        var found = data.FindSlot(name);
        return found == null ? null : _slots[found.index];
    }

    public int FindSlotIndex(string name) => data.FindSlot(name)?.index ?? -1;

    public override string ToString() => data.ToString();
}
