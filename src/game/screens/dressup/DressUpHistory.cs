using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Undo and redo for a wardrobe visit: the buttons beside Shuffle and Reset, and Ctrl+Z / Ctrl+Y (or Ctrl+Shift+Z).
/// Every outfit the player could keep is a step; a locked try-on is not, and stepping back drops whatever the
/// player does not own, so nothing comes back unpaid. Shuffle and reset uses are spent when pressed and stay spent.
/// </summary>
public sealed class DressUpHistory : MonoCached
{
    public Button? _btnUndo;
    public Button? _btnRedo;

    CostumeChoice? _choice;
    CostumeChoiceCharacter? _wearer;
    OutfitHistory? _history;
    int _seenHash;

    /// <summary>The visit's history; none while the wardrobe is closed.</summary>
    public OutfitHistory? history => _history;

    protected override void Awake()
    {
        _choice = GetComponent<CostumeChoice>();
        _wearer = GetComponent<CostumeChoiceCharacter>();
    }

    // The builder hands the buttons over after adding this part, so they are wired on the first frame.
    protected override void Start()
    {
        _btnUndo?.onClick.AddListener(Undo);
        _btnRedo?.onClick.AddListener(Redo);
    }

    protected override void OnDestroy()
    {
        _btnUndo?.onClick.RemoveListener(Undo);
        _btnRedo?.onClick.RemoveListener(Redo);
    }

    protected override void LateUpdate()
    {
        if (_choice?.isShown != true || _wearer?.character is not { } character)
        {
            _history = null;
            Refresh();
            return;
        }
        // Hashing what is worn costs nothing per frame; a look is only built when it changed.
        int hash = Hash(character);
        if (_history == null)
        {
            _history = new OutfitHistory(Look(character));
            _seenHash = hash;
        }
        else if (hash != _seenHash)
        {
            _seenHash = hash;
            var look = Look(character);
            if (look.items.Values.All(Owned)) _history.Record(look);
        }
        if (UIPopupBehaviour.popupCount == 0 && InputField.focused == null)
        {
            if (Input.GetKeyDown(Key.Z, KeyMods.Control)) Undo();
            else if (Input.GetKeyDown(Key.Y, KeyMods.Control) || Input.GetKeyDown(Key.Z, KeyMods.Control | KeyMods.Shift)) Redo();
        }
        Refresh();
    }

    public void Undo() => Apply(_history?.Undo(Owned));

    public void Redo() => Apply(_history?.Redo(Owned));

    void Apply(OutfitHistory.Look? look)
    {
        if (look == null || _wearer?.character is not { } character) return;
        var outfit = new Dictionary<CostumeType, Costume?>();
        foreach (var type in CostumeTypeHelper.types)
            outfit[type] = look.items.TryGetValue(type, out var skin) ? CostumeManager.GetCostume(skin) : null;
        _wearer.Wear(outfit);
        // What the character settled on (a face slot filled with its base) is where the history stands now.
        _history!.Replace(Look(character));
        _seenHash = Hash(character);
        Refresh();
    }

    void Refresh()
    {
        Show(_btnUndo, _history?.canUndo == true);
        Show(_btnRedo, _history?.canRedo == true);
    }

    // A step that cannot be taken fades, so the player sees there is nothing to undo.
    static void Show(Button? b, bool can)
    {
        if (b == null || b.interactable == can && b.GetComponent<CanvasGroup>() != null) return;
        b.interactable = can;
        var g = b.GetComponent<CanvasGroup>() ?? b.node.AddComponent<CanvasGroup>();
        g.alpha = can ? 1f : 0.45f;
    }

    static bool Owned(string skin) => CostumeManager.GetCostume(skin) is { isUnlocked: true };

    static OutfitHistory.Look Look(Character character)
    {
        var items = new Dictionary<CostumeType, string>();
        foreach (var (type, costume) in character.skin.costumeDict)
            if (costume.IsValid()) items[type] = costume!.skin;
        return OutfitHistory.Look.Of(items);
    }

    static int Hash(Character character)
    {
        int h = 17;
        foreach (var (type, costume) in character.skin.costumeDict)
            if (costume.IsValid()) h = unchecked(h * 31 + ((int)type * 7919 ^ costume!.skin.GetHashCode()));
        return h;
    }
}
