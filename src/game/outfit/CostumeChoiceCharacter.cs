using Korvel.Framework;

namespace Game;

/// <summary>
/// The dress-up screen's character and the rules that change what it wears: the starting outfit of a visit,
/// wear and take-off requests with what each item takes off, empty slots, shuffle and reset.
/// </summary>
public sealed class CostumeChoiceCharacter : MonoCached
{
    public IOutfitRig? _character;
    public CostumeChoiceUnlock? _unlock;
    public ICostumeChoiceReplay? _itemManager;

    private bool _constructed;

    public IOutfitRig? character => _character;

    // The panel sits on the same object; looked up on first use so the order the components were added in does not matter.
    private CostumeChoiceUnlock? unlock => _unlock ??= GetComponent<CostumeChoiceUnlock>();

    protected override void Awake()
    {
        // Subscribed for the object's whole life: the start event is what opens the (hidden) screen.
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnCostumeChoiceStart);
        StaticBus<EventCostumeChoiceItem>.Subscribe(OnCostumeChoiceItem);
        StaticBus<EventCostumeChoiceItemNone>.Subscribe(OnCostumeChoiceItemNone);
        StaticBus<EventCostumeChoiceCharacterShuffle>.Subscribe(OnShuffle);
        StaticBus<EventCostumeChoiceCharacterReset>.Subscribe(OnReset);
    }

    protected override void Start()
    {
        // A visit that began before this first frame has already shown the character.
        if (!_constructed)
            _character?.SetVisible(false);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnCostumeChoiceStart);
        StaticBus<EventCostumeChoiceItem>.Unsubscribe(OnCostumeChoiceItem);
        StaticBus<EventCostumeChoiceItemNone>.Unsubscribe(OnCostumeChoiceItemNone);
        StaticBus<EventCostumeChoiceCharacterShuffle>.Unsubscribe(OnShuffle);
        StaticBus<EventCostumeChoiceCharacterReset>.Unsubscribe(OnReset);
    }

    /// <summary>Shows the character in the outfit; none wears the base outfit.</summary>
    public void Construct(Dictionary<CostumeType, Costume?>? costumes)
    {
        _constructed = true;
        _character?.SetVisible(true);
        _character?.Equip(costumes);
    }

    /// <summary>A random outfit for the current mode (no backgrounds in a PK match).</summary>
    public Dictionary<CostumeType, Costume?> GetRandomCostume(bool isUnlockedRequire) => OutfitRules.GetRandomCostume(isUnlockedRequire);

    /// <summary>
    /// The outfit a visit starts from: the cosplay's saved progress, the archive record being edited, or none
    /// (the base outfit) for a PK match, a new archive outfit and a cosplay not yet started.
    /// </summary>
    public static Dictionary<CostumeType, Costume?>? GetStartCostume()
    {
        if (GameManager.isCosplay)
            return CostumeManager.GetCostumeDict(GameManager.cosplayCharacter?.cosplayData.costumes);
        if (GameManager.isArchive)
            return DataArchive.Get(DataArchive.index)?.GetCostumeDict();
        return null;
    }

    /// <summary>
    /// Puts the base outfit's item of a slot back on, or empties the slot if the base outfit has none there.
    /// </summary>
    public void WearBase(CostumeType type) => Restore(type, _character?.GetCostumeBase(type));

    /// <summary>
    /// Puts an item straight back on, past the rule that ignores a slot's default entry: hair and the face
    /// must get their given-back item even when it is the default one. None (or an item of another slot)
    /// empties the slot.
    /// </summary>
    public void Restore(CostumeType type, Costume? costume)
    {
        if (costume.IsValid() && costume!.type == type)
        {
            TakeOffExcluded(type);
            _character?.Equip(costume, true);
            StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(costume));
            return;
        }
        _character?.Unequip(type, true);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(type));
    }

    private void OnCostumeChoiceStart(EventCostumeChoiceStart e)
    {
        Construct(GetStartCostume());
        _itemManager?.Replay();
    }

    private void OnCostumeChoiceItem(EventCostumeChoiceItem e)
    {
        Costume? costume = e.costume;
        if (costume is null)
            return;
        if (e.isEquip && !costume.isDefault)
        {
            TakeOffExcluded(costume.type);
            _character?.Equip(costume, true);
            StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(costume));
            unlock?.Check(costume);
            return;
        }
        // Hair and the face are never taken off; a slot's default entry stands for "nothing here".
        if (!OutfitRules.CanBeEmptied(costume.type))
            return;
        _character?.Unequip(costume.type, true);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(costume.type));
    }

    private void OnCostumeChoiceItemNone(EventCostumeChoiceItemNone e)
    {
        _character?.Unequip(e.costumeType, true);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(e.costumeType));
    }

    private void OnShuffle(EventCostumeChoiceCharacterShuffle _)
    {
        _character?.Equip(GetRandomCostume(true));
        _itemManager?.Replay();
    }

    private void OnReset(EventCostumeChoiceCharacterReset _)
    {
        _character?.Equip(null);
        _itemManager?.Replay();
    }

    // All slots come off first, then the grids hear of them, so no handler sees a half-changed outfit.
    private void TakeOffExcluded(CostumeType type)
    {
        IReadOnlyList<CostumeType> excluded = OutfitRules.GetExcluded(type);
        foreach (CostumeType t in excluded)
            _character?.Unequip(t, false);
        foreach (CostumeType t in excluded)
            StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(t));
    }
}
