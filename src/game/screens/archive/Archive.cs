using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Screens;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The outfit archive list: a card per kept outfit, or the "new outfit" card when there is none. A card opens
/// the edit popup; its delete rebuilds the list, its photo takes a new photograph of the outfit, its edit goes
/// back to the dress-up screen with that outfit. What happens when the list closes is the opener's, unless an
/// edit replaces it.
/// </summary>
public sealed class Archive : MonoCached
{
    public ScrollRect? _scrollRect;
    public Node? _objCreateNew;
    public Node? _objBody;
    public Template? _itemPrefab;
    public Template? _archiveEditPopup;
    public Template? _photographPopup;
    public Button? _btnClose;
    public Button? _btnCreateNew;
    public readonly List<ArchiveItem> _items = new();

    public UIPopupBehaviour? _popup;
    bool _constructed;

    /// <summary>Runs once the list has closed; an edit replaces it with the way back to the dress-up screen.</summary>
    public Action? onClosedAction;

    public UIPopupBehaviour? popup => _popup;
    public ArchiveEdit? openEdit { get; private set; }
    public Photograph? openPhotograph { get; private set; }
    public IEnumerable<ArchiveItem> shownItems => _items.Where(i => i.node.activeSelf);

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        _popup?.onClosed.AddListener(() => onClosedAction?.Invoke());
        _btnClose?.onClick.AddListener(BtnClose_OnClick);
        _btnCreateNew?.onClick.AddListener(BtnCreateNew_OnClick);
    }

    protected override void OnDestroy()
    {
        _btnClose?.onClick.RemoveListener(BtnClose_OnClick);
        _btnCreateNew?.onClick.RemoveListener(BtnCreateNew_OnClick);
        foreach (var item in _items) item.eventSelected -= Item_EventSelected;
    }

    protected override void Start()
    {
        if (!_constructed) Construct();
        // The cards pop in one after another as the list opens.
        int k = 0;
        foreach (var item in shownItems)
        {
            var n = item.node;
            n.localScale = new Vector3(0.8f, 0.8f, 1f);
            n.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.04f * Math.Min(k++, 12)).SetUnscaled(true).KillWith(n);
        }
    }

    /// <summary>Rebuilds the cards from the records, reusing the ones already made.</summary>
    public void Construct()
    {
        _constructed = true;
        int count = DataArchive.count;
        var content = _scrollRect?.content?.node;
        for (int i = 0; i < Math.Max(count, _items.Count); i++)
        {
            if (i >= count)
            {
                _items[i].node.SetActive(false);
                continue;
            }
            if (i >= _items.Count)
            {
                if (_itemPrefab == null || content == null) break;
                var n = _itemPrefab.Instantiate(content);
                if (n?.GetComponent<ArchiveItem>() is not { } made) break;
                made.eventSelected += Item_EventSelected;
                _items.Add(made);
            }
            var item = _items[i];
            item.node.SetActive(true);
            item.Construct(i);
        }
        bool any = count > 0;
        _scrollRect?.node.SetActive(any);
        _objCreateNew?.SetActive(!any);
    }

    void BtnClose_OnClick() => _popup?.Close();

    /// <summary>From the empty list straight into a new outfit.</summary>
    void BtnCreateNew_OnClick()
    {
        if (_popup == null || !_popup.isClosable) return;
        onClosedAction = static () =>
        {
            DataArchive.index = DataArchive.count;
            GameManager.PlayArchive();
            StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
        };
        _popup.ForceClose();
    }

    void Item_EventSelected(int index)
    {
        if (_archiveEditPopup == null || UIPopupBehaviour.top != _popup) return;
        DataArchive.index = index;
        var edit = UIPopupHelper.Create<ArchiveEdit>(_archiveEditPopup);
        if (edit == null) return;
        openEdit = edit;
        edit.Construct();
        edit.eventDelete += Edit_EventDelete;
        edit.eventPhotograph += Edit_EventPhotograph;
        edit.eventEdit += Edit_EventEdit;
        edit.eventRenamed += name => { if (!isDestroyed && index < _items.Count) _items[index].ShowName(name); };
        edit.popup?.onClosed.AddListener(() => { if (openEdit == edit) openEdit = null; });
    }

    void Edit_EventDelete()
    {
        if (!isDestroyed) Construct();
    }

    void Edit_EventPhotograph()
    {
        if (isDestroyed || _photographPopup == null) return;
        var data = DataArchive.Get(-1);
        var photo = UIPopupHelper.Create<Photograph>(_photographPopup);
        if (photo == null) return;
        openPhotograph = photo;
        _objBody?.SetActive(false);
        photo.Construct(data?.GetCostumeDict());
        void Back()
        {
            openPhotograph = null;
            if (isDestroyed) return;
            _objBody?.SetActive(true);
            Construct();
        }
        photo.eventSave += Back;
        photo.eventExit += Back;
    }

    void Edit_EventEdit()
    {
        if (isDestroyed || _popup == null) return;
        onClosedAction = static () =>
        {
            GameManager.PlayArchive();
            StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
        };
        _popup.ForceClose();
    }
}

