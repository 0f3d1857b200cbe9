using System.Collections;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// A settings switch: shows its on or off picture and flips its value when pressed. The value lives in a record,
/// so the audio and haptics layers follow it through the start-up wiring.
/// </summary>
public class SettingsToggle : UIButtonBase
{
    public Image? _imgIcon;
    public Sprite? _txrOn;
    public Sprite? _txrOff;
    bool _value;

    protected virtual bool _isOn
    {
        get => _value;
        set => _value = value;
    }

    public bool isOn => _isOn;

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        _isOn = !_isOn;
        Refresh();
    }

    public void Refresh()
    {
        if (_imgIcon == null) return;
        _imgIcon.sprite = _isOn ? _txrOn : _txrOff;
        _imgIcon.SetNativeSize();
    }
}

public sealed class SettingsToggleMusic : SettingsToggle
{
    protected override bool _isOn
    {
        get => DataSettings.musicVolume.value > 0;
        set => DataSettings.musicVolume.value = value ? 1f : 0f;
    }
}

public sealed class SettingsToggleSound : SettingsToggle
{
    protected override bool _isOn
    {
        get => DataSettings.soundVolume.value > 0;
        set => DataSettings.soundVolume.value = value ? 1f : 0f;
    }
}

public sealed class SettingsToggleVibration : SettingsToggle
{
    protected override bool _isOn
    {
        get => DataSettings.vibration.value;
        set => DataSettings.vibration.value = value;
    }
}

/// <summary>Selects one language; the localisation service keeps the choice between runs.</summary>
public sealed class SettingsLanguageButton : UIButtonBase
{
    public UIPopupBehaviour? _popup;
    public string _locale = "";
    public Image? _imgBG;
    public Sprite? _sprSelected;
    public Sprite? _sprNormal;
    bool _isProcessing;

    public bool isProcessing => _isProcessing;
    public bool isSelected => string.Equals(Localization.selectedLanguage, _locale, StringComparison.OrdinalIgnoreCase);

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    public override void Button_OnClick()
    {
        base.Button_OnClick();
        if (_isProcessing) return;
        _isProcessing = true;
        StartCoroutine(Select());
    }

    IEnumerator Select()
    {
        yield return Localization.WaitUntilInitialized();
        Localization.SetLanguage(_locale);
        _isProcessing = false;
        Refresh();
        _popup?.Close();
    }

    public void Refresh()
    {
        if (_imgBG != null) _imgBG.sprite = isSelected ? _sprSelected : _sprNormal;
    }
}

/// <summary>
/// The settings popup's own script. The screens write their texts when they are built, so a language chosen here
/// reloads the game scene once the popup has gone: every screen then comes back in the new language.
/// </summary>
public sealed class SettingsPopup : MonoCached
{
    public UIPopupBehaviour? _popup;
    public List<SettingsLanguageButton> _languageButtons = new();
    /// <summary>The vibration row, offered only where something can vibrate.</summary>
    public Node? _rowVibration;
    /// <summary>The switch rows top to bottom; the shown ones are spaced by the pitch around the centre.</summary>
    public List<Node> _toggleRows = new();
    public float _rowPitch = 144f;
    public float _rowsCentreY = 216f;
    /// <summary>The rows' centre in a wide window, where they stand left of the languages.</summary>
    public System.Numerics.Vector2 _wideRowsCentre = Game.Screens.Settings.SettingsLayout.Rows;
    string _languageAtOpen = "";
    bool _reloadPending;

    public bool languageChanged => !string.Equals(Localization.selectedLanguage, _languageAtOpen, StringComparison.OrdinalIgnoreCase);

    protected override void Awake()
    {
        _popup ??= GetComponent<UIPopupBehaviour>();
        _languageAtOpen = Localization.selectedLanguage;
        Localization.languageChanged += OnLanguageChanged;
        _popup?.onClosed.AddListener(OnClosed);
        _rowVibration?.SetActive(Vibration.hasDevice);
        LayOutRows();
    }

    /// <summary>Spaces the shown rows around the arrangement's centre; runs again when the window switches.</summary>
    public void LayOutRows()
    {
        var centre = Arrangements.landscape ? _wideRowsCentre : new System.Numerics.Vector2(0, _rowsCentreY);
        var shown = _toggleRows.Where(r => r != null && r.activeSelf).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].rectTransform is not { } rt) continue;
            rt.anchoredPosition = new System.Numerics.Vector2(centre.X, centre.Y + (shown.Count - 1) * 0.5f * _rowPitch - i * _rowPitch);
        }
    }

    protected override void OnDestroy() => Localization.languageChanged -= OnLanguageChanged;

    void OnLanguageChanged(string code)
    {
        foreach (var b in _languageButtons)
            if (b != null && !b.isDestroyed) b.Refresh();
    }

    void OnClosed()
    {
        if (!languageChanged || _reloadPending) return;
        _reloadPending = true;
        UIHooks.reloadScene();
    }
}
