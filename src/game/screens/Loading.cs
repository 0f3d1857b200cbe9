using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Screens;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The loading screen that covers work inside the game scene: display characters in shuffled outfits over a bar
/// that fills in <see cref="_duration"/> seconds but never ahead of the real work (<see cref="LoadingWork"/>); once
/// both are through, the event's continuation runs and the screen fades. <see cref="Build"/> makes it with its parts.
/// </summary>
public sealed class Loading : MonoCached
{
    /// <summary>The bar's least time; the work it waits for may make it longer.</summary>
    public float _duration = 2f;
    readonly List<Character> _characters = new();
    readonly List<CostumeCharacter> _outfits = new();
    Tween? _tween;
    float _timeFill;
    Action? _done;

    /// <summary>What shows while loading: the whole screen, faded in and out.</summary>
    public UIGroup group { get; private set; } = null!;
    /// <summary>The bar's fill.</summary>
    public Image progress { get; private set; } = null!;
    public Image logo { get; private set; } = null!;
    public Label title { get; private set; } = null!;
    /// <summary>The bar with its frame.</summary>
    public Node track { get; private set; } = null!;
    /// <summary>The "Loading..." line under the bar.</summary>
    public Label caption { get; private set; } = null!;
    /// <summary>The display characters, dressed in the outfits in turn.</summary>
    public IReadOnlyList<Character> characters => _characters;

    /// <summary>The running fill, if any.</summary>
    public Tween? tween => _tween is { } t && t.IsActive() ? t : null;

    protected override void Awake()
    {
        StaticBus<EventLoadingStart>.Subscribe(EventLoadingStart_Handle);
        _outfits.Shuffle();
        DressInTurn(_characters, _outfits);
    }

    /// <summary>Dresses the characters in the outfits in turn, starting again from the first when there are fewer outfits.</summary>
    public static void DressInTurn(IReadOnlyList<Character> characters, IReadOnlyList<CostumeCharacter> outfits)
    {
        if (outfits.Count == 0) return;
        for (int i = 0; i < characters.Count; i++) characters[i].skin.EquipCostumeCharacter(outfits[i % outfits.Count], true);
    }

    protected override void OnDestroy()
    {
        StaticBus<EventLoadingStart>.Unsubscribe(EventLoadingStart_Handle);
        _tween?.Kill();
    }

    void EventLoadingStart_Handle(EventLoadingStart e)
    {
        group.Show();
        _tween?.Kill();
        _tween = null;
        _done = null;
        _timeFill = 0f;
        progress.fillAmount = 0f;
        var onComplete = e?.onLoadingComplete;
        void Done()
        {
            _tween = null;
            _done = null;
            onComplete?.Invoke();
            group.Hide(false);
        }
        if (_duration <= 0)
        {
            progress.fillAmount = 1f;
            Done();
            return;
        }
        _done = Done;
        // Game time, whose frames are capped: a long first frame (pictures painted) must not skip the bar.
        _tween = Tweens.To(() => _timeFill, v => _timeFill = v, 1f, _duration)
            .SetStartValue(0f).SetEase(Ease.OutSine).KillWith(this);
    }

    // After the tweens of the frame, so the bar shows this frame's time and work.
    protected override void LateUpdate()
    {
        if (_done == null) return;
        float work = LoadingWork.progress;
        progress.fillAmount = Math.Min(_timeFill, work);
        if (_timeFill >= 1f && work >= 1f) _done();
    }

    /// <summary>Runs the bar's time to its end (the tour uses it to move on); the work still has to finish.</summary>
    public void Complete() => _tween?.Complete();

    // ---------- building ----------

    /// <summary>The display characters: only dressed, they take no taps and make no sound.</summary>
    static CharacterOptions DisplayCharacterOptions => new()
    {
        withBackground = false, withFilter = false, tapToPose = false, withSounds = false, equipCostumeBaseAtStart = false,
    };

    /// <summary>The looks the loading screen shows: the base outfit and two styled ones.</summary>
    static readonly string[][] Looks =
    {
        new[] { "hair_twintails_mint", "eyes_sparkle_sky", "cheekbone_blush_soft", "mouth_cat_grin", "shirt_sailor_navy", "skirt_pleated_pink", "shoes_maryjane_red" },
        new[] { "hair_bob_rose", "eyes_round_plum", "cheekbone_blush_soft", "mouth_smile", "shirt_sailor_navy", "skirt_aline_mint", "shoes_sneaker_mint" },
    };

