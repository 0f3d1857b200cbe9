/*
 * Exercises the pooled audio players, the background music component, the older sound switchboard
 * and a small countdown text. A test starts players through the static AudioManager.Play, moves
 * time forward with host.Step or host.Frame, then reads volumes, mute flags and the pool counts.
 * Volume settings, the event buses and GameManager's mode are static, so a test sets them before
 * the call that depends on them. The music tests post screen events and watch which config the
 * current player of GameBGM holds.
 */
using Engine;
using Korvel.Framework;
using KorvelCommon;

namespace Game.Tests.UI;

public sealed class AudioTests : UITestBase
{
    /// <summary>
    /// The array holds 1000 samples for each second and the last argument is 1000 too, so
    /// Clip(0.5f) makes 500 samples that play for half a second. The timing tests below rely on
    /// that length.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") =>
        AudioClip.Create(name, new float[(int)(seconds * 1000)], 1, 1000);

    /// <summary>
    /// Each call builds a new clip and a new config, so two configs of equal length can still be
    /// told apart by reference.
    /// </summary>
    static AudioConfig Config(float seconds, AudioType type = AudioType.Sound, float scale = 1f) =>
        new(Clip(seconds), type, scale);

    AudioManager manager => AudioManager.instance!;

    [Theory]
    // type, config scale, sound volume, music volume, expected source volume
    [InlineData(AudioType.Sound, 0.5f, 0.8f, 0.3f, 0.4f)]
    [InlineData(AudioType.Music, 0.5f, 0.8f, 0.3f, 0.15f)]
    [InlineData(AudioType.Music, 1f, 1f, 0f, 0f)]
    public void APlayerIsAsLoudAsItsScaleTimesItsGlobalVolume(AudioType type, float scale, float sound, float music, float expected)
    {
        // Both volumes are set before Play, because the expected value is the config scale times
        // the volume of the player's own type: 0.5 * 0.8 = 0.4 for a sound, 0.5 * 0.3 = 0.15 for
        // music.
        AudioManager.volumeSound.value = sound;
        AudioManager.volumeMusic.value = music;
        var player = AudioManager.Play(Config(5, type, scale), loop: true)!;
        Assert.Equal(expected, player.GetVolume(), 4);
        Assert.Equal(expected, player.audioSource.volume, 4);
        // Mute goes on only when the product reaches zero. Even then the source keeps playing, so
        // a later volume change can be heard without a restart.
        Assert.Equal(expected <= 0, player.audioSource.mute);
        Assert.True(player.audioSource.isPlaying);
    }

    [Fact]
    public void ZeroSoundVolumeMutesEverySoundAtOnceAndLeavesMusicAlone()
    {
        var a = AudioManager.Play(Config(5), true)!;
        var b = AudioManager.Play(Config(5, scale: 0.5f), true)!;
        var m = AudioManager.Play(Config(5, AudioType.Music), true)!;

        // The new value has to reach players that are already running, since nothing here calls
        // Play again.
        AudioManager.volumeSound.value = 0f;
        Assert.True(a.audioSource.mute && b.audioSource.mute);
        Assert.False(m.audioSource.mute);
        Assert.Equal(1f, m.audioSource.volume);

        // Raising the volume lifts the mute and applies each scale afresh: 1 * 0.6 = 0.6 for a and
        // 0.5 * 0.6 = 0.3 for b.
        AudioManager.volumeSound.value = 0.6f;
        Assert.False(a.audioSource.mute || b.audioSource.mute);
        Assert.Equal(0.6f, a.audioSource.volume, 4);
        Assert.Equal(0.3f, b.audioSource.volume, 4);
    }

    [Fact]
    public void AConfigWithoutAClipPlaysNothing()
    {
        // An empty config and a null one both give null, and the counts show that neither took a
        // player out of the pool.
        Assert.Null(AudioManager.Play(new AudioConfig(), false));
        Assert.Null(AudioManager.Play(null, false));
        Assert.Equal(0, manager.activeCount);
        Assert.Equal(AudioManager.INITIAL_POOL_SIZE, manager.inactiveCount);
    }

    [Fact]
    public void AOneShotGoesBackToThePoolAfterItsLengthAndNeverTwice()
    {
        var player = AudioManager.Play(Config(0.5f), false)!;
        Assert.Equal(1, manager.activeCount);
        // The clip lasts 0.5 s: at 0.45 s the player is still out, at 0.55 s it has returned by
        // itself and its node is switched off.
        host.Step(0.45f);
        Assert.False(player.inPool);
        host.Step(0.1f);
        Assert.True(player.inPool);
        Assert.False(player.node.activeSelf);

        // The player is already pooled, so both calls must change nothing. A second entry would
        // lift inactiveCount above the initial size and let the pool give one player to two
        // callers.
        player.Stop();
        AudioManager.ReturnPool(player);
        Assert.Equal(AudioManager.INITIAL_POOL_SIZE, manager.inactiveCount);
        // Handed out once more, not to two callers at once.
        var first = AudioManager.Play(Config(1), false)!;
        var second = AudioManager.Play(Config(1), false)!;
        Assert.NotSame(first, second);
    }

