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

/// <summary>Borderless fullscreen; F11 and Alt+Enter flip the same switch, and the window remembers it.</summary>
public sealed class SettingsToggleFullscreen : SettingsToggle
{
    bool _shown;

    protected override bool _isOn
    {
        get => WindowMode.fullscreen;
        set => WindowMode.fullscreen = value;
    }

    // F11 pressed with the card open flips the switch too.
    protected override void Update()
    {
        if (_shown == WindowMode.fullscreen) return;
        _shown = WindowMode.fullscreen;
        Refresh();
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
