/*
 * Covers how RemoteCatalogues reads its settings text and builds the catalogues from it. The first
 * test runs LoadSettings over good, partial and broken texts on a bare headless host. The second
 * hands settings straight to Build inside a service run, looks at the versions DataCostume and
 * DataCosplay claim, then raises the remote versions and checks that no request goes out.
 */
using Engine;
using Game.Tests.Services;
using Korvel;

namespace Game.Tests.Boot;

/// <summary>How the game scene's catalogues take their built-in values from the content.</summary>
public sealed class RemoteCataloguesTests
{
    const string TestPath = "test/catalogues";

    /// <summary>
    /// Each row is the settings text, then the expected costume and cosplay versions. An entry that
    /// is absent or unreadable, such as the version "three", comes out as -1; a null text means
    /// nothing is provided at the path.
    /// </summary>
    public static TheoryData<string?, int, int> SettingsFiles => new()
    {
        { null, -1, -1 },
        { "{ \"costumePrice\": { \"version\": 3, \"rows\": \"costume/prices\" } }", 3, -1 },
        { "{ \"costumePrice\": { \"version\": 3 }, \"cosplay\": { \"version\": 2, \"url\": \" http://x/c.csv \" } }", 3, 2 },
        { "{ \"costumePrice\": { \"version\": \"three\" } }", -1, -1 },
        { "not json", -1, -1 },
    };

    [Theory]
    [MemberData(nameof(SettingsFiles))]
    public void A_missing_or_broken_settings_file_gives_catalogues_that_apply_nothing(string? text, int costumeVersion, int cosplayVersion)
    {
        using var host = HeadlessHost.Start();
        if (text != null) Resources.Provide(TestPath, new TextAsset("catalogues", text));
        var settings = RemoteCatalogues.LoadSettings(TestPath);
        Assert.Equal((costumeVersion, cosplayVersion), (settings.costumePrice.version, settings.cosplay.version));
        // This row's address has a space on both sides, so equality also proves that it is
        // trimmed.
        if (cosplayVersion == 2) Assert.Equal("http://x/c.csv", settings.cosplay.url);
    }

    [Fact]
    public void A_built_in_version_without_rows_is_not_claimed_and_a_newer_version_without_an_address_fetches_nothing()
    {
        using var run = new ServiceRun();
        ServicesStartup.Wire();
        // Version 2 is claimed because its rows load; version 4 names rows that do not exist, so
        // DataCosplay stays at -1.
        var settings = new RemoteCatalogues.Settings(
            new RemoteCatalogues.Entry(2, "", "costume/prices"),
            new RemoteCatalogues.Entry(4, "", "no/such_rows"));
        var root = RemoteCatalogues.Build(null, settings);
        run.host.Frame(0);
        Assert.Equal(2, DataCostume.versionLocal.value);
        Assert.Equal(-1, DataCosplay.versionLocal.value);
        Assert.False(DataCosplay.Has(CostumeCharacterType.MoonlightWitch));

        // Remote configuration names newer catalogues but no address, and the content gives none either.
        run.UseServer(log: false);
        run.server.config["costumePriceConfigVersion"] = "5";
        run.server.config["cosplayConfigVersion"] = "5";
        RemoteConfigManager.Init();
        run.Step(12);
        Assert.Equal(0, run.server.RequestCount("/csv/"));
        Assert.Equal(0, ServiceTimers.activeCount);
        Assert.All(root.GetComponentsInChildren<RemoteCSV>(), c => Assert.Equal(0, c.reloadAttempCount));
        Assert.Equal(2, DataCostume.versionLocal.value);
    }
}
