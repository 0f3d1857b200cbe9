using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The popup's own sounds: one as it opens, one as it starts closing. Every popup made through the popup helper
/// gets one; a template that adds its own (with other or no sounds, like the PK intro) keeps it.
/// </summary>
public sealed class UIPopupSfx : MonoCached
{
    public AudioConfig? _sfxOpen;
    public AudioConfig? _sfxClose;
    bool _defaults = true;
    UIPopupBehaviour? _popup;

    /// <summary>No sounds at all (the popup brings its own).</summary>
    public UIPopupSfx Silent()
    {
        _defaults = false;
        _sfxOpen = _sfxClose = null;
        return this;
    }

    protected override void Awake()
    {
        if (_defaults)
        {
            _sfxOpen ??= AudioConfigs.Get(SoundNames.PopupOpen);
            _sfxClose ??= AudioConfigs.Get(SoundNames.PopupClose);
        }
        _popup = GetComponent<UIPopupBehaviour>();
        _popup?.onClose.AddListener(Popup_OnClose);
        AudioManager.Play(_sfxOpen, false);
    }

    protected override void OnDestroy() => _popup?.onClose.RemoveListener(Popup_OnClose);

    void Popup_OnClose() => AudioManager.Play(_sfxClose, false);

    /// <summary>Gives a popup that has none the default sounds.</summary>
    public static void Ensure(Node popup)
    {
        if (popup.GetComponent<UIPopupSfx>() == null) popup.AddComponent<UIPopupSfx>();
    }
}
