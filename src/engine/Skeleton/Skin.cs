namespace Engine.Skeleton;

/// <summary>
/// A named set of attachments keyed by slot index and attachment name. Skins are combined at run time:
/// <see cref="AddSkin"/> copies another skin's entries in, replacing entries with the same slot and name.
/// </summary>
public sealed class Skin
{
    readonly Dictionary<SkinKey, Attachment> _attachments = new();

    public string name { get; }

    public Skin(string name) => this.name = name ?? throw new ArgumentNullException(nameof(name));

    public int count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, Attachment attachment)
    {
        if (slotIndex < 0) throw new ArgumentOutOfRangeException(nameof(slotIndex));
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(attachment);
        _attachments[new SkinKey(slotIndex, name)] = attachment;
    }

    public Attachment? GetAttachment(int slotIndex, string name) =>
        _attachments.GetValueOrDefault(new SkinKey(slotIndex, name));

    public bool RemoveAttachment(int slotIndex, string name) => _attachments.Remove(new SkinKey(slotIndex, name));

    /// <summary>Adds every attachment of <paramref name="other"/>; its entries replace ours for the same slot and name.</summary>
    public void AddSkin(Skin other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other == this) return;
        foreach (var pair in other._attachments) _attachments[pair.Key] = pair.Value;
    }

    public void Clear() => _attachments.Clear();

    /// <summary>All entries, in no particular order.</summary>
    public IEnumerable<SkinEntry> entries
    {
        get
        {
            foreach (var pair in _attachments)
                yield return new SkinEntry(pair.Key.SlotIndex, pair.Key.Name, pair.Value);
        }
    }

    public override string ToString() => name;

    readonly record struct SkinKey(int SlotIndex, string Name);
}

public readonly record struct SkinEntry(int slotIndex, string name, Attachment attachment);
