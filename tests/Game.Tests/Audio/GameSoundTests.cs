using Engine;
using Game.Screens;
using Game.Screens.PK;
using Korvel;
using Korvel.Framework;

namespace Game.Tests.Audio;

/// <summary>
/// What the player hears on the real game scene, read off the silent backend's record of every playback: a walk
/// from home through the dress-up screen and a PK match to its result, the mix levels, and the two volumes.
/// </summary>
public sealed class GameSoundTests : IDisposable
{
    const float Dt = 0.05f;
    readonly GameTestHost _game = GameTestHost.Start();
    HeadlessHost host => _game.host;
    static HeadlessAudioBackend recorder => AudioMixer.recorder ?? throw new Xunit.Sdk.XunitException("no recorder");

    public void Dispose() => _game.Dispose();

    Home home => host.FindComponent<Home>() ?? throw new Xunit.Sdk.XunitException("no home screen");
    CostumeChoice dressUp => host.FindComponent<CostumeChoice>(true) ?? throw new Xunit.Sdk.XunitException("no dress-up screen");
    GameBGM bgm => host.FindComponent<GameBGM>(true) ?? throw new Xunit.Sdk.XunitException("no music");

    Node Find(string path) => host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no node '{path}'");

    static string Log() => string.Join("\n", recorder.records.Select(r => r.ToString()));

    void BootToHome()
    {
        GameBoot.Boot();
        Assert.True(host.StepUntil(() => host.FindComponent<Home>()?.isShown == true, 8f, Dt), "the home screen never showed");
        host.Step(0.4f, Dt);
    }

    /// <summary>The one music track playing now (a fading-out one has ended by then).</summary>
    static string? MusicNow()
    {
        var music = recorder.playing.Where(r => SoundNames.music.Contains(r.clipName)).ToArray();
        Assert.True(music.Length <= 1, "two tracks at once:\n" + Log());
        return music.SingleOrDefault()?.clipName;
    }

    /// <summary>Clip names started by <paramref name="act"/> (and the frames it is given to settle).</summary>
    string[] PlayedBy(Action act)
    {
        int before = recorder.records.Count;
        act();
        return recorder.records.Skip(before).Select(r => r.clipName).ToArray();
    }

    static float Scale(string name) => AudioConfigs.Get(name)!.volumeScale;