/// <summary>One card of the list: the outfit's portrait with its background, flip and filter, and its name.</summary>
public sealed class ArchiveItem : UIButtonBase
{
    public Label? _txtName;
    public Image? _imgCharacter;
    public CharacterFilter? _characterFilter;
    public CharacterBackground? _background;
    public int _index;

    public event Action<int>? eventSelected;

    public int index => _index;
    public string shownName => _txtName?.text ?? "";

    public void Construct(int index)
    {
        _index = index;
        var data = DataArchive.Get(index);
        if (data == null) return;
        var outfit = data.GetCostumeDict() ?? HomeCharacter.BaseOutfit();
        if (_imgCharacter != null)
        {
            _imgCharacter.sprite = ArchiveThumbnails.Get(outfit);
            _imgCharacter.enabled = _imgCharacter.sprite != null;
            var s = _imgCharacter.node.localScale;
            s.X = data.isFlip ? -MathF.Abs(s.X) : MathF.Abs(s.X);
            _imgCharacter.node.localScale = s;
        }
        if (_background != null) ArchiveThumbnails.ShowBackground(_background, outfit);
        _characterFilter?.Construct(data);
        ShowName(data.name);
    }

    /// <summary>Shows the name; an unnamed outfit reads as the placeholder, in the player's language.</summary>
    public void ShowName(string name)
    {
        if (_txtName == null) return;
        bool unnamed = string.IsNullOrEmpty(name) || name == ArchiveData.DefaultName;
        _txtName.text = unnamed ? ScreenHooks.Text("Profile", "name", ArchiveData.DefaultName) : name;
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        eventSelected?.Invoke(_index);
    }
}

/// <summary>
/// The edit popup of one kept outfit: its character large, its name to type over, and delete, photo and edit. Each of the three closes the popup first and is raised once it has closed.
/// </summary>
public sealed class ArchiveEdit : MonoCached
{
    /// <summary>Most characters a name may have; the card and the title show that many in one line.</summary>
    public const int NameLimit = 18;

    public Button? _btnDelete;
    public Button? _btnPhoto;
    public Button? _btnEdit;
    public InputField? _ipfName;
    public Character? _character;
    public CharacterFilter? _characterFilter;

    public ArchiveData? _data;
    public UIPopupBehaviour? _popup;
    Action? _after;
    bool _constructed;

    public event Action? eventDelete;
    public event Action? eventPhotograph;
    public event Action? eventEdit;