    static List<CostumeCharacter> DisplayOutfits()
    {
        var list = new List<CostumeCharacter>();
        if (CostumeManager.GetCharacter(CostumeCharacterType.Default) is { costumes.Count: > 0 } baseLook) list.Add(baseLook);
        foreach (var look in Looks)
        {
            var items = look.Select(CostumeManager.GetCostume).OfType<Costume>().ToList();
            if (items.Count > 0) list.Add(new CostumeCharacter(CostumeCharacterType.Default, items));
        }
        return list;
    }

    /// <summary>
    /// Builds the loading screen under <paramref name="parent"/>: logo, title, two display characters and the bar,
    /// in the tall column or, wide, the text and bar beside the characters. It wakes with its parent.
    /// </summary>
    public static Loading Build(Node parent)
    {
        var loadingNode = UITemplates.StretchRect("Loading", parent);
        // Asleep until every part is in place, so it wakes (now or with its parent) with all of them.
        loadingNode.SetActive(false);
        var groupNode = UITemplates.StretchRect("Group", loadingNode);
        var group = groupNode.AddComponent<UIGroup>();
        // The loading screen takes every tap while it shows, so nothing behind it reacts.
        ScreenArt.FollowArrangement(UITemplates.Img(UITemplates.StretchRect("Background", groupNode), ScreenArt.LoadingBackground(), Color.white, raycast: true),
            ScreenArt.LoadingBackground);
        UITemplates.Img(UITemplates.Rect("Glow", groupNode, new Vector2(1200, 1200), new Vector2(0, -160)).Landscape(HomeLayout.LoadingGlow),
            ScreenArt.Glow(), Color.white.WithAlpha(0.55f));
        var logo = UITemplates.Img(UITemplates.Rect("Logo", groupNode, new Vector2(300, 300), new Vector2(0, 640)).Landscape(HomeLayout.LoadingLogo),
            ScreenArt.Logo(0), Color.white);
        logo.node.AddComponent<UIFloat>().amplitude = 10;
        var title = ScreenBuilders.ShadowText(groupNode, "Title", Application.productName, 96, UISkin.plum.WithAlpha(0.35f), new Vector2(1000, 140), new Vector2(0, 430), UISkin.pinkDeep);
        title.LandscapeShadow(HomeLayout.LoadingTitle, size: new Vector2(820, 140));

        var loading = loadingNode.AddComponent<Loading>();
        int k = 0;
        foreach (var (x, flip) in new[] { (-220f, false), (220f, true) })
        {
            float wideX = HomeLayout.LoadingCharacterX[k++];
            UITemplates.Img(UITemplates.Rect("FeetShadow", groupNode, new Vector2(300, 56), new Vector2(x, -560)).Landscape(new Vector2(wideX, HomeLayout.LoadingFeetY - 8)),
                ScreenArt.Glow(), new Color(0.55f, 0.2f, 0.4f, 0.3f));
            var c = CharacterFactory.Create(groupNode, DisplayCharacterOptions, "DisplayCharacter");
            ScreenBuilders.PlaceFeet(c, new Vector2(x, -552), 0.74f, flip);
            CharacterFraming.LandscapeFeet(c, new Vector2(wideX, HomeLayout.LoadingFeetY), HomeLayout.LoadingCharacterScale);
            loading._characters.Add(c);
        }

        var track = UITemplates.Rect("ProgressTrack", groupNode, new Vector2(820, 76), new Vector2(0, -720)).Landscape(HomeLayout.LoadingTrack);
        UITemplates.Img(UITemplates.Rect("Shadow", track, new Vector2(820, 76), new Vector2(0, -6)), UISkin.Rounded(38, 0, 0), new Color(0.35f, 0.1f, 0.3f, 0.22f));
        UITemplates.Img(track, UISkin.Rounded(38, 5, 3), UISkin.panel);
        var fill = UITemplates.Img(UITemplates.Rect("Fill", track, new Vector2(792, 52), Vector2.Zero), ScreenArt.BarFill(792, 52), Color.white);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = (int)OriginHorizontal.Left;
        fill.fillAmount = 0;
        var caption = ScreenBuilders.ShadowText(groupNode, "Text", ScreenHooks.Text("Common", "loading", "Loading..."), 48, UISkin.pinkDeep, new Vector2(800, 70), new Vector2(0, -820));
        caption.LandscapeShadow(HomeLayout.LoadingText);

        loading.group = group;
        loading.progress = fill;
        loading.logo = logo;
        loading.title = title;
        loading.track = track;
        loading.caption = caption;
        loading._duration = 0.3f;
        loading._outfits.AddRange(DisplayOutfits());
        loadingNode.SetActive(true);
        return loading;
    }
}