    [Fact]
    public void A_walk_home_dress_up_item_back_and_a_PK_match_plays_each_screen_its_music_and_each_action_its_sound()
    {
        BootToHome();
        Assert.Equal(SoundNames.MusicHome, MusicNow());

        // Into the dress-up screen: the button clicks, the home music stops and the dress-up track starts.
        var tap = PlayedBy(() => host.Tap(Find("Canvas/Screens/Home/Group/ModeButtons/BtnWardrobe")));
        Assert.Contains(SoundNames.ButtonClick, tap);
        Assert.True(host.StepUntil(() => dressUp.isShown, 4f, Dt));
        var homeTrack = recorder.Last(SoundNames.MusicHome)!;
        var dressTrack = recorder.Last(SoundNames.MusicDressUp) ?? throw new Xunit.Sdk.XunitException(Log());
        Assert.True(dressTrack.loop);
        // A cut: the old track is stopped no later than the new one starts, and the new one starts at its volume.
        Assert.Equal(Scale(SoundNames.MusicDressUp), dressTrack.startVolume, 3);
        Assert.Equal(AudioEndReason.Stopped, homeTrack.endReason);
        Assert.True(homeTrack.endTime!.Value <= dressTrack.startTime,
            $"home stopped {homeTrack.endTime - dressTrack.startTime:0.00} s after the dress-up track began");
        host.Step(1f, Dt);
        Assert.Equal(SoundNames.MusicDressUp, MusicNow());
        Assert.Equal(Scale(SoundNames.MusicDressUp), dressTrack.volume, 3);

        // An item on the grid answers with the item sound, not the button click.
        var grid = dressUp.GetComponent<CostumeChoiceItemManager>()!;
        var cell = grid._items.First(i => i.node.activeInHierarchy && i.costume!.isUnlocked && !i.isSelected);
        var select = PlayedBy(() => { host.Tap(cell.node); host.Frame(Dt); });
        Assert.Equal([SoundNames.ItemSelect], select);
        Assert.True(cell.isSelected);

        // Back asks first: the confirm popup opens and closes with its own sounds, then home and its music again.
        var back = PlayedBy(() => { host.Tap(Find("Canvas/Screens/DressUp/Group/TopBar/BtnHome")); host.Step(0.5f, Dt); });
        Assert.Equal([SoundNames.ButtonClick, SoundNames.PopupOpen], back);
        var yes = PlayedBy(() => { host.Tap(UIPopupBehaviour.top!.node.FindDeep("BtnYes")!); host.Frame(Dt); });
        Assert.Contains(SoundNames.ButtonClick, yes);
        Assert.Contains(SoundNames.PopupClose, yes);
        Assert.True(host.StepUntil(() => home.isShown, 5f, Dt));
        host.Step(1f, Dt);
        Assert.Equal(SoundNames.MusicHome, MusicNow());

        // A PK match: the battle music, the point count while the bars fill, a win (the first match always is),
        // and no music on the result screen.
        int before = recorder.records.Count;
        PKScreens.StartMatch(HomeCharacter.BaseOutfit());
        var battle = host.FindComponent<PKBattleScreen>(true)!;
        var result = host.FindComponent<PKResultScreen>(true)!;
        Assert.True(host.StepUntil(() => battle.isShown, 6f, Dt), "the battle never showed");
        host.Step(1f, Dt);
        Assert.Equal(SoundNames.MusicPk, MusicNow());
        Assert.True(host.StepUntil(() => result.isShown, 20f, Dt), "the result screen never showed");
        host.Step(1f, Dt);
        Assert.Null(MusicNow());
        var match = recorder.records.Skip(before).Select(r => r.clipName).ToList();
        Assert.Contains(SoundNames.Whoosh, match);
        Assert.True(match.Count(n => n == SoundNames.PointTick) >= 2, Log());
        Assert.Single(match, SoundNames.WinJingle);
        Assert.DoesNotContain(SoundNames.LoseJingle, match);

        // No thanks: one coin sound for every icon that lands on the counter.
        before = recorder.records.Count;
        host.Tap(result._btnCancel!);
        var spread = host.StepUntil(() => result._coinBar!.GetComponent<ResourceBarSpread>()!.lastSpread != null, 1f, Dt)
            ? result._coinBar!.GetComponent<ResourceBarSpread>()!.lastSpread! : throw new Xunit.Sdk.XunitException("no coins flew");
        Assert.True(host.StepUntil(() => spread.landedCount == spread.icons.Count, 4f, Dt));
        host.Frame(Dt);
        Assert.True(spread.landedCount >= 2);
        Assert.Equal(spread.landedCount, recorder.records.Skip(before).Count(r => r.clipName == SoundNames.CoinFly));

        // A first win climbs past a milestone: the ranking popup opens and its gift box pops open.
        Assert.True(host.StepUntil(() => result.ranking != null, 3f, Dt));
        var ranking = result.ranking!.GetComponent<Ranking>()!;
        Assert.True(host.StepUntil(() => ranking.gift != null, 6f, Dt), "no gift");
        host.Step(1.5f, Dt);
        var after = recorder.records.Skip(before).Select(r => r.clipName).ToList();
        Assert.True(after.Count(n => n == SoundNames.PopupOpen) >= 2, string.Join(", ", after)); // ranking and gift
        Assert.Single(after, SoundNames.GiftOpen);
        Assert.Null(MusicNow());

        // Each track once, in screen order.
        Assert.Equal([SoundNames.MusicHome, SoundNames.MusicDressUp, SoundNames.MusicHome, SoundNames.MusicPk],
            recorder.records.Where(r => SoundNames.music.Contains(r.clipName)).Select(r => r.clipName));
    }

