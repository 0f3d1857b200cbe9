using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Screens;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The photograph popup: the dressed character large in a frame, tinted by a filter and mirrored at will, taken
/// as a picture into the gallery, and kept in the outfit archive by Save. Leaving any other way (exit button,
/// back key) puts the record's filter and flip back as they were and counts as an exit.
/// </summary>
public sealed class Photograph : MonoCached
{
    public Character? _character;
    public Button? _btnCapture;
    public Button? _btnSave;
    public Button? _btnExit;
    public LocalizedString? _strSavedSuccess;
    public PhotographCapture? _capture;
    public PhotographFilter? _filter;
    public PhotographFlip? _flip;

    public UIPopupBehaviour? _popup;
    public ArchiveData? _data;
    bool _saved;

    /// <summary>Raised after the popup has closed by Save.</summary>
    public event Action? eventSave;
    /// <summary>Raised after the popup has closed any other way.</summary>
    public event Action? eventExit;

    public ArchiveData? data => _data;
    public UIPopupBehaviour? popup => _popup;

    protected override void Awake()
    {
        _popup = GetComponent<UIPopupBehaviour>();
        _btnCapture?.onClick.AddListener(BtnCapture_OnClick);
        _btnSave?.onClick.AddListener(BtnSave_OnClick);
        _btnExit?.onClick.AddListener(BtnExit_OnClick);
        _popup?.onClose.AddListener(Popup_OnClose);
        _popup?.onClosed.AddListener(Popup_OnClosed);
    }

    protected override void OnDestroy()
    {
        _btnCapture?.onClick.RemoveListener(BtnCapture_OnClick);
        _btnSave?.onClick.RemoveListener(BtnSave_OnClick);
        _btnExit?.onClick.RemoveListener(BtnExit_OnClick);
    }

    /// <summary>Shows <paramref name="costumes"/> (shared with the caller; none is the base outfit) and takes the archive's current record, or a fresh one.</summary>
    public void Construct(Dictionary<CostumeType, Costume?>? costumes)
    {
        _character?.skin.Equip(costumes);
        _data = DataArchive.Get(-1) ?? new ArchiveData();
        _filter?.Construct(_data);
        _flip?.Construct(_data);
    }

    void BtnCapture_OnClick()
    {
        if (_capture == null || _capture.isCapturing) return;
        Vibration.VibrateMedium();
        _capture.Capture();
        QuestManager.AddProgress(QuestType.PhotographCapture, 1);
    }

    void BtnSave_OnClick()
    {
        if (_data == null || _character == null || _popup == null || _capture is { isCapturing: true } || !_popup.isClosable) return;
        Vibration.VibrateMedium();
        bool fresh = !ReferenceEquals(DataArchive.Get(-1), _data);
        if (fresh && DataArchive.index >= DataArchive.MaxCount)
        {
            // The archive refuses it: saying "saved" and leaving would lose the outfit without a word.
            UINotificationText.Push(ScreenHooks.Text("Archive", "full", "The archive is full. Delete an outfit to keep a new one."));
            return;
        }
        _data.costumes = _character.skin.GetCostumesString();
        DataArchive.Set(_data, -1);
        QuestManager.AddProgress(QuestType.PhotographSave, 1);
        _saved = true;
        _popup.ForceClose();
    }

    void BtnExit_OnClick()
    {
        if (_popup == null || _capture is { isCapturing: true }) return;
        _popup.ForceClose();
    }

    void Popup_OnClose()
    {
        if (_saved) return;
        _filter?.Unsave();
        _flip?.Unsave();
    }

    void Popup_OnClosed()
    {
        if (_saved)
        {
            eventSave?.Invoke();
            UINotificationText.Push(_strSavedSuccess?.GetLocalizedString() is { Length: > 0 } s ? s : ScreenHooks.Text("Photo", "saved_success", "Saved!"));
        }
        else
        {
            eventExit?.Invoke();
        }
    }
}

/// <summary>
/// Takes the picture: hides the controls, grabs the framed area of the next drawn frame, keeps it in the gallery
/// and shows it in the preview popup, with a shutter flash once the picture is taken.
/// </summary>
public sealed class PhotographCapture : MonoCached
{
    public RectTransform? _rect;
    public Template? _popupPhotographPreview;
    public List<Node> _objHiddenWhenCapture = new();
    public Image? _imgFlash;
    /// <summary>Seconds the flash shows before the preview comes over it.</summary>
    public float _previewDelay = 0.35f;
    public (int width, int height) _ssSize;
    public Vector3 _ssPosition;

