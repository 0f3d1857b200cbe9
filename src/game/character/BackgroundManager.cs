/*
 * Keeps one background image showing either the home or the dress-up texture. Awake subscribes to
 * the two start events, Start shows the home texture, and each event then swaps the texture
 * through ShowBackground, which also refits the image. OnDestroy drops both subscriptions so the
 * static bus stops calling this component.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The full-screen picture behind the screens: one for home, one for dressing up, always covering the area.</summary>
public sealed class BackgroundManager : Component, IRequiresRectTransform
{
    public RawImage? _imgBackground;
    public Texture? _txrHome;
    public Texture? _txrGame;

    protected override void Awake()
    {
        StaticBus<EventHomeStart>.Subscribe(OnHomeStart);
        StaticBus<EventCostumeChoiceStart>.Subscribe(OnCostumeChoiceStart);
    }

    protected override void Start() => ShowBackground(_txrHome);

    protected override void OnDestroy()
    {
        StaticBus<EventHomeStart>.Unsubscribe(OnHomeStart);
        StaticBus<EventCostumeChoiceStart>.Unsubscribe(OnCostumeChoiceStart);
    }

    void OnHomeStart(EventHomeStart _) => ShowBackground(_txrHome);

    void OnCostumeChoiceStart(EventCostumeChoiceStart _) => ShowBackground(_txrGame);

    /// <summary>Shows the picture at its pixel size, scaled evenly until it covers this rectangle.</summary>
    public void ShowBackground(Texture? texture)
    {
        RawImage? img = _imgBackground;
        if (img is null || texture is null)
            return;
        img.texture = texture;
        // Must come before the size is read below, which would otherwise still describe the
        // previous picture.
        img.SetNativeSize();
        Vector2 own = rectTransform!.rect.size();
        Vector2 size = img.rectTransform!.rect.size();
        if (size.X <= 0f || size.Y <= 0f)
            return;
        Node n = img.node;
        if (size.X * n.localScale.X != own.X)
        {
            float s = own.X / size.X;
            n.localScale = new Vector3(s, s, 1f);
        }
        // Matching the width can leave the height short: a 1000x1500 picture over a 1080x1920 area
        // first gets 1.08, only 1620 tall, then 1.28, which makes it 1280 wide.
        if (own.Y > size.Y * n.localScale.Y)
        {
            float s = own.Y / size.Y;
            n.localScale = new Vector3(s, s, 1f);
        }
    }
}

static class RectSize
{
    public static Vector2 size(this Rect r) => new(r.width, r.height);
}
