using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>A text showing the player's name, following every change of it.</summary>
public sealed class ProfileName : UITextBase
{
    protected override void OnCreate()
    {
        base.OnCreate();
        DataPlayer.name.eventValueChanged += OnName;
        OnName(DataPlayer.name.value);
    }

    protected override void OnDestroyed() => DataPlayer.name.eventValueChanged -= OnName;

    void OnName(string value)
    {
        if (text != null) text.text = value;
    }
}

/// <summary>One item per avatar picture, in list order, each at its picture's natural size.</summary>
public sealed class ProfileSelectAvatar : MonoCached
{
    public Node? _root;
    public Template? _itemPrefab;
    public readonly List<ProfileSelectAvatarItem> items = new();

    protected override void Awake()
    {
        var parent = _root ?? node;
        var pictures = FactorySprite.avatars;
        for (int i = 0; i < pictures.Count; i++)
        {
            var itemNode = _itemPrefab?.Instantiate(parent);
            var item = itemNode?.GetComponent<ProfileSelectAvatarItem>();
            if (item == null) continue;
            item.Construct(i, pictures[i]);
            items.Add(item);
        }
    }
}

/// <summary>An avatar to pick: shows its selected mark while it is the player's avatar; a tap picks it.</summary>
public sealed class ProfileSelectAvatarItem : UIButtonBase
{
    public Image? _imgAvatar;
    public Node? _objSelected;
    public int _index;

    public int index => _index;

    public void Construct(int index, Sprite? picture)
    {
        _index = index;
        if (_imgAvatar != null)
        {
            _imgAvatar.sprite = picture;
            if (picture != null) _imgAvatar.SetNativeSize();
        }
        Refresh(DataPlayer.avatarIndex.value);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        DataPlayer.avatarIndex.eventValueChanged += Refresh;
        Refresh(DataPlayer.avatarIndex.value);
    }

    protected override void OnDestroyed() => DataPlayer.avatarIndex.eventValueChanged -= Refresh;

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        DataPlayer.avatarIndex.value = _index;
    }

    void Refresh(int selected) => _objSelected?.SetActive(selected == _index);

    public bool isSelected => _objSelected != null && _objSelected.activeSelf;
}

/// <summary>Shows the player's avatar picture, following changes of the choice (the profile and the home top bar).</summary>
public sealed class ProfileAvatarImage : MonoCached
{
    public Image? _image;
    public Sprite? _fallback;

    protected override void Awake()
    {
        _image ??= GetComponent<Image>();
        DataPlayer.avatarIndex.eventValueChanged += Show;
        Show(DataPlayer.avatarIndex.value);
    }

    protected override void OnDestroy() => DataPlayer.avatarIndex.eventValueChanged -= Show;

    void Show(int index)
    {
        if (_image == null || _image.isDestroyed) return;
        _image.sprite = FactorySprite.GetAvatar(index) ?? _fallback ?? _image.sprite;
    }
}

/// <summary>A gender choice with an active and an inactive look.</summary>
public sealed class SelectGenderButton : UIButtonBase
{
    public Node? _objActive;
    public Node? _objInactive;

    public bool isActive => _objActive != null && _objActive.activeSelf;

    public void SetActive(bool active)
    {
        _objActive?.SetActive(active);
        _objInactive?.SetActive(!active);
    }
}

/// <summary>
/// The gender question. It may be left unanswered (X, back key or the dimmed background close it) and asked
/// again from the profile later. The answer lives in the popup alone: it is not stored, and nothing the game
/// shows depends on it.
/// </summary>
public sealed class SelectGender : MonoCached
{
    public SelectGenderButton? _btnMale;
    public SelectGenderButton? _btnFemale;
    public Button? _btnConfirm;
    public UIPopupBehaviour? _popup;
    bool _isFemale = true;
    bool _isGenderSelected;

    /// <summary>Raised with the answer (true: female) as the popup closes after one was given.</summary>
    public event Action<bool>? eventSelected;

    public bool isFemale => _isFemale;
    public bool isGenderSelected => _isGenderSelected;

    protected override void Awake()
    {
        _popup ??= GetComponent<UIPopupBehaviour>();
        _btnMale?.button?.onClick.AddListener(BtnMale_OnClick);
        _btnFemale?.button?.onClick.AddListener(BtnFemale_OnClick);
        _btnConfirm?.onClick.AddListener(Confirm);
    }

    protected override void Start()
    {
        _btnMale?.SetActive(false);
        _btnFemale?.SetActive(false);
    }

    void BtnMale_OnClick() => Choose(false);

    void BtnFemale_OnClick() => Choose(true);

    void Choose(bool female)
    {
        _isFemale = female;
        _isGenderSelected = true;
        _btnFemale?.SetActive(female);
        _btnMale?.SetActive(!female);
        Confirm();
    }

    /// <summary>Closes the question, passing the answer on when one was given.</summary>
    public void Confirm()
    {
        if (_isGenderSelected && _popup != null && _popup.isClosable) eventSelected?.Invoke(_isFemale);
        _popup?.ForceClose();
    }
}