    /// <summary>The local clock the file name is made from (tests set it).</summary>
    public Func<DateTime> now = static () => Time.now;

    /// <summary>The notice a kept picture gets: where it went, in the player's language.</summary>
    public static string SavedNotice(string folder) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, ScreenHooks.Text("Photo", "saved_to", "Photo saved to {0}"), ShownFolder(folder));

    /// <summary>A folder as a player reads it: the home folder as "~".</summary>
    public static string ShownFolder(string folder)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 1 && folder.StartsWith(home.TrimEnd('/') + "/", StringComparison.Ordinal))
            return "~" + folder[home.TrimEnd('/').Length..];
        return folder;
    }

    public bool isCapturing { get; private set; }
    /// <summary>The last picture's gallery answer (tests and the tour read it).</summary>
    public GallerySaveResult? lastResult { get; private set; }
    public PhotographPreview? openPreview { get; private set; }

    readonly List<Node> _hidden = new();
    Tween? _flash;
    bool _allowCloseBefore = true;

    protected override void Start() => Measure();

    protected override void OnDestroy()
    {
        _flash?.Kill();
        ShowHidden();
    }

    /// <summary>The picture area in window pixels: its size, and its lower-left corner.</summary>
    public void Measure()
    {
        if (_rect == null) return;
        var corners = _rect.GetWorldCorners();
        Vector2 bl = Screen.WorldToScreen(new Vector2(corners[0].X, corners[0].Y));
        Vector2 tl = Screen.WorldToScreen(new Vector2(corners[1].X, corners[1].Y));
        Vector2 tr = Screen.WorldToScreen(new Vector2(corners[2].X, corners[2].Y));
        // Window pixels run down; the rectangle's height is the distance between its lower and upper edges.
        _ssSize = ((int)MathF.Round(tr.X - bl.X, MidpointRounding.ToEven), (int)MathF.Round(bl.Y - tl.Y, MidpointRounding.ToEven));
        _ssPosition = new Vector3(bl.X, bl.Y, 0);
    }

    /// <summary>The file name of a picture taken at <paramref name="local"/>: the date and time as the culture writes them, "/" as "-", ":" as "_".</summary>
    public static string FileName(DateTime local, CultureInfo? culture = null) =>
        Gallery.SafeFileName(local.ToString(culture ?? CultureInfo.CurrentCulture).Replace('/', '-').Replace(':', '_') + ".png");

    public void Capture()
    {
        if (isCapturing) return;
        isCapturing = true;
        // The back key waits until the picture is taken: the popup would go with the picture half made.
        if (GetComponent<UIPopupBehaviour>() is { } popup)
        {
            _allowCloseBefore = popup.allowClose;
            popup.allowClose = false;
        }
        _hidden.Clear();
        foreach (var n in _objHiddenWhenCapture)
        {
            if (n == null || n.isDestroyed || !n.activeSelf) continue;
            n.SetActive(false);
            _hidden.Add(n);
        }
        StaticBus<EventPhotographCapture>.Post();
        AudioManager.Play(AudioConfigs.Get(SoundNames.CameraShutter), false);
        // The frame of this tap is drawn without the hidden controls; its pixels come back right after.
        EngineLoop.CaptureNextFrame(OnFrame);
    }

    string? OutfitOfPicture()
    {
        var character = (GetComponent<Photograph>() ?? GetComponentInParent<Photograph>() ?? Objects.FindObjectOfType<Photograph>())?._character;
        if (character == null) return null;
        return OutfitCode.Encode(character.skin.costumeDict.Where(kv => kv.Value.IsValid()).Select(kv => new OutfitCode.Item(kv.Key, kv.Value!.skin)));
    }

    void OnFrame(byte[] px, int width, int height)
    {
        if (isDestroyed) return;
        Measure();
        byte[]? picture = Crop(px, width, height, out int w, out int h);
        Sprite? sprite = null;
        if (picture != null)
        {
            lastResult = Gallery.current.SaveImage(picture, w, h, Application.productName, FileName(now()), OutfitOfPicture());
            var texture = Texture.FromRgba(w, h, picture, "photograph");
            sprite = new Sprite(texture, pivot: new Vector2(0.5f, 0.5f), name: "photograph");
        }
        else
        {
            Log.Error("[photo] the frame could not be read back; no picture was taken");
            lastResult = GallerySaveResult.Failed("no frame");
        }
        Flash();
        // One more drawn frame with the flash before the preview covers it.
        StartCoroutine(OpenPreviewNextFrame(sprite));
    }

    System.Collections.IEnumerator OpenPreviewNextFrame(Sprite? sprite)
    {
        yield return WaitForEndOfFrame.instance;
        if (_previewDelay > 0) yield return new WaitForSecondsRealtime(_previewDelay);
        string? folder = lastResult is { ok: true, path: { } saved } ? Path.GetDirectoryName(saved) : null;
        if (sprite != null && _popupPhotographPreview != null && UIPopupHelper.Create<PhotographPreview>(_popupPhotographPreview) is { } preview)
        {
            openPreview = preview;
            preview.Construct(sprite, folder);
            preview.GetComponent<UIPopupBehaviour>()?.onClosed.AddListener(() =>
            {
                sprite.texture.Dispose();
                if (openPreview == preview) openPreview = null;
            });
        }
        else sprite?.texture.Dispose();
        UINotificationText.Push(folder != null
            ? SavedNotice(folder)
            : ScreenHooks.Text("Photo", "save_failed", "The photo could not be saved."));
        ShowHidden();
        isCapturing = false;
        if (GetComponent<UIPopupBehaviour>() is { } popup) popup.allowClose = _allowCloseBefore;
    }

    void ShowHidden()
    {
        foreach (var n in _hidden)
            if (n != null && !n.isDestroyed) n.SetActive(true);
        _hidden.Clear();
    }

    void Flash()
    {
        if (_imgFlash == null) return;
        _flash?.Kill();
        _imgFlash.node.SetActive(true);
        _imgFlash.color = _imgFlash.color.WithAlpha(0.95f);
        _flash = Tweens.To(() => _imgFlash.color.a, a => _imgFlash.color = _imgFlash.color.WithAlpha(a), 0f, 0.45f)
            .SetEase(Ease.OutQuad).SetUnscaled(true)
            .OnComplete(() => { if (!_imgFlash.isDestroyed) _imgFlash.node.SetActive(false); });
    }

    /// <summary>The picture area out of a captured frame, opaque (the frame's alpha means nothing on a photo).</summary>
    byte[]? Crop(byte[] px, int width, int height, out int w, out int h)
    {
        w = h = 0;
        if (width <= 0 || height <= 0 || px.Length < width * height * 4) return null;
        // The frame may come at a different size than the window reports (a scaled display).
        float sx = width / (float)Math.Max(1, Screen.width), sy = height / (float)Math.Max(1, Screen.height);
        int x0 = (int)MathF.Round(_ssPosition.X * sx), yBottom = (int)MathF.Round(_ssPosition.Y * sy);
        w = (int)MathF.Round(_ssSize.width * sx);
        h = (int)MathF.Round(_ssSize.height * sy);
        int y0 = yBottom - h;
        // Whatever lies outside the window is cut away.
        int cx0 = Math.Clamp(x0, 0, width), cy0 = Math.Clamp(y0, 0, height);
        int cx1 = Math.Clamp(x0 + w, 0, width), cy1 = Math.Clamp(y0 + h, 0, height);
        w = cx1 - cx0;
        h = cy1 - cy0;
        if (w <= 0 || h <= 0) return null;
        var outPx = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(px, ((cy0 + y) * width + cx0) * 4, outPx, y * w * 4, w * 4);
        for (int i = 3; i < outPx.Length; i += 4) outPx[i] = 255;
        return outPx;
    }
}

