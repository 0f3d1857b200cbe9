using Korvel.Framework;

namespace Game;

/// <summary>Flags of the whole game: debug switches, the rating prompt and the PK tutorial.</summary>
public sealed class DataMaster : KDataBlock<DataMaster>
{
    private KValue<bool> _adRewardSkip = null!;
    private KValue<bool> _adInterSkip = null!;
    private KValue<bool> _uiHidden = null!;
    private bool _ratingDone;
    private KValue<bool> _tutorialPK = null!;

    protected override void Init()
    {
        base.Init();
        _adRewardSkip ??= new KValue<bool>(false);
        _adInterSkip ??= new KValue<bool>(false);
        _uiHidden ??= new KValue<bool>(false);
        // A player who already played matches before the tutorial existed has no need of it.
        _tutorialPK ??= new KValue<bool>(DataPlayer.pkMatchCount > 0);
    }

    public static KValue<bool> adRewardSkip => instance._adRewardSkip;

    /// <summary>Interstitials and banners are off; mirrored into the advertising layer.</summary>
    public static KValue<bool> adInterSkip => instance._adInterSkip;

    public static KValue<bool> uiHidden => instance._uiHidden;

    public static bool ratingDone
    {
        get => instance._ratingDone;
        set => instance._ratingDone = value;
    }

    /// <summary>The PK tutorial is finished.</summary>
    public static KValue<bool> tutorialPK => instance._tutorialPK;
}