    [Fact]
    public void FadesRunOnRealTimeAndAFadeOutStops()
    {
        Time.timeScale = 0f; // a paused game still fades its sounds
        AudioManager.volumeSound.value = 0.8f;
        var config = Config(2f);
        var player = AudioManager.Play(config, false)!;
        // Fading in starts again from silence and climbs to scale times sound volume, 1 * 0.8,
        // within one second. Halfway, that is 0.4.
        player.PlayFadeIn(config, 1f, false);
        Assert.Equal(0f, player.audioSource.volume);
        host.Step(0.5f);
        Assert.Equal(0.4f, player.audioSource.volume, 2);
        host.Step(0.5f);
        Assert.Equal(0.8f, player.audioSource.volume, 3);
        // This makes 1.9 s of a 2 s clip, so the player must still be out: the fade is part of the
        // clip's length and is not added to it.
        host.Step(0.9f);
        Assert.False(player.inPool);
        host.Step(0.15f); // the rest of the clip after the fade
        Assert.True(player.inPool);

        var music = AudioManager.Play(Config(10, AudioType.Music), true)!;
        music.FadeOut(0.4f);
        host.Step(0.2f);
        // The music volume was not changed here, so the fade starts at 1 and stands at 0.5 after
        // half of its 0.4 s.
        Assert.Equal(0.5f, music.audioSource.volume, 2);
        host.Step(0.2f);
        Assert.True(music.inPool);
    }

    [Fact]
    public void AFadeInThatIsLongerThanTheClipLastsTheClip()
    {
        var config = Config(0.3f);
        var player = AudioManager.Play(config, false)!;
        // A fade of 5 s does not fit a clip of 0.3 s, so it is cut to the clip's length and full
        // volume is reached just as the clip ends. The player goes back to the pool on the next
        // frame.
        player.PlayFadeIn(config, 5f, false);
        host.Step(0.3f);
        Assert.Equal(1f, player.audioSource.volume, 3);
        host.Frame();
        Assert.True(player.inPool);
    }

    [Fact]
    public void StoppingWhileTheApplicationClosesDoesNothing()
    {
        var player = AudioManager.Play(Config(5), true)!;
        // Quitting marks the manager as destroyed. From then on Play answers null, and a player
        // that was still out can be stopped without a pool to return to.
        host.Quit();
        Assert.True(AudioManager.isDestroyed);
        player.Stop(); // no exception, no pool work
        Assert.Null(AudioManager.Play(Config(1), false));
    }

    // ---------- background music ----------

    sealed class Bgm
    {
        public readonly GameBGM bgm;
        /// <summary>
        /// Three separate instances, so that Assert.Same can tell which track is playing although
        /// their contents are alike.
        /// </summary>
        public readonly AudioConfig home = Config(10, AudioType.Music), choice = Config(10, AudioType.Music), pk = Config(10, AudioType.Music);

        public Bgm()
        {
            var n = new Node("BGM");
            // The node stays inactive until all three configs are assigned, so the component does
            // not start work without its tracks.
            n.SetActive(false);
            bgm = n.AddComponent<GameBGM>();
            bgm._bgmHome = home;
            bgm._bgmCostumeChoice = choice;
            bgm._bgmPK = pk;
            n.SetActive(true);
        }

        /// <summary>
        /// Null when no music player is held, which the tests use as the sign for silence.
        /// </summary>
        public AudioConfig? playing => bgm.current?.config;
    }

