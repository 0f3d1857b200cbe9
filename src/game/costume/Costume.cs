using System.Text.Json;
using Engine;

namespace Game;

/// <summary>One picture the rig shows for an item: the skeleton slot it goes into and the attachment's name.</summary>
public sealed class CostumeAttachment
{
    public string slot { get; }
    public string name { get; }

    /// <summary>The attachment's whole authored entry, for the art pipeline's own keys (template, colours ...).</summary>
    public JsonElement data { get; }

    public CostumeAttachment(string slot, string name, JsonElement data = default)
    {
        this.slot = slot;
        this.name = name;
        this.data = data;
    }
}

/// <summary>
/// One catalogue item. Its unlock state and stored price live in <see cref="DataCostume"/> under its skin name;
/// the item only caches that entry.
/// </summary>
public sealed class Costume
{
    private static readonly IReadOnlyList<CostumeAttachment> s_noAttachments = [];

    private readonly string _skin;
    private readonly CostumeType _type;
    private readonly CostumeCharacterType _characterType;
    private readonly int _index;
    private readonly Color _color;
    private readonly bool _hasColor;
    private readonly bool _isDefault;
    private readonly IReadOnlyList<CostumeAttachment> _attachments;
    private CostumeData? _data;

    public Costume(string skin, CostumeType type, CostumeCharacterType characterType, int index = 0, Color? color = null,
        bool isDefault = false, IReadOnlyList<CostumeAttachment>? attachments = null)
    {
        _skin = skin ?? string.Empty;
        _type = type;
        _characterType = characterType;
        _index = index;
        _color = color ?? Color.white;
        _hasColor = color is not null;
        _isDefault = isDefault;
        _attachments = attachments ?? s_noAttachments;
    }

    /// <summary>The item's name: its skin in the character's skeleton data and the key of its saved state.</summary>
    public string skin => _skin;
    public CostumeType type => _type;
    public CostumeCharacterType characterType => _characterType;
    public int index => _index;
    public Color color => _color;
    /// <summary>Whether a colour was authored (white stands in otherwise); colour slots need one.</summary>
    public bool hasColor => _hasColor;
    public bool isDefault => _isDefault;
    public IReadOnlyList<CostumeAttachment> attachments => _attachments;

    /// <summary>The saved state, fetched on first use and kept.</summary>
    public CostumeData data => _data ??= DataCostume.Get(_skin);

    /// <summary>The price offered now: in the avatar maker a coin price becomes a rewarded advertisement.</summary>
    public CostumePrice price
    {
        get
        {
            CostumePrice stored = data.price;
            if (GameManager.isArchive && stored.type == CostumePrice.Type.Gem)
                return CostumePrice.reward;
            return stored;
        }
    }

    public bool isUnlocked => price.type == CostumePrice.Type.Free || data.isUnlocked;

    /// <summary>Reports the unlock to the quests and unlocks. Callers check whether it was locked.</summary>
    public void Unlock()
    {
        QuestManager.AddProgress(QuestType.CostumeUnlock, CostumeTypeHelper.ForProgress(_type), 1);
        data.Unlock();
    }

    public override string ToString() => $"{_skin} ({_type}, {_characterType})";
}

public static class CostumeExtensions
{
    /// <summary>An item that exists and is not a placeholder (a placeholder has an empty skin).</summary>
    public static bool IsValid(this Costume? item) => item is not null && !string.IsNullOrEmpty(item.skin);
}
