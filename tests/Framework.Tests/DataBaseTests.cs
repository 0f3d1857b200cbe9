/*
 * Checks that static records survive from one engine run to the next as JSON text in the
 * preference store. The constructor starts a headless run over a private temporary folder, each
 * test calls Init before it touches INSTANCE, and Dispose ends the run before it deletes that
 * folder. Log capture is global, so it is switched on and emptied around each test.
 */
using Engine;
using KorvelCommon;

namespace Framework.Tests;

[Data("record_profile")]
public sealed class ProfileData : DataBase<ProfileData>
{
    public string name = "Player";
    public int level = 1;
    public List<string> badges = new();
    public bool initialised;

    protected override void InitData() => initialised = true;
}

public sealed class UnnamedData : DataBase<UnnamedData>
{
    public int value;
}

/// <summary>The older record form kept as JSON text in the preference store.</summary>
public sealed class DataBaseTests : IDisposable
{
    /// <summary>
    /// Twelve random hex digits keep test instances from sharing a folder, and so from seeing each
    /// other's stored preferences.
    /// </summary>
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "vr-database-" + Guid.NewGuid().ToString("N")[..12]);
    private HeadlessHost _host;

    public DataBaseTests()
    {
        Log.capture = true;
        Log.ClearCaptured();
        _host = HeadlessHost.Start(dataPath: _dataPath);
    }

    public void Dispose()
    {
        _host.Dispose();
        Log.capture = false;
        Log.ClearCaptured();
        try
        {
            Directory.Delete(_dataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ARecordIsSavedUnderItsKeyAndLoadedInTheNextRun()
    {
        ProfileData.Init();
        Assert.True(ProfileData.INSTANCE!.initialised);
        ProfileData.INSTANCE.name = "Mina";
        ProfileData.INSTANCE.badges.Add("first_win");
        ProfileData.Save();
        Assert.Contains("Mina", Prefs.GetString("record_profile"));

        _host.Dispose();
        _host = HeadlessHost.Start(dataPath: _dataPath);
        // A null INSTANCE shows that the restart dropped the static record, so the values checked
        // below must come from the stored text.
        Assert.Null(ProfileData.INSTANCE);
        ProfileData.Init();

        ProfileData loaded = ProfileData.INSTANCE!;
        // Only the name was changed before saving; level comes back as its initial 1.
        Assert.Equal(("Mina", 1), (loaded.name, loaded.level));
        Assert.Equal(new[] { "first_win" }, loaded.badges);
        Assert.True(loaded.initialised);
        Assert.Equal("record_profile", loaded.pref);
    }

    [Fact]
    public void ADamagedStoredTextGivesDefaults()
    {
        // The array is never closed, so the text cannot be parsed; Init must still produce a
        // record and run InitData on it.
        Prefs.SetString("record_profile", "{\"name\": [unterminated");
        ProfileData.Init();
        Assert.Equal("Player", ProfileData.INSTANCE!.name);
        Assert.True(ProfileData.INSTANCE.initialised);
    }

    [Fact]
    public void ARecordWithoutItsAttributeIsLoggedAndNeverStored()
    {
        UnnamedData.Init();
        UnnamedData.INSTANCE!.value = 5;
        UnnamedData.Save();

        Assert.True(Log.Contains("Cannot find atrtribute: UnnamedData"));
        Assert.Null(UnnamedData.INSTANCE.pref);
        Assert.False(Prefs.HasKey(""));
    }
}