/// <summary>The filter colours as swatches and the strength slider; the record holds the choice.</summary>
public sealed class PhotographFilter : MonoCached
{
    public CharacterFilter? _characterFilter;
    public Slider? _sldAlpha;
    public ScrollRect? _scrollRect;
    public Template? _itemPrefab;

    public ArchiveData? _data;
    public int _cachedFilterIndex;
    public float _cachedFilterAlpha = 0.5f;
    readonly List<PhotographFilterItem> _items = new();

    public IReadOnlyList<PhotographFilterItem> items => _items;

    protected override void Awake() => StaticBus<EventPhotographFilter>.Subscribe(EventPhotographFilter_Handle);

    protected override void OnDestroy()
    {
        StaticBus<EventPhotographFilter>.Unsubscribe(EventPhotographFilter_Handle);
        _sldAlpha?.onValueChanged.RemoveListener(Slider_OnValueChanged);
    }

    protected override void Start()
    {
        _sldAlpha?.onValueChanged.AddListener(Slider_OnValueChanged);
        if (_characterFilter == null || _itemPrefab == null || _scrollRect?.content is not { } content) return;
        var colors = _characterFilter.colors;
        for (int i = 0; i < colors.Count; i++)
        {
            var n = _itemPrefab.Instantiate(content.node);
            if (n?.GetComponent<PhotographFilterItem>() is not { } item) continue;
            n.SetActive(true);
            // Opened on a record with a filter, the row shows that filter chosen, not the first swatch.
            item.Construct(i, colors[i], _data?.filterIndex ?? 0);
            _items.Add(item);
        }
    }

