/*
 * Keeps both volumes and the vibration switch as observable values shared through the record's
 * instance. Init fills only those still null, full volume and vibration on, so existing choices
 * survive.
 */
using Korvel.Framework;

namespace Game;

public sealed class DataSettings : KDataBlock<DataSettings>
{
    private KValue<float> _soundVolume = null!;
    private KValue<float> _musicVolume = null!;
    private KValue<bool> _vibration = null!;

    protected override void Init()
    {
        base.Init();
        _soundVolume ??= new KValue<float>(1f);
        _musicVolume ??= new KValue<float>(1f);
        _vibration ??= new KValue<bool>(true);
    }

    public static KValue<float> soundVolume => instance._soundVolume;
    public static KValue<float> musicVolume => instance._musicVolume;
    public static KValue<bool> vibration => instance._vibration;
}
