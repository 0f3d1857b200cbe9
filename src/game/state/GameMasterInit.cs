using Engine;

namespace Game;

/// <summary>Start-up wiring of the display and of the settings records into the audio, haptics and advertising layers.</summary>
public static class GameMasterInit
{
    public const int MaxFrameRate = 60;

    /// <summary>Start-up hook. The subscriptions it makes last for the whole run.</summary>
    public static void RuntimeInit()
    {
        Application.targetFrameRate = FrameRateFor(Screen.refreshRate);
        Screen.vSyncCount = 0;
        InitSettings();
        InitRemoveAds();
    }

    /// <summary>
    /// The display's rate capped at 60. Desktops that cannot tell their rate report 0; that must not become a
    /// target of 0 (which the hosts read as "as fast as the display"), so it gives 60.
    /// </summary>
    public static int FrameRateFor(int refreshRate) => refreshRate <= 0 ? MaxFrameRate : Math.Min(refreshRate, MaxFrameRate);

    public static void InitSettings()
    {
        GameLayers.volumeMusic.value = DataSettings.musicVolume.value;
        GameLayers.volumeSound.value = DataSettings.soundVolume.value;
        Vibration.enabled = DataSettings.vibration.value;
        // Static handlers: subscribing again after an earlier call replaces rather than doubles them.
        DataSettings.musicVolume.eventValueChanged -= OnMusicVolume;
        DataSettings.musicVolume.eventValueChanged += OnMusicVolume;
        DataSettings.soundVolume.eventValueChanged -= OnSoundVolume;
        DataSettings.soundVolume.eventValueChanged += OnSoundVolume;
        DataSettings.vibration.eventValueChanged -= OnVibration;
        DataSettings.vibration.eventValueChanged += OnVibration;
    }

    public static void InitRemoveAds()
    {
        OnAdInterSkip(DataMaster.adInterSkip.value);
        DataMaster.adInterSkip.eventValueChanged -= OnAdInterSkip;
        DataMaster.adInterSkip.eventValueChanged += OnAdInterSkip;
    }

    private static void OnMusicVolume(float value) => GameLayers.volumeMusic.value = value;

    private static void OnSoundVolume(float value) => GameLayers.volumeSound.value = value;

    private static void OnVibration(bool value) => Vibration.enabled = value;

    // The advertising layer hears it at once, whether or not the services have been wired yet.
    private static void OnAdInterSkip(bool value)
    {
        GameLayers.isRemoveAds.value = value;
        Korvel.KorvelAdsSdk.SetRemoveAds(value);
    }
}