    public void Construct(ArchiveData data)
    {
        _data = data;
        _characterFilter?.Construct(data);
        _cachedFilterIndex = data.filterIndex;
        _cachedFilterAlpha = data.filterAlpha;
        _scrollRect?.SetNormalizedPosition(0f, 0);
        StaticBus<EventPhotographFilter>.Post(new EventPhotographFilter(_cachedFilterIndex));
    }

    public void Unsave()
    {
        if (_data == null) return;
        _data.filterIndex = _cachedFilterIndex;
        _data.filterAlpha = _cachedFilterAlpha;
        _characterFilter?.UpdateFilter();
    }

    void EventPhotographFilter_Handle(EventPhotographFilter e)
    {
        if (_data == null || e == null) return;
        _data.filterIndex = e.index;
        if (_sldAlpha != null)
        {
            _sldAlpha.SetValueWithoutNotify(_data.filterAlpha);
            Slider_OnValueChanged(_sldAlpha.value);
        }
        else _characterFilter?.UpdateFilter();
        QuestManager.AddProgress(QuestType.PhotographEdit, 1);
    }

    void Slider_OnValueChanged(float value)
    {
        if (_data == null) return;
        _data.filterAlpha = value;
        _characterFilter?.UpdateFilter();
    }
}

/// <summary>One filter swatch: shows its colour and whether it is the chosen one.</summary>
public sealed class PhotographFilterItem : UIButtonBase
{
    public Image? _imgFilter;
    public Node? _objSelected;
    public Node? _objNone;
    public int _index;

    public int index => _index;
    public bool isSelected => _objSelected != null && _objSelected.activeSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        StaticBus<EventPhotographFilter>.Subscribe(EventPhotographFilter_Handle);
    }

    protected override void OnDestroyed() => StaticBus<EventPhotographFilter>.Unsubscribe(EventPhotographFilter_Handle);

    public void Construct(int index, Color color, int selected)
    {
        _index = index;
        bool none = index <= 0;
        if (_imgFilter != null) _imgFilter.color = none ? Color.white : color.WithAlpha(1f);
        _objNone?.SetActive(none);
        _objSelected?.SetActive(index == selected);
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        StaticBus<EventPhotographFilter>.Post(new EventPhotographFilter(_index));
    }

    void EventPhotographFilter_Handle(EventPhotographFilter e) => _objSelected?.SetActive(e != null && e.index == _index);
}

/// <summary>The mirror button; the record holds the flag.</summary>
public sealed class PhotographFlip : MonoCached
{
    public Character? _character;
    public Button? _btnFlip;
    public float _turnDuration = 0.28f;
    public bool _cachedFlip;
    public ArchiveData? _data;
    float _width = float.NaN;
    Tween? _turn;

    protected override void Awake() => _btnFlip?.onClick.AddListener(BtnFlip_OnClick);

    protected override void OnDestroy()
    {
        _btnFlip?.onClick.RemoveListener(BtnFlip_OnClick);
        _turn?.Kill();
    }

    /// <summary>The character turns round: squeezed to a sliver and widened back, mirrored.</summary>
    void Turn()
    {
        if (_character == null || _turnDuration <= 0) return;
        var n = _character.node;
        if (float.IsNaN(_width)) _width = n.localScale.X;
        _turn?.Kill();
        n.localScale = n.localScale with { X = _width * 0.15f };
        _turn = Tweens.To(() => n.localScale.X, x => n.localScale = n.localScale with { X = x }, _width, _turnDuration)
            .SetEase(Ease.OutBack).SetUnscaled(true);
    }

    public void Construct(ArchiveData data)
    {
        _data = data;
        _cachedFlip = data.isFlip;
        _character?.skin.SetFlip(data.isFlip);
    }

    public void Unsave()
    {
        if (_data == null) return;
        _data.isFlip = _cachedFlip;
        _character?.skin.SetFlip(_cachedFlip);
    }

    void BtnFlip_OnClick()
    {
        if (_data == null) return;
        _data.isFlip = !_data.isFlip;
        _character?.skin.SetFlip(_data.isFlip);
        Turn();
        QuestManager.AddProgress(QuestType.PhotographEdit, 1);
    }
}
