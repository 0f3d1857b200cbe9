using System.Numerics;
using Engine;
using Game.Effects;
using Game.Screens;
using Korvel.Framework;
using Icon = Game.Screens.ScreenArt.Icon;

namespace Game;

/// <summary>
/// The reward bursts of each resource (their flying icon, timing and sounds) and the hook-up of counters to them.
/// Roots are built inactive; whoever takes one switches it on.
/// </summary>
public static class ResourceTemplates
{
    /// <summary>Where the icons of a burst pop out, around its start (reference pixels).</summary>
    public static readonly Vector2[] SpawnLayout =
    {
        new(0, 0), new(-96, 40), new(92, 54), new(-40, -92), new(64, -78), new(-126, -34),
        new(130, -16), new(-20, 110), new(30, 20), new(-70, 86),
    };

    static readonly Dictionary<ResourceType, Template> s_spreads = new();

    /// <summary>The burst template of a resource.</summary>
    public static Template Spread(ResourceType type)
    {
        if (!s_spreads.TryGetValue(type, out var t))
            s_spreads[type] = t = new Template("Resources/Spread" + type, () => BuildSpread(type));
        return t;
    }

    /// <summary>The authored timing and look of a resource's burst.</summary>
    public static ResourceSpreadConfig Config(ResourceType type) => new()
    {
        _prefab = FlyingIcon(type),
        _vfxEnd = EffectTemplates.rewardPop,
        _sfxStart = AudioConfigs.Get(type == ResourceType.Gem ? SoundNames.Gem : SoundNames.Reward),
        _sfxEnd = AudioConfigs.Get(type == ResourceType.Point ? SoundNames.PointTick : SoundNames.CoinFly),
    };

    static readonly Dictionary<ResourceType, Template> s_icons = new();

    static Template FlyingIcon(ResourceType type)
    {
        if (!s_icons.TryGetValue(type, out var t))
            s_icons[type] = t = new Template("Resources/Icon" + type, () =>
            {
                var n = new Node("Icon" + type);
                n.SetActive(false);
                n.AddComponent<RectTransform>().sizeDelta = new Vector2(92, 92);
                UITemplates.Img(n, ScreenArt.GetIcon(IconOf(type)), Color.white);
                return n;
            });
        return t;
    }

    public static Icon IconOf(ResourceType type) => type switch
    {
        ResourceType.Gem => Icon.Gem,
        ResourceType.Point => Icon.Point,
        _ => Icon.Coin,
    };

    static Color GlowOf(ResourceType type) => type switch
    {
        ResourceType.Gem => Color.FromHex("#BDEBFF"),
        ResourceType.Point => Color.FromHex("#E4CCFF"),
        _ => Color.FromHex("#FFE9A8"),
    };

    static Node BuildSpread(ResourceType type)
    {
        var root = new Node("ResourceSpread" + type);
        root.SetActive(false);
        root.AddComponent<RectTransform>().sizeDelta = Vector2.Zero;
        var spread = root.AddComponent<ResourceSpread>();
        spread._config = Config(type);

        var spawnRoot = UITemplates.Rect("SpawnPoints", root, Vector2.Zero, Vector2.Zero);
        spread._spawnPointRoot = spawnRoot;
        spread._image = UITemplates.Img(UITemplates.Rect("Glow", spawnRoot, new Vector2(420, 420), Vector2.Zero), ScreenArt.Glow(), GlowOf(type).WithAlpha(0.75f));
        var points = new Node[SpawnLayout.Length];
        for (int i = 0; i < points.Length; i++)
            points[i] = UITemplates.Rect("Point" + i, spawnRoot, Vector2.Zero, SpawnLayout[i]);
        spread._spawnPoints = points;

        var textNode = UITemplates.Rect("Text", root, new Vector2(360, 110), Vector2.Zero);
        var group = textNode.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        spread._textGroup = group;
        var deep = type switch { ResourceType.Gem => Color.FromHex("#3347A8"), ResourceType.Point => Color.FromHex("#55309A"), _ => Color.FromHex("#B4631A") };
        spread._textCount = ScreenBuilders.ShadowText(textNode, "Count", "+0", 84, deep, new Vector2(360, 110), new Vector2(0, 120));
        return root;
    }

    /// <summary>
    /// Lets every counter under <paramref name="root"/> receive its bursts: the icon inside the counter (the
    /// child named "Icon", else the counter itself) is where they land. With a <paramref name="layer"/> the bursts
    /// fly in it rather than in the counter's row, so they pass over whatever the screen draws after that row.
    /// </summary>
    public static void AttachSpreads(Node root, Node? layer = null)
    {
        foreach (var bar in root.GetComponentsInChildren<ResourceBar>(includeInactive: true))
        {
            if (bar.GetComponent<ResourceBarSpread>() != null) continue;
            var n = bar.node;
            var target = n.Find("Icon") ?? n;
            var spread = n.AddComponent<ResourceBarSpread>();
            spread._bar = bar;
            spread._target = target;
            spread._spreadPrefab = Spread(bar.type);
            spread._layer = layer;
        }
    }
}
