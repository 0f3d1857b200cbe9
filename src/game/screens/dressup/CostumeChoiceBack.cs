using Korvel.Framework;

namespace Game;

/// <summary>
/// Per slot, the last unlocked item the player asked for: where a locked item that was tried on and not paid
/// for goes back to. Kept for the life of the screen object, across visits.
/// </summary>
public sealed class CostumeChoiceBack : MonoCached
{
    private readonly Dictionary<CostumeType, Costume?> _costumes = new();
    private CostumeChoiceCharacter? _characterFound;

    private CostumeChoiceCharacter? _character => _characterFound ??= GetComponent<CostumeChoiceCharacter>();

    /// <summary>The remembered item of a slot, or none.</summary>
    public Costume? GetCostume(CostumeType type) => _costumes.GetValueOrDefault(type);

    protected override void Awake()
    {
        foreach (CostumeType type in CostumeTypeHelper.types)
            _costumes[type] = null;
        StaticBus<EventCostumeChoiceItem>.Subscribe(OnCostumeChoiceItem);
        StaticBus<EventCostumeChoiceItemNone>.Subscribe(OnCostumeChoiceItemNone);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceItem>.Unsubscribe(OnCostumeChoiceItem);
        StaticBus<EventCostumeChoiceItemNone>.Unsubscribe(OnCostumeChoiceItemNone);
    }

    /// <summary>
    /// Asks again for the remembered item of a slot, or for the empty slot. Hair and the face cannot be empty:
    /// with nothing remembered they go back to the base outfit's item, and a remembered default entry is put
    /// straight back on.
    /// </summary>
    public void Back(CostumeType type)
    {
        Costume? costume = GetCostume(type);
        bool canBeEmptied = OutfitRules.CanBeEmptied(type);
        if (costume is not null && costume.isDefault && !canBeEmptied && _character is not null)
        {
            // A request would be ignored for a default entry here and leave the locked item on.
            _character.Restore(type, costume);
            return;
        }
        if (costume is not null)
        {
            StaticBus<EventCostumeChoiceItem>.Post(new EventCostumeChoiceItem(costume, true));
            return;
        }
        if (canBeEmptied || _character is null)
        {
            StaticBus<EventCostumeChoiceItemNone>.Post(new EventCostumeChoiceItemNone(type));
            return;
        }
        _character.WearBase(type);
    }

    /// <summary>An item the player has just paid for and is wearing: cancelling a later try-on gives it back.</summary>
    public void Remember(Costume costume)
    {
        if (costume.isUnlocked)
            _costumes[costume.type] = costume;
    }

    private void OnCostumeChoiceItem(EventCostumeChoiceItem e)
    {
        // Only what the player may keep is remembered; a locked try-on never is.
        if (e.costume is { } costume && costume.isUnlocked)
            _costumes[costume.type] = costume;
    }

    private void OnCostumeChoiceItemNone(EventCostumeChoiceItemNone e) => _costumes.TryAdd(e.costumeType, null);
}