    public UIPopupBehaviour? popup => _popup;
    public ArchiveData? data => _data;

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        _btnDelete?.onClick.AddListener(BtnDelete_OnClick);
        _btnPhoto?.onClick.AddListener(BtnPhoto_OnClick);
        _btnEdit?.onClick.AddListener(BtnEdit_OnClick);
        if (_ipfName != null)
        {
            _ipfName.characterLimit = NameLimit;
            _ipfName.onValueChanged += StoreName;
            _ipfName.onSubmit += StoreName;
            _ipfName.onEndEdit += StoreName;
        }
        _popup?.onClosed.AddListener(() => _after?.Invoke());
    }

    protected override void OnDestroy()
    {
        _btnDelete?.onClick.RemoveListener(BtnDelete_OnClick);
        _btnPhoto?.onClick.RemoveListener(BtnPhoto_OnClick);
        _btnEdit?.onClick.RemoveListener(BtnEdit_OnClick);
        if (_ipfName != null)
        {
            _ipfName.onValueChanged -= StoreName;
            _ipfName.onSubmit -= StoreName;
            _ipfName.onEndEdit -= StoreName;
        }
    }

    protected override void Start()
    {
        if (!_constructed) Construct();
    }

    /// <summary>Shows the archive's current record.</summary>
    public void Construct()
    {
        _constructed = true;
        _data = DataArchive.Get(-1);
        if (_data == null)
        {
            _popup?.ForceClose();
            return;
        }
        _character?.skin.Equip(_data.GetCostumeDict());
        _character?.skin.SetFlip(_data.isFlip);
        _characterFilter?.Construct(_data);
        // The default name is the field's placeholder, not text to type after.
        if (_ipfName != null) _ipfName.text = _data.name == ArchiveData.DefaultName ? "" : _data.name;
    }

    /// <summary>Raised with the name as it is typed, so the list behind shows it at once.</summary>
    public event Action<string>? eventRenamed;

    /// <summary>The typed name as it stands; an empty one reads as the default name.</summary>
    void StoreName(string text)
    {
        if (_data == null) return;
        _data.name = text ?? "";
        eventRenamed?.Invoke(_data.name);
    }

    void BtnDelete_OnClick()
    {
        // A tap while the popup opens or closes is no answer.
        if (_popup == null || _after != null || !_popup.isClosable || _data == null) return;
        DataArchive.Remove(-1);
        CloseThen(eventDelete);
    }

    void BtnPhoto_OnClick() => CloseThen(eventPhotograph);

    void BtnEdit_OnClick() => CloseThen(eventEdit);

    void CloseThen(Action? then)
    {
        // A tap while the popup opens or closes is no answer.
        if (_popup == null || _after != null || !_popup.isClosable) return;
        if (_ipfName != null) StoreName(_ipfName.text);
        _after = () => then?.Invoke();
        _popup.ForceClose();
    }
}

/// <summary>Spreads the grid's fixed-size cells evenly across its width, again when the window turns over.</summary>
public sealed class ArchiveSmartGird : MonoCached
{
    public GridLayoutGroup? _grid;

    protected override void Awake() => Arrangements.changed += OnArrangement;

    protected override void OnDestroy() => Arrangements.changed -= OnArrangement;

    protected override void Start() => Spread();

    void OnArrangement(Arrangement _) => Spread();

    void Spread()
    {
        if (_grid?.rectTransform is not { } rt) return;
        Apply(_grid, rt.rect.width);
    }

    /// <summary>Columns n = ⌊w ÷ c⌋ (at least one), gap g = (w − c·n) ÷ (n + 1), insets g cut to a whole number.</summary>
    public static (int columns, float gap, int inset) Layout(float width, float cell)
    {
        int n = cell > 0 ? Math.Max(1, (int)MathF.Floor(width / cell)) : 1;
        float gap = Math.Max(0f, (width - cell * n) / (n + 1));
        return (n, gap, (int)gap);
    }

    public static void Apply(GridLayoutGroup grid, float width)
    {
        var (n, gap, inset) = Layout(width, grid.cellSize.X);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = n;
        var p = grid.padding;
        grid.padding = new RectOffset { left = inset, right = inset, top = p.top, bottom = p.bottom };
        grid.spacing = new Vector2(gap, grid.spacing.Y);
    }
}
