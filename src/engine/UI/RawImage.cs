using System.Numerics;

namespace Engine;

/// <summary>
/// Any texture over the node's rectangle: pictures, generated gradients, render targets. <see cref="uvRect"/>
/// picks the part shown, in texture fractions with y from the top row like the rest of the engine; sizes above 1
/// repeat the texture when its wrap mode is Repeat.
/// </summary>
public class RawImage : Graphic
{
    private Texture? _texture;
    public Texture? texture { get => _texture; set { _texture = value; SetDirty(); } }
    public Rect uvRect { get; set; } = DrawList.FullUV;

    protected internal override bool drawsInsideRect => true;

    /// <summary>Sizes the rectangle to the shown part of the texture, one texture pixel per unit.</summary>
    public void SetNativeSize()
    {
        var rt = rectTransform;
        if (rt == null || _texture == null) return;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(MathF.Round(_texture.width * uvRect.width), MathF.Round(_texture.height * uvRect.height));
    }

    public override void Populate(DrawList list)
    {
        var rt = rectTransform;
        if (rt == null) return;
        var r = rt.rect;
        if (r.width <= 0 || r.height <= 0) return;
        Color32 c = color;
        if (list.WouldBeInvisible(c)) return;
        var tex = _texture != null && !_texture.isDisposed ? _texture : null;
        list.PushMaterial(material);
        list.AddRect(tex, r, node.localToWorldMatrix, uvRect, c);
        list.PopMaterial();
    }
}
