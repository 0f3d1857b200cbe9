using System.Numerics;
using Engine;

namespace Game.Effects;

/// <summary>
/// The effect objects: the touch sparkle, the item-on burst and the small pop where a reward icon lands. Each
/// root is built inactive and switched on by whoever takes it, so its player starts with every particle in place.
/// </summary>
public static class EffectTemplates
{
    public static readonly Template touchSparkle = new("Effects/TouchSparkle", BuildTouchSparkle);
    public static readonly Template selectCostume = new("Effects/SelectCostume", BuildSelectCostume);
    public static readonly Template rewardPop = new("Effects/RewardPop", BuildRewardPop);

    /// <summary>A few twinkles and dots thrown out around the finger, with a soft ring.</summary>
    static Node BuildTouchSparkle()
    {
        var (root, player) = Root("TouchSparkle", 0.55f);
        Add(player, root, EffectArt.Ring(), Color.white.WithAlpha(0.85f), new Vector2(70, 70), Vector2.Zero, Vector2.Zero, 0, 1.3f, 0, 0.7f);
        const int n = 6;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n + 0.3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var tint = EffectArt.Pastels[i % EffectArt.Pastels.Length];
            bool twinkle = i % 2 == 0;
            Add(player, root, twinkle ? EffectArt.Sparkle() : EffectArt.Dot(), tint, twinkle ? new Vector2(46, 46) : new Vector2(22, 22),
                dir * 10, dir * (twinkle ? 78 : 58), twinkle ? 90 : 0, 1f, i * 0.02f, 1f);
        }
        Add(player, root, EffectArt.Sparkle(), Color.white, new Vector2(60, 60), Vector2.Zero, Vector2.Zero, 45, 1f, 0, 0.6f);
        return root;
    }

    /// <summary>Confetti and stars bursting out of the character when an item goes on.</summary>
    static Node BuildSelectCostume()
    {
        var (root, player) = Root("SelectCostume", 0.9f);
        player._jitterDegrees = 12;
        Add(player, root, EffectArt.Ring(), EffectArt.Pastels[0].WithAlpha(0.8f), new Vector2(160, 160), Vector2.Zero, Vector2.Zero, 0, 2.6f, 0, 0.6f);
        const int n = 16;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            float reach = i % 3 == 0 ? 330 : i % 3 == 1 ? 250 : 290;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a) * 1.15f);
            var tint = EffectArt.Pastels[(i * 5) % EffectArt.Pastels.Length];
            switch (i % 3)
            {
                case 0: Add(player, root, EffectArt.Star(), tint, new Vector2(54, 54), dir * 40, dir * reach, 160, 1f, 0, 1f); break;
                case 1: Add(player, root, EffectArt.Confetti(), tint, new Vector2(22, 36), dir * 30, dir * reach + new Vector2(0, -40), 420, 1f, 0.03f, 0.95f); break;
                default: Add(player, root, EffectArt.Sparkle(), tint, new Vector2(40, 40), dir * 20, dir * reach * 0.8f, 90, 1f, 0.05f, 0.8f); break;
            }
        }
        return root;
    }

    /// <summary>A quick twinkle where a flying reward icon arrives; removes itself.</summary>
    static Node BuildRewardPop()
    {
        var (root, player) = Root("RewardPop", 0.4f);
        player._destroyWhenDone = true;
        Add(player, root, EffectArt.Ring(), Color.FromHex("#FFF3A8"), new Vector2(60, 60), Vector2.Zero, Vector2.Zero, 0, 1.6f, 0, 0.8f);
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.Tau / 4 + MathF.PI / 4;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Add(player, root, EffectArt.Sparkle(), i % 2 == 0 ? Color.white : Color.FromHex("#FFE58A"), new Vector2(34, 34), Vector2.Zero, dir * 48, 90, 1f, 0, 1f);
        }
        return root;
    }

    static (Node root, EffectPlayer player) Root(string name, float duration)
    {
        var root = new Node(name);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = Vector2.Zero;
        var player = root.AddComponent<EffectPlayer>();
        player._duration = duration;
        return (root, player);
    }

    static void Add(EffectPlayer player, Node root, Sprite sprite, Color color, Vector2 size, Vector2 from, Vector2 to, float spin, float scale, float delay, float life)
    {
        var n = new Node("Particle" + player._particles.Count, root);
        var rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var image = n.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        player._particles.Add(new EffectPlayer.Particle { node = n, image = image, color = color, from = from, to = to, spin = spin, scale = scale, delay = delay, life = life });
    }
}

/// <summary>Puts the effects on a screen.</summary>
public static class ScreenEffects
{
    /// <summary>A layer over the whole of <paramref name="screen"/> (drawn last) that sparkles under every touch.</summary>
    public static VFXTouch AddTouchSparkles(Node screen)
    {
        var layer = new Node("TouchEffects", screen);
        layer.AddComponent<RectTransform>().Stretch();
        layer.SetAsLastSibling();
        var touch = layer.AddComponent<VFXTouch>();
        touch._prefab = EffectTemplates.touchSparkle;
        touch._canvas = layer.rectTransform;
        return touch;
    }

    /// <summary>The item-on burst, centred at <paramref name="localPosition"/> of <paramref name="parent"/> (where the character stands).</summary>
    public static VFXSelectCostume AddSelectCostume(Node parent, Vector2 localPosition)
    {
        var n = new Node("VFXSelectCostume", parent);
        var rt = n.AddComponent<RectTransform>();
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = localPosition;
        var vfx = n.AddComponent<VFXSelectCostume>();
        vfx._prefab = EffectTemplates.selectCostume;
        return vfx;
    }
}
