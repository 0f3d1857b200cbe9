using Engine;
using Game.Tests.Services;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Outfit;

/// <summary>A rig that only holds the worn map, the way the real one does (adopted, not copied), and counts recompositions.</summary>
internal sealed class MapRig : IOutfitRig
{
    public Dictionary<CostumeType, Costume?> worn = new();
    public readonly CostumeCharacter costumeBase;
    public int recompositions;
    public bool visible = true;

    public MapRig(CostumeCharacter costumeBase) => this.costumeBase = costumeBase;

    public Costume? GetCostume(CostumeType type) => worn.GetValueOrDefault(type);
    public Costume? GetCostumeBase(CostumeType type) => costumeBase.GetCostumeByType(type);

    /// <summary>
    /// Null means the base outfit. It is copied into a new map, so later changes to what is worn
    /// leave costumeBase as it was.
    /// </summary>
    public void Equip(Dictionary<CostumeType, Costume?>? costumes)
    {
        if (costumes is null)
        {
            worn = new Dictionary<CostumeType, Costume?>();
            foreach (Costume c in costumeBase.costumes)
                worn[c.type] = c;
        }
        else
        {
            // The caller's dictionary becomes the worn map, so a later Equip or Unequip writes
            // into it, and changes the caller makes show up here.
            worn = costumes;
        }
        recompositions++;
    }

    /// <summary>
    /// A null costume changes no slot but still counts as a recomposition when updateSkin is set,
    /// which lets a caller finish a batch of silent changes.
    /// </summary>
    public void Equip(Costume? costume, bool updateSkin)
    {
        if (costume is not null)
            worn[costume.type] = costume;
        if (updateSkin) recompositions++;
    }

    /// <summary>
    /// A slot with an entry keeps it with a null value, while a slot that was never filled gets
    /// none. ContainsKey therefore tells an emptied slot from an untouched one.
    /// </summary>
    public void Unequip(CostumeType type, bool updateSkin)
    {
        if (worn.ContainsKey(type))
            worn[type] = null;
        if (updateSkin) recompositions++;
    }

    public void SetVisible(bool visible) => this.visible = visible;

    public string? Skin(CostumeType type) => GetCostume(type)?.skin;
}

internal sealed class CountingReplay : ICostumeChoiceReplay
{
    public int replays;
    public void Replay() => replays++;
}

/// <summary>
/// A headless run with a small catalogue: every slot has a free item ("slot/free", plus "slot/free2"), a coin
/// item ("slot/gem", 100 coins) and a rewarded one ("slot/ad"); Tail has no items at all. The base outfit wears
/// body colour, hair (the hair's default entry), eyes, cheekbones and mouth. One screen object carries the
/// three outfit components; every confirm and unconfirm is written to <see cref="log"/> as "+skin" or "-Slot".
/// </summary>
internal sealed class OutfitFixture : IDisposable
{
    public const int GemPrice = 100;
    public static readonly CostumeType[] BaseSlots = [CostumeType.BodyColor, CostumeType.Hair, CostumeType.Eyes, CostumeType.Cheekbone, CostumeType.Mouth];

    public readonly GameTestHost game;
    public readonly MapRig rig;
    public readonly CountingReplay replay = new();
    public readonly CostumeChoiceCharacter character;
    public readonly CostumeChoiceBack back;
    public readonly CostumeChoiceUnlock unlock;
    public readonly FakeAds ads = new();
    public readonly List<string> log = new();
    /// <summary>
    /// One entry for each time the unlock panel asked to open, so an empty list means that no panel
    /// was offered.
    /// </summary>
    public readonly List<(Costume costume, bool showCoin, int amount)> opened = new();
    /// <summary>
    /// Counts the update events, which the unlock tests use to see when the item badges refresh.
    /// </summary>
    public int updates;

    /// <summary>
    /// The delegates are kept in fields because Dispose has to pass the same instances to
    /// Unsubscribe; a lambda written out again there would be a different delegate and remove
    /// nothing.
    /// </summary>
    private readonly Action<EventCostumeChoiceItemConfirm> _onConfirm;
    private readonly Action<EventCostumeChoiceItemUnconfirm> _onUnconfirm;
    private readonly Action<EventCostumeChoiceItemUpdate> _onUpdate;

