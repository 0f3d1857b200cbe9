using Engine;

namespace Game;

/// <summary>
/// The panel behind a character: a main picture or solid colour, a tinted gradient over it and a decor picture
/// on top. Pictures of background items come from <see cref="pictureOf"/>.
/// </summary>
public sealed class CharacterBackground : Component
{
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
    }

    public void UnsetBackgroundDecor() => _imgDecor?.node.SetActive(false);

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