    [Fact]
    public void MusicFollowsTheScreensThatStart()
    {
        var b = new Bgm();
        // The event's argument decides here: false starts no music, true starts the home track in
        // a loop.
        StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
        Assert.Null(b.playing);
        StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
        Assert.Same(b.home, b.playing);
        Assert.True(b.bgm.current!.audioSource.loop);

        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
        Assert.Same(b.choice, b.playing);
        // The home music stops at once: one player is out, and it plays the new track (the pool may hand the same one out again).
        Assert.Equal(1, AudioManager.instance!.activeCount);
        Assert.Same(b.choice, b.bgm.current!.config);

        GameManager.PlayCosplay(null);
        StaticBus<EventPKBattleStart>.Post(); // not in the PK mode (a cosplay): no switch
        Assert.Same(b.choice, b.playing);
        // The mode must be set before the event is posted, because the same event was ignored a
        // moment ago in the other mode.
        GameManager.PlayPK();
        StaticBus<EventPKBattleStart>.Post();
        Assert.Same(b.pk, b.playing);

        StaticBus<EventResultStart>.Post(new EventResultStart(true));
        Assert.Null(b.playing);
        Assert.Equal(0, AudioManager.instance!.activeCount);

        // Tuned fades turn the cut into a crossfade: the old player goes back once it has faded away.
        b.bgm._fadeOutDuration = 0.6f;
        b.bgm._fadeInDuration = 0.9f;
        StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
        // Kept in a variable because bgm.current moves on to the next player as soon as the
        // following event arrives.
        var fading = b.bgm.current!;
        Assert.Equal(0f, fading.audioSource.volume);
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(true));
        Assert.Equal(2, AudioManager.instance!.activeCount);
        // 0.65 s is just past the fade-out of 0.6 s, so the old player has returned and only the
        // new track is still out.
        host.Step(0.65f);
        Assert.True(fading.inPool);
        Assert.Equal(1, AudioManager.instance!.activeCount);
    }

    [Fact]
    public void TheMusicForgetsAPlayerThatStoppedAndNowPlaysForSomeoneElse()
    {
        var b = new Bgm();
        StaticBus<EventHomeStart>.Post(new EventHomeStart(true));
        var player = b.bgm.current!;
        player.Stop(); // stopped by someone else: back in the pool
        var effect = AudioManager.Play(Config(5), false)!;
        Assert.Same(player, effect); // the pool hands the same player out again

        // GameBGM last held the player that now runs the effect. It has to notice that the player
        // is no longer its own, or switching tracks would cut off the effect.
        StaticBus<EventCostumeChoiceStart>.Post(new EventCostumeChoiceStart(false));
        Assert.False(effect.inPool);
        Assert.Same(b.choice, b.playing);

        // Destroying the music node gives back its own player only; the one still counted is the
        // effect.
        Node.Destroy(b.bgm.node);
        host.Frame();
        Assert.False(effect.inPool);
        Assert.Equal(1, AudioManager.instance!.activeCount);
    }

    // ---------- the older switchboard ----------

    [Fact]
    public void TheSwitchboardReadsAndStoresItsFlagsAndMutesMusic()
    {
        // Written before the switchboard wakes, since it reads its flags then. The other two keys
        // are not written here, and their flags come up on.
        Prefs.SetInt(SoundManager.KEY_SOUND, 0);
        var root = new Node("SoundManager");
        // The root is inactive while the children are added, so SoundManager finds all of them
        // when it is activated below.
        root.SetActive(false);
        Sound MakeSound(string name, bool music)
        {
            var n = new Node(name, root);
            var src = n.AddComponent<AudioSource>();
            src.volume = 0.7f;
            src.clip = Clip(3);
            var s = n.AddComponent<Sound>();
            s.isMusic = music;
            return s;
        }
        var click = MakeSound("Click", false);
        var theme = MakeSound("Theme", true);
        // The order matters: the second "Click" ends the registration, so "Late" after it never
        // gets into dicSound.
        MakeSound("Click", false);
        MakeSound("Late", false);
        var sm = root.AddComponent<SoundManager>();
        // Capture spans only the activation, which is when the repeated name is logged.
        Log.capture = true;
        root.SetActive(true);
        Log.capture = false;

        Assert.False(SoundManager.onSound);
        Assert.True(SoundManager.onMusic && SoundManager.onVibration);
        Assert.Equal(new[] { "Click", "Theme" }, sm.dicSound.Keys); // a repeated name stops the registration
        Assert.Single(sm.listMusic);
        Assert.True(Log.Contains("Sound exist: Click", LogLevel.Error));

        sm.Play("Click");
        Assert.False(click.audioSound!.isPlaying);
        sm.OnSound(true);
        sm.Play("Click");
        Assert.True(click.audioSound.isPlaying);
        Assert.Equal(1, Prefs.GetInt(SoundManager.KEY_SOUND));

        // Music is silenced through its volume, and switching it on again brings back the source's
        // own 0.7 rather than 1.
        sm.OnMusic(false);
        Assert.Equal(0f, theme.audioSound!.volume);
        sm.OnMusic(true);
        Assert.Equal(0.7f, theme.audioSound.volume);

        sm.VibrateMedium();
        sm.OnVibration(false);
        // Vibration is off by now, so this call leaves no pulse and the list holds just the medium
        // one from before.
        sm.Vibrate();
        Assert.Equal(new[] { Vibration.Pulse.Medium }, Vibration.pulses);
    }

    [Fact]
    public void TheCountdownTextStopsAtItsEnd()
    {
        var n = new Node("Count", canvas.node);
        var label = n.AddComponent<Label>();
        var count = n.AddComponent<TextCountDown>();
        count.textTarget = label;
        int finished = 0;
        // Counts from 3 down to 1, so it runs for 2 s. After 1.5 s the remaining 1.5 shows as "1",
        // not rounded up; after 2.5 s the callback has run once and time rests exactly on the end
        // value.
        count.StartCountDown(3f, 1f, () => finished++);
        Assert.Equal("3", label.text);
        host.Step(1.5f);
        Assert.Equal("1", label.text);
        Assert.Equal(0, finished);
        host.Step(1f);
        Assert.Equal(1, finished);
        Assert.False(count.running);
        Assert.Equal(1f, count.time);
    }
}