    public OutfitFixture(int seed = 12345, bool confirmSkip = false)
    {
        // Has to come first: the catalogue, the prices and CostumeManager.instance used below
        // belong to the running game.
        game = GameTestHost.Start(seed: seed);
        var items = new List<Costume>();
        foreach (CostumeType type in CostumeTypeHelper.types)
        {
            if (type is CostumeType.Unset or CostumeType.Tail)
                continue;
            string slot = type.ToString().ToLowerInvariant();
            // Only hair has a default entry, so wearing hair/free by request acts as a take-off,
            // while the free item of any other slot is simply worn.
            items.Add(new Costume($"{slot}/free", type, CostumeCharacterType.Default, isDefault: type == CostumeType.Hair));
            items.Add(new Costume($"{slot}/free2", type, CostumeCharacterType.Default));
            items.Add(new Costume($"{slot}/gem", type, CostumeCharacterType.Default));
            items.Add(new Costume($"{slot}/ad", type, CostumeCharacterType.Default));
            // Prices are stored by skin name, apart from the Costume objects, so tests can change
            // a lock later through DataCostume without rebuilding the catalogue.
            DataCostume.Get($"{slot}/gem").price = new CostumePrice(CostumePrice.Type.Gem, GemPrice);
            DataCostume.Get($"{slot}/ad").price = CostumePrice.reward;
        }
        var basic = new CostumeCharacter(CostumeCharacterType.Default,
            BaseSlots.Select(t => items.First(c => c.type == t && c.skin.EndsWith("/free"))).ToList());
        CostumeManager.instance!.Construct(items, [basic]);
        RemoteConfig.CONFIG.costumeChoiceRewardConfirmSkip = confirmSkip;
        KorvelAdsSdk.s_adsManager = ads;

        rig = new MapRig(basic);
        var screen = new Node("CostumeChoice");
        character = screen.AddComponent<CostumeChoiceCharacter>();
        back = screen.AddComponent<CostumeChoiceBack>();
        unlock = screen.AddComponent<CostumeChoiceUnlock>();
        character._rig = rig;
        character._itemManager = replay;
        unlock.eventOpen += (c, coin, amount) => opened.Add((c, coin, amount));

        _onConfirm = e => log.Add("+" + e.costume?.skin);
        _onUnconfirm = e => log.Add("-" + e.costumeType);
        _onUpdate = _ => updates++;
        StaticBus<EventCostumeChoiceItemConfirm>.Subscribe(_onConfirm);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Subscribe(_onUnconfirm);
        StaticBus<EventCostumeChoiceItemUpdate>.Subscribe(_onUpdate);
    }

    /// <summary>
    /// Throws on an unknown skin, so a mistyped name in a test fails at once and is not mistaken
    /// for an empty slot.
    /// </summary>
    public static Costume Item(string skin) => CostumeManager.GetCostume(skin) ?? throw new ArgumentException($"no item {skin}");

    public void Wear(string skin) => StaticBus<EventCostumeChoiceItem>.Post(new EventCostumeChoiceItem(Item(skin), true));
    public void TakeOff(string skin) => StaticBus<EventCostumeChoiceItem>.Post(new EventCostumeChoiceItem(Item(skin), false));
    public void Empty(CostumeType type) => StaticBus<EventCostumeChoiceItemNone>.Post(new EventCostumeChoiceItemNone(type));

    /// <summary>Puts items straight on the rig, as a starting outfit would, without any request.</summary>
    public void Dress(params string[] skins)
    {
        // Writes to the map directly, so nothing is logged, no recomposition is counted and
        // exclusions are not applied; a test can start from pairs that a request would split.
        foreach (string skin in skins)
            rig.worn[Item(skin).type] = Item(skin);
    }

    /// <summary>Long enough since install and since the last full-screen advertisement for an interstitial to show.</summary>
    public void AllowInterstitials()
    {
        // The clock is moved on before the two stamps are set, since both are counted back from
        // the current time: first opened 5000 seconds ago, last full-screen advertisement 1000
        // seconds ago.
        game.host.Step(200, dt: 1);
        KorvelSdk.timeFirstOpen = AppUtils.CurrentTimeSeconds() - 5000;
        KorvelAdsSdk.s_lastTimeShowInter = Time.realtimeSinceStartup - 1000;
    }

    public void Dispose()
    {
        StaticBus<EventCostumeChoiceItemConfirm>.Unsubscribe(_onConfirm);
        StaticBus<EventCostumeChoiceItemUnconfirm>.Unsubscribe(_onUnconfirm);
        StaticBus<EventCostumeChoiceItemUpdate>.Unsubscribe(_onUpdate);
        game.Dispose();
    }
}
