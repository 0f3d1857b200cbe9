using System.Numerics;
using Engine;
using Game.Art;

namespace Game;

/// <summary>
/// The panel behind a character: a main picture or solid colour, a tinted gradient over it and a decor picture
/// on top. Pictures of background items come from <see cref="pictureOf"/>. Scenes are screen-shaped, so a picture
/// keeps its proportions, covers the panel (clipped to it) and puts the scene's floor under the character's feet.
/// </summary>
public sealed class CharacterBackground : Component
{
    /// <summary>Where the feet stand in the panel, as a share of its height from the bottom (the character frame's).</summary>
    public float _feetHeight = -CharacterPreview.FullBody.y / CharacterPreview.FullBody.height;

    /// <summary>The picture of a background or decor item; the rig content sets it when it loads.</summary>
    public static Func<Costume, Sprite?>? pictureOf { get; set; }

    public Image? _imgMain;
    public Image? _imgDecor;
    public RawImage? _imgGradient;
    public Sprite? _sprBackgroundDefault;

    public void SetBackground(Costume costume)
    {
        if (_imgMain is null)
            return;
        _imgMain.node.SetActive(true);
        if (costume.type == CostumeType.Background)
        {
            _imgMain.sprite = PictureOf(costume);
            _imgMain.color = Color.white;
        }
        else
        {
            _imgMain.sprite = null;
            _imgMain.color = costume.color;
        }
        Cover(_imgMain);
    }

    public void UnsetBackground()
    {
        if (_imgMain is null)
            return;
        if (_sprBackgroundDefault is not null)
        {
            _imgMain.node.SetActive(true);
            _imgMain.sprite = _sprBackgroundDefault;
            _imgMain.color = Color.white;
            Cover(_imgMain);
        }
        else
        {
            _imgMain.node.SetActive(false);
        }
    }

    public void SetBackgroundGradient(Costume costume)
    {
        if (_imgGradient is null)
            return;
        _imgGradient.node.SetActive(true);
        _imgGradient.color = costume.color;
    }

    public void UnsetBackgroundGradient() => _imgGradient?.node.SetActive(false);

    public void SetBackgroundDecor(Costume costume)
    {
        if (_imgDecor is null)
            return;
        _imgDecor.node.SetActive(true);
        _imgDecor.sprite = PictureOf(costume);
        Cover(_imgDecor);
    }

    public void UnsetBackgroundDecor() => _imgDecor?.node.SetActive(false);

    /// <summary>
    /// Sizes an image to cover this panel with its sprite's proportions: scaled evenly until no edge shows, centred
    /// across, and raised or lowered so a scene's floor line meets the feet (as far as the picture reaches). A plain
    /// colour simply fills the panel.
    /// </summary>
    void Cover(Image img)
    {
        RectTransform? rt = img.rectTransform;
        RectTransform? panel = rectTransform;
        if (rt is null || panel is null)
            return;
        Sprite? sprite = img.sprite;
        Rect area = panel.rect;
        if (sprite is null || sprite.rect.width <= 0 || sprite.rect.height <= 0 || area.width <= 0 || area.height <= 0)
        {
            rt.Stretch();
            return;
        }
        float sw = sprite.rect.width, sh = sprite.rect.height;
        float scale = MathF.Max(area.width / sw, area.height / sh);
        var size = new Vector2(sw * scale, sh * scale);
        float floorFromBottom = (1f - ArtSet.PictureFloorY / ArtSet.PictureSize.Y) * size.Y;
        float y = Math.Clamp(_feetHeight * area.height - floorFromBottom, area.height - size.Y, 0f);
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = size;
        rt.anchoredPosition = new Vector2(0f, y);
        // The covering picture is larger than the panel; the panel clips it so it never spills over the screen.
        if (GetComponent<RectMask>() is null)
            AddComponent<RectMask>();
    }

    static Sprite? PictureOf(Costume costume)
    {
        Sprite? sprite = pictureOf?.Invoke(costume);
        if (sprite is null)
            Log.Warning($"[character] background item \"{costume.skin}\" has no picture");
        return sprite;
    }

    /// <summary>A white vertical fade (opaque at the top) for the gradient layer to tint.</summary>
    public static Texture MakeGradientTexture(int height = 256)
    {
        var px = new byte[4 * height];
        for (int y = 0; y < height; y++)
        {
            float t = y / (float)(height - 1);
            px[y * 4] = px[y * 4 + 1] = px[y * 4 + 2] = 255;
            px[y * 4 + 3] = (byte)MathF.Round(255 * (1f - t * t));
        }
        return Texture.FromRgba(1, height, px, "character-gradient");
    }
}
