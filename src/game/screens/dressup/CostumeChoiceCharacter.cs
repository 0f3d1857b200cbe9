using Korvel.Framework;

namespace Game;

/// <summary>
/// The dress-up screen's character and the rules that change what it wears: the starting outfit of a visit,
/// wear and take-off requests with what each item takes off, empty slots, shuffle and reset.
/// </summary>
public sealed class CostumeChoiceCharacter : MonoCached
{
    public Character? _character;
    public CostumeChoiceUnlock? _unlock;
    public ICostumeChoiceReplay? _itemManager;

    /// <summary>How the rules reach the character; made from <see cref="_character"/> unless set (tests use a stand-in).</summary>
    public IOutfitRig? _rig;

    private bool _constructed;

    /// <summary>The dressed character of the screen.</summary>
    public Character? character => _character;

    /// <summary>The character as the outfit rules change it.</summary>
    public IOutfitRig? rig
    {
        get
        {
            if (_character is not null && (_rig is not CharacterOutfitRig made || made.character != _character))
                _rig = new CharacterOutfitRig(_character);
            return _rig;
        }
    }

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
            rig?.SetVisible(false);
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
        rig?.SetVisible(true);
        rig?.Equip(costumes);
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
    public void WearBase(CostumeType type) => Restore(type, rig?.GetCostumeBase(type));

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
            rig?.Equip(costume, true);
            StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(costume));
            return;
        }
        rig?.Unequip(type, true);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(type));
    }

    /// <summary>Wears a whole outfit at once and shows it in the grid, as a shuffle does (undo and redo use it).</summary>
    public void Wear(Dictionary<CostumeType, Costume?> costumes)
    {
        rig?.Equip(costumes);
        Replay();
    }

    private void OnCostumeChoiceStart(EventCostumeChoiceStart e)
    {
        Construct(GetStartCostume());
        Replay();
        _startSkins = WornSkins();
    }

    private string[]? _startSkins;

    /// <summary>
    /// Whether the outfit differs from the one this visit started from (the saved record, or the base outfit for
    /// a new one): leaving now would lose something.
    /// </summary>
    public bool hasChanges => _startSkins is null || !_startSkins.SequenceEqual(WornSkins());

    /// <summary>Whether anything worn is not the basic look's item for its slot.</summary>
    public bool differsFromBase
    {
        get
        {
            if (_character is null || rig is not { } r) return false;
            foreach (var type in CostumeTypeHelper.types)
                if (_character.skin.GetCostume(type)?.skin is var worn && worn != (r.GetCostumeBase(type)?.skin)
                    && (worn != null || r.GetCostumeBase(type) is { isDefault: false })) return true;
            return false;
        }
    }

    private string[] WornSkins() => _character is null
        ? []
        : _character.skin.costumeDict.Values.Where(c => c.IsValid()).Select(c => c!.skin).Order(StringComparer.Ordinal).ToArray();

    private void OnCostumeChoiceItem(EventCostumeChoiceItem e)
    {
        Costume? costume = e.costume;
        if (costume is null)
            return;
        if (e.isEquip && !costume.isDefault)
        {
            TakeOffExcluded(costume.type);
            rig?.Equip(costume, true);
            StaticBus<EventCostumeChoiceItemConfirm>.Post(new EventCostumeChoiceItemConfirm(costume));
            unlock?.Check(costume);
            return;
        }
        // Hair and the face are never taken off; a slot's default entry stands for "nothing here".
        if (!OutfitRules.CanBeEmptied(costume.type))
            return;
        rig?.Unequip(costume.type, true);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(costume.type));
    }

    private void OnCostumeChoiceItemNone(EventCostumeChoiceItemNone e)
    {
        rig?.Unequip(e.costumeType, true);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(e.costumeType));
    }

    private void OnShuffle(EventCostumeChoiceCharacterShuffle _)
    {
        rig?.Equip(GetRandomCostume(true));
        Replay();
    }

    private void OnReset(EventCostumeChoiceCharacterReset _)
    {
        rig?.Equip(null);
        Replay();
    }

    // The replay's closing tab selection must not give back an item the replay itself left pending.
    private void Replay()
    {
        unlock?.SetReplaying(true);
        try
        {
            _itemManager?.Replay();
        }
        finally
        {
            unlock?.SetReplaying(false);
        }
    }

    // Each slot comes off and is announced in turn; a dress takes off shirt and pants together, before either
    // is announced, so no grid sees the dress beside a half-dressed body.
    private void TakeOffExcluded(CostumeType type)
    {
        IReadOnlyList<CostumeType> excluded = OutfitRules.GetExcluded(type);
        if (type == CostumeType.Dress)
        {
            foreach (CostumeType t in excluded)
                rig?.Unequip(t, false);
            foreach (CostumeType t in excluded)
                StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(t));
            return;
        }
        foreach (CostumeType t in excluded)
        {
            rig?.Unequip(t, false);
            StaticBus<EventCostumeChoiceItemUnconfirm>.Post(new EventCostumeChoiceItemUnconfirm(t));
        }
    }
}
