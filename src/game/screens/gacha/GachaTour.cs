using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Screens.Gacha;

/// <summary>Screenshot-tour stops of the gacha machine: at rest, mid-roll, prizes shown, out of rolls, and its rig frames.</summary>
public static class GachaTour
{
    static void Later(float seconds, Action action) => Tweens.DelayedCall(seconds, action, unscaled: true);

    static GachaMachine? machine => Objects.FindObjectOfType<GachaMachine>();

    /// <summary>Closes the top popup until none is left and the home screen shows, then acts (at the latest after <paramref name="seconds"/>).</summary>
    static void WhenHome(float seconds, Action action)
    {
        var home = Objects.FindObjectOfType<Home>();
        if ((home?.isShown == true && UIPopupBehaviour.popupCount == 0) || seconds <= 0f)
        {
            action();
            return;
        }
        if (UIPopupBehaviour.top is { isClosable: true } top) top.ForceClose();
        Later(0.25f, () => WhenHome(seconds - 0.25f, action));
    }

    static void CloseMachine()
    {
        if (machine?._popup is { } p) { p.allowClose = true; p.ForceClose(); }
    }

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        // Back home first: whatever popups the stops before left are closed, and the game returns through loading.
        new TourStops.Stop("gacha-rest", () => Later(0.1f, () => WhenHome(6f, () =>
        {
            Korvel.KorvelAdsSdk.HideBanner();
            DataGacha.rollCount.value = 3;
            DataGacha.rollFreeTime = Time.utcNow.AddSeconds(-FactoryGacha.rollFreeDuration * 0.4);
            GachaScreens.Open();
        })), 7.5f),
        // The handle mid-turn with the capsules tumbling.
        new TourStops.Stop("gacha-rolling", () => Later(0.1f, () =>
        {
            if (machine is not { } m) return;
            m._reward = new GachaMachineReward { _configs = { new GachaMachineRewardConfig(1, GachaMachineRewardType.Coin, 300) } };
            m._reward.Init();
            m._btnRoll?.onClick.Invoke();
        }), 0.95f),
        // The capsule grown to the middle, popping open over the dimmed screen.
        new TourStops.Stop("gacha-capsule-open", () => { }, 2.45f),
        // Coins: the row in and Claim up.
        new TourStops.Stop("gacha-reward-coins", () => { }, 1.3f),
        new TourStops.Stop("gacha-reward-costume", () => Later(0.1f, () =>
        {
            if (machine is not { } m) return;
            m._btnClaim?.onClick.Invoke();
            // Items of a character with some still locked, not of the cosplay an earlier stop played.
            GameManager.cosplayCharacter = null;
            m._reward = new GachaMachineReward
            {
                _configs = { new GachaMachineRewardConfig(1, GachaMachineRewardType.Costume, 2) },
                _configsBackup = { new GachaMachineRewardConfig(1, GachaMachineRewardType.Coin, 150) },
            };
            m._reward.Init();
            m._btnRoll?.onClick.Invoke();
        }), 4.6f),
        new TourStops.Stop("gacha-no-rolls", () => Later(0.1f, () =>
        {
            if (machine is not { } m) return;
            m._btnClaim?.onClick.Invoke();
            DataGacha.rollCount.value = 0;
            m.UpdateGUI();
        }), 0.8f),
        new TourStops.Stop("gacha-info", () => Later(0.1f, () =>
        {
            if (machine is not { } m) return;
            // The shipped prize table again, after the stops above put their own in.
            m._reward = new GachaMachineReward { _configs = GachaContent.loaded.rewards.ToList(), _configsBackup = GachaContent.loaded.rewardsBackup.ToList() };
            m._reward.Init();
            m.node.FindDeep("Info")?.SetActive(true);
        }), 0.6f, CloseMachine),
        new TourStops.Stop("gacha-rig-sheet", () => Later(0.1f, () => GachaSheet.Show()), 1.0f, GachaSheet.Hide),
    };
}

/// <summary>A contact sheet of the machine and capsule rigs: key frames of every animation, one row per capsule kind.</summary>
public static class GachaSheet
{
    const int SortingOrder = 5000;
    static Canvas? s_canvas;

    static readonly (string anim, float time, string caption)[] s_machineFrames =
    {
        ("idle", 1.2f, "idle"), ("roll", 0.35f, "roll 0.35"), ("roll", 0.9f, "roll 0.9"), ("finish", 0.2f, "finish 0.2"), ("finish", 0.7f, "finish 0.7"),
    };

