using Engine;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Boot;

/// <summary>The game as it ships, started the way the window starts it, on a machine without any service address.</summary>
public sealed class BootTests : IDisposable
{
    readonly GameTestHost _game = GameTestHost.Start();
    readonly string _version = Application.version;
    HeadlessHost host => _game.host;

    // The analytics log reads the application's version; under the test runner that is the runner's own.
    public BootTests() => Application.version = "1.0";

    public void Dispose()
    {
        Application.version = _version;
        _game.Dispose();
    }

    static string ContentFile(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    /// <summary>The shipped price rows, read by the file's own rule: groups of item, amount, rewarded flag, one spare cell.</summary>
    static List<(string skin, CostumePrice price)> ShippedPrices()
    {
        var rows = new List<(string, CostumePrice)>();
        foreach (string line in File.ReadAllLines(ContentFile("costume", "prices.csv")))
        {
            string[] cells = line.Split(',');
            for (int i = 0; i + 2 < cells.Length; i += 4)
            {
                if (cells[i].Length == 0) continue;
                int amount = int.Parse(cells[i + 1]);
                var price = bool.Parse(cells[i + 2]) ? CostumePrice.reward
                    : amount >= 1 ? new CostumePrice(CostumePrice.Type.Gem, amount)
                    : new CostumePrice(CostumePrice.Type.Free, 0);
                rows.Add((cells[i], price));
            }
        }
        return rows;
    }

    Home BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        return host.FindComponent<Home>()!;
    }

    [Fact]
    public void Boot_reaches_home_offline_with_the_services_running_and_the_shipped_catalogues_in_the_records()
    {
        GameBoot.Boot();
        // The hooks ran inside the boot, in a run the splash opened: every service started.
        Assert.True(SplashScene.isInitialized);
        Assert.True(KorvelSdk.isInitialized);
        Assert.NotNull(KorvelAdsSdk.s_adsManager);
        Assert.NotNull(KorvelAppOpenManager.INSTANCE);
        Assert.Equal("", KorvelServiceSettings.CONFIG.remoteConfigUrl);
        Assert.Equal("", KorvelServiceSettings.CONFIG.logBaseUrl);

        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f), "the home screen never showed");
        Assert.Equal(0, ServiceHttp.pending);
        // No address: the built-in configuration serves, and the remote catalogues have nothing newer.
        Assert.True(RemoteConfigManager.hasLoaded);
        Assert.Equal(0, RemoteConfig.CONFIG.costumePriceConfigVersion);

        var settings = RemoteCatalogues.LoadSettings();
        Assert.True(settings.costumePrice.version >= 0);
        Assert.Equal(settings.costumePrice.version, DataCostume.versionLocal.value);
        Assert.Equal(settings.cosplay.version, DataCosplay.versionLocal.value);

        var shipped = ShippedPrices();
        Assert.NotEmpty(shipped);
        foreach (var (skin, price) in shipped)
        {
            Assert.True(CostumeManager.GetCostume(skin) != null, $"the price row '{skin}' names no catalogue item");
            Assert.Equal(price, DataCostume.Get(skin).price);
        }
        // The wardrobe has coin and advertisement prices, and those items start locked.
        var coin = CostumeManager.GetCostume("hair_twintails_mint")!;
        Assert.Equal(new CostumePrice(CostumePrice.Type.Gem, 240), coin.price);
        Assert.False(coin.isUnlocked);
        var ad = CostumeManager.GetCostume("hair_long_lavender")!;
        Assert.Equal(CostumePrice.reward, ad.price);
        Assert.False(ad.isUnlocked);
        Assert.True(CostumeManager.GetCostume("hair_bob_rose")!.isUnlocked);

        // The cosplay list: the first row comes first, and every cosplay set has a place.
        Assert.Equal(0, DataCosplay.Get(CostumeCharacterType.MoonlightWitch).index);
        Assert.Equal(CosplayPrice.Type.Free, DataCosplay.Get(CostumeCharacterType.MoonlightWitch).price.type);
        foreach (CostumeCharacterType type in Enum.GetValues<CostumeCharacterType>().Where(t => (int)t >= 2))
            Assert.True(DataCosplay.Get(type).index < 99, $"{type} has no place in the shipped cosplay list");

        host.Step(2f);
        Assert.DoesNotContain(Log.captured, e => e.level == LogLevel.Error);
    }

    [Fact]
    public void The_shipped_catalogues_are_written_once_so_a_returning_player_keeps_what_was_bought()
    {
        BootToHome();
        var coin = CostumeManager.GetCostume("hair_twintails_mint")!;
        coin.Unlock();
        // As a newer remote catalogue of the same version line would have left it.
        DataCostume.Get("eyes_sparkle_sky").price = CostumePrice.free;
        _game.Restart();

        BootToHome();
        Assert.True(CostumeManager.GetCostume("hair_twintails_mint")!.isUnlocked);
        Assert.Equal(CostumePrice.free, DataCostume.Get("eyes_sparkle_sky").price);
        Assert.Equal(RemoteCatalogues.LoadSettings().costumePrice.version, DataCostume.versionLocal.value);
    }

    [Fact]
    public void Home_shows_the_banner_and_an_app_open_advertisement_when_the_window_comes_back()
    {
        BootToHome();
        var network = (SimulatedMediationNetwork)((AdsMediation)KorvelAdsSdk.s_adsManager!).sdk;
        // Headless, the simulated network's viewer is the scripted one.
        var viewer = (ScriptedAdPresenter)network.presenter;
        Assert.True(host.StepUntil(() => viewer.isBannerVisible, 5f), "no banner on home");
        Assert.True(host.StepUntil(() => network.IsReady(AdFormat.AppOpen, KorvelConfig.CONFIG.adsAppOpen), 10f), "no app-open advertisement loaded");
        Assert.Equal(0, viewer.shownCount); // none at the first start of a run unless configured

        host.Pause(true);
        host.Frame();
        Assert.False(viewer.isShowing);
        host.Pause(false);
        host.Frame();
        Assert.True(viewer.isShowing);
        Assert.Equal(AdFormat.AppOpen, viewer.lastRequest?.format);
    }

    [Fact]
    public void Notices_and_quest_texts_follow_the_chosen_language()
    {
        BootToHome();
        foreach (string language in new[] { "en", "ko", "ja", "vi" })
        {
            Assert.True(Localization.SetLanguage(language));
            Assert.Equal(Localization.GetString(language, "Messages", "no_ads_available"), AdsHelper.noAdsNotice());
            Assert.Equal(Localization.GetString(language, "Messages", "not_enough_coin"), CostumeChoiceUnlock.notEnoughCoinNotice());
            Assert.Equal(language, QuestTexts.language);
            Assert.Equal(QuestTexts.Get("quest.1001", language), FactoryQuest.GetConfig(1001)!.description);
        }

        // A notice pushed by the advertising layer shows on the notice widget.
        AdsHelper.pushNotification!(AdsHelper.noAdsNotice());
        Assert.Equal(Localization.GetString("vi", "Messages", "no_ads_available"), UINotificationText.current?._txtMain?.text);
    }
}
