using Korvel;

namespace Game;

/// <summary>
/// Connects the service layer to the game: the SDK facade's start-up hook, the records the remote catalogues
/// write, the advertising quest, the no-interstitials flag and the analytics outlets of the game session.
/// </summary>
public static class ServicesStartup
{
    /// <summary>Adds the SDK facade's hook to the game's start-up hooks; call before boot.</summary>
    public static void Register() => GameStartup.Register(nameof(KorvelSdk), () =>
    {
        Wire();
        KorvelSdk.RuntimeInit();
    });

    public static void Wire()
    {
        RemoteCSVCostumeConfig.records = new DataCostumePriceRecords();
        RemoteCSVCosplayConfig.records = new DataCosplayRecords();
        AdsHelper.onRewardedSuccess = static () => QuestManager.AddProgress(QuestType.AdsReward, 1);
        AdsHelper.noAdsNotice = static () => ScreenHooks.Text("Messages", "no_ads_available", "No ads available right now");
        AdsHelper.pushNotification = UINotificationText.Push;
        KorvelAdsSdk.SetRemoveAds(GameLayers.isRemoveAds.value);
        GameLayers.isRemoveAds.eventValueChanged -= KorvelAdsSdk.SetRemoveAds;
        GameLayers.isRemoveAds.eventValueChanged += KorvelAdsSdk.SetRemoveAds;
        GameLayers.logEvent = static (name, keyValues) => KorvelSdk.LogEvent(name, keyValues);
        GameLayers.logPlay = static (state, keyValues) => KorvelSdk.LogPlay(state, keyValues);
    }
}

/// <summary>The costume price catalogue's view of <see cref="DataCostume"/>.</summary>
public sealed class DataCostumePriceRecords : ICostumePriceRecords
{
    public int versionLocal
    {
        get => DataCostume.versionLocal.value;
        set => DataCostume.versionLocal.value = value;
    }

    /// <summary>A skin of the loaded catalogue; with no catalogue loaded yet every name is taken on trust.</summary>
    public bool IsKnownSkin(string skin) => CostumeManager.costumes.Count == 0 || CostumeManager.GetCostume(skin) != null;

    public void SetPrice(string skin, RemoteCostumePrice price) =>
        DataCostume.Get(skin).price = new CostumePrice((CostumePrice.Type)(int)price.kind, price.value);

    public void Save() => DataCostume.Save();
}

/// <summary>The cosplay catalogue's view of <see cref="DataCosplay"/>.</summary>
public sealed class DataCosplayRecords : ICosplayRecords
{
    public int versionLocal
    {
        get => DataCosplay.versionLocal.value;
        set => DataCosplay.versionLocal.value = value;
    }

    /// <summary>Cosplay sets only: a defined character type other than <see cref="CostumeCharacterType.Unset"/> and <see cref="CostumeCharacterType.Default"/>.</summary>
    public bool IsKnownCharacterType(int characterType) =>
        characterType > (int)CostumeCharacterType.Default && Enum.IsDefined(typeof(CostumeCharacterType), characterType);

    public void SetPriceAndIndex(int characterType, RemoteCosplayPrice price, int index)
    {
        var data = DataCosplay.Get((CostumeCharacterType)characterType);
        data.price = new CosplayPrice((CosplayPrice.Type)(int)price.kind, price.value);
        data.index = index;
    }

    public void Save() => DataCosplay.Save();
}