    /// <summary>Buttons under <paramref name="root"/> that make no sound when pressed.</summary>
    static IEnumerable<string> SilentButtons(Node root)
    {
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true))
        {
            var n = button.node;
            // The grid cells answer with the item sound (the walk hears it); the characters with their own voices.
            if (n.GetComponent<CostumeChoiceItem>() != null || n.GetComponent<CostumeChoiceItemNone>() != null) continue;
            if (n.GetComponentInChildren<CharacterSFX>(true) != null) continue;
            if (n.GetComponent<UIButtonSfx>() == null) yield return n.path;
        }
    }

    /// <summary>The templates a component keeps in its fields (popups, cells, effects).</summary>
    static IEnumerable<Template> TemplatesOf(Node root)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var f in c.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                if (f.FieldType == typeof(Template) && f.GetValue(c) is Template t) yield return t;
    }

    [Fact]
    public void Every_button_of_the_screens_and_their_popups_clicks()
    {
        BootToHome();
        var silent = new List<string>();
        foreach (var root in Engine.Scenes.AllRoots()) silent.AddRange(SilentButtons(root));

        // Every popup and cell the screens can make, and the ones those make in turn, built off-screen.
        var seen = new HashSet<Template>();
        var pending = new Queue<Template>(Engine.Scenes.AllRoots().SelectMany(TemplatesOf).Append(UITemplates.confirm).Append(ReceivePopup.template));
        while (pending.TryDequeue(out var template))
        {
            if (!seen.Add(template)) continue;
            var copy = template.Instantiate();
            if (copy == null) continue;
            silent.AddRange(SilentButtons(copy).Select(p => template.name + ": " + p));
            foreach (var inner in TemplatesOf(copy)) pending.Enqueue(inner);
            Node.DestroyImmediate(copy);
        }
        Assert.True(seen.Count > 5, $"only {seen.Count} templates found");
        Assert.True(silent.Count == 0, "buttons without a click:\n" + string.Join("\n", silent));
    }

    [Fact]
    public void The_mix_puts_effects_near_minus_12_dBFS_and_the_music_below_them()
    {
        GameTuning.Ensure();
        Assert.NotEmpty(FactoryAudio.sounds);
        foreach (var name in SoundNames.effects.Append(AudioConfigs.UI_BUTTON))
        {
            var config = AudioConfigs.Get(name)!;
            Assert.Equal(AudioType.Sound, config.type);
            float peak = AudioConfigs.ToDb(AudioConfigs.Peak(config.clip!) * config.volumeScale);
            Assert.True(peak is >= -19f and <= -9f, $"{name} peaks at {peak:0.0} dBFS");
        }
        float loudestMusic = float.NegativeInfinity;
        foreach (var name in SoundNames.music)
        {
            var config = AudioConfigs.Get(name)!;
            Assert.Equal(AudioType.Music, config.type);
            float peak = AudioConfigs.ToDb(AudioConfigs.Peak(config.clip!) * config.volumeScale);
            Assert.InRange(peak, -26f, -16f);
            loudestMusic = MathF.Max(loudestMusic, peak);
        }
        // Loudness, heard as the loudest 50 ms: the effects keep together, and every track sits under most of them.
        var effects = SoundNames.effects.ToDictionary(n => n, n => Loudest50Ms(AudioConfigs.Get(n)!));
        Assert.All(effects, kv => Assert.True(kv.Value is >= -29f and <= -18f, $"{kv.Key} is {kv.Value:0.0} dBFS loud"));
        float median = effects.Values.Order().ElementAt(effects.Count / 2);
        Assert.All(SoundNames.music, n => Assert.True(Loudest50Ms(AudioConfigs.Get(n)!) < median - 2f, $"{n} is as loud as the effects"));
        // The button click, heard over every track, stands above the music.
        var click = AudioConfigs.Get(AudioConfigs.UI_BUTTON)!;
        Assert.True(AudioConfigs.ToDb(AudioConfigs.Peak(click.clip!) * click.volumeScale) > loudestMusic + 3f);
        // Every entry of the mix names a built-in clip.
        Assert.All(FactoryAudio.sounds, s => Assert.True(SoundBank.Contains(s.clip), $"{s.name}: no clip {s.clip}"));
    }

    /// <summary>The level of the loudest 50 ms of a configuration as it plays (RMS, dBFS).</summary>
    static float Loudest50Ms(AudioConfig config)
    {
        var d = config.clip!.data;
        int window = config.clip.frequency / 20 * config.clip.channels;
        double sum = 0, best = 0;
        for (int i = 0; i < d.Length; i++)
        {
            sum += d[i] * d[i];
            if (i >= window) sum -= d[i - window] * d[i - window];
            best = Math.Max(best, sum);
        }
        return AudioConfigs.ToDb((float)Math.Sqrt(best / window) * config.volumeScale);
    }

    [Theory]
    // sound volume, music volume
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.25f, 0.4f)]
    public void The_volume_settings_scale_sounds_and_music_and_music_at_0_mutes_only_the_music(float sound, float music)
    {
        BootToHome();
        // As the settings screen does: the stored settings drive the audio layer's volumes.
        DataSettings.soundVolume.value = sound;
        DataSettings.musicVolume.value = music;
        Assert.Equal((sound, music), (AudioManager.volumeSound.value, AudioManager.volumeMusic.value));
        host.Step(0.1f, Dt);
        var track = recorder.Last(SoundNames.MusicHome)!;
        Assert.True(track.isPlaying);
        Assert.Equal(Scale(SoundNames.MusicHome) * music, track.volume, 3);

        host.Tap(Find("Canvas/Screens/Home/Group/TopBar/BtnSettings"));
        host.Frame(Dt);
        var click = recorder.Last(SoundNames.ButtonClick)!;
        Assert.Equal(Scale(AudioConfigs.UI_BUTTON) * sound, click.startVolume, 3);
        Assert.True(click.startVolume > 0f, "sounds stay on whatever the music does");
        // The settings popup opens with its own sound.
        var opened = recorder.Last(SoundNames.PopupOpen) ?? throw new Xunit.Sdk.XunitException(Log());
        Assert.Equal(Scale(SoundNames.PopupOpen) * sound, opened.startVolume, 3);

        // A track that starts while the music is at 0 stays silent.
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
        host.Step(0.2f, Dt);
        var next = recorder.Last(SoundNames.MusicDressUp)!;
        Assert.True(next.isPlaying);
        Assert.Equal(Scale(SoundNames.MusicDressUp) * music, next.volume, 3);
    }
}