    static readonly (string anim, float time, string caption)[] s_ballFrames =
    {
        ("idle", 0.3f, "idle"), ("open", 0.46f, "open 0.46"), ("open", 0.62f, "open 0.62"), ("open", 0.8f, "open 0.8"), ("open", 1.3f, "open 1.3"),
    };

    public static void Show()
    {
        Hide();
        Korvel.KorvelAdsSdk.HideBanner();
        s_canvas = Canvas.Create("GachaSheet", SortingOrder);
        try { Build(s_canvas.node); }
        catch (Exception e) { Log.Exception(e, "Building the gacha sheet"); }
    }

    public static void Hide()
    {
        if (s_canvas is { } c && c.node is { } n) Node.Destroy(n);
        s_canvas = null;
    }

    /// <summary>A skeleton posed at one moment of one animation, frozen there.</summary>
    public static Engine.Skeleton.SkeletonGraphic Frame(Node parent, Engine.Skeleton.SkeletonData data, string skin, string anim, float time, System.Numerics.Vector2 position, float scale)
    {
        var n = UITemplates.Rect(data.name + "-" + anim, parent, System.Numerics.Vector2.Zero, position);
        n.localScale = new System.Numerics.Vector3(scale, scale, 1);
        var g = n.AddComponent<Engine.Skeleton.SkeletonGraphic>();
        g.textures = GachaArt.textures;
        g.initialSkin = skin;
        g.skeletonData = data;
        g.state!.SetAnimation(0, anim, false);
        g.Advance(time);
        g.freeze = true;
        return g;
    }

    /// <summary>Where the four skin rows stand in a wide window: two columns of two, a little smaller.</summary>
    static readonly System.Numerics.Vector2 WideTitle = new(0, 420);
    const float WideColumnX = 470, WideTopY = 270, WideRowPitch = 390, WideScale = 0.9f;

    static void Build(Node root)
    {
        var page = UITemplates.StretchRect("Page", root);
        UITemplates.Img(page, null, Color.FromHex("#FFF7FB"), raycast: true);
        ScreenBuilders.ShadowText(page, "Title", "Gacha machine & capsule", 64, UISkin.pink, new System.Numerics.Vector2(1000, 90), new System.Numerics.Vector2(0, 880), UISkin.pinkDeep)
            .node.parent!.Landscape(WideTitle);
        for (int row = 0; row < GachaArt.Skins.Length; row++)
        {
            string skin = GachaArt.Skins[row];
            // One node per skin, so the wide arrangement moves a row as a whole.
            var line = UITemplates.Rect("Skin" + skin, page, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0, 690 - row * 430))
                .Landscape(new System.Numerics.Vector2((row % 2 == 0 ? -1 : 1) * WideColumnX, WideTopY - row / 2 * WideRowPitch), scale: WideScale);
            var band = UITemplates.Rect("Row" + row, line, new System.Numerics.Vector2(1040, 420), new System.Numerics.Vector2(0, -110));
            UITemplates.Img(band, UISkin.Rounded(40, 4, 3), Color.Lerp(UISkin.white, row % 2 == 0 ? UISkin.sky : UISkin.pink, 0.18f));
            var label = UITemplates.Text(line, "Skin" + row, skin, 30, UISkin.plum, FontKind.Title, new System.Numerics.Vector2(300, 40), new System.Numerics.Vector2(-340, 72));
            label.alignment = TextAlignment.MiddleLeft;
            for (int i = 0; i < s_machineFrames.Length; i++)
            {
                var (anim, time, caption) = s_machineFrames[i];
                float x = -420 + i * 210;
                Frame(line, GachaArt.machine, skin, anim, time, new System.Numerics.Vector2(x, -120), 0.26f);
                UITemplates.Text(line, "Caption", caption, 22, UISkin.plum, FontKind.Regular, new System.Numerics.Vector2(200, 30), new System.Numerics.Vector2(x, -138));
            }
            for (int i = 0; i < s_ballFrames.Length; i++)
            {
                var (anim, time, caption) = s_ballFrames[i];
                float x = -420 + i * 210;
                Frame(line, GachaArt.ball, skin, anim, time, new System.Numerics.Vector2(x, -236), 0.36f);
                UITemplates.Text(line, "Caption", caption, 22, UISkin.plum, FontKind.Regular, new System.Numerics.Vector2(200, 30), new System.Numerics.Vector2(x, -300));
            }
        }
    }
}
