using System.Numerics;
using Engine;
using Engine.Tweening;

namespace KorvelCommon;

/// <summary>Scale animations of the older popup base.</summary>
public sealed class PopupAdvancedConfig
{
    public bool animScaleWhenShow = true;
    public bool animScaleWhenClose = true;
    public float timeAnimScaleShow = 0.3f;
    public float timeAnimScaleClose = 0.2f;
}

/// <summary>The older common library's one-of-a-kind popup, found by name or copied from its template.</summary>
public abstract class BasePopup<T> : SingletonPrefab<T> where T : BasePopup<T>, new()
{
    public PopupAdvancedConfig advancedConfig = new();
    public Node? body;
    public bool closing;
    public readonly Dictionary<string, object?> dataDic = new();
    protected Tween? tweenerClose;

    protected virtual void PopupShowBegin() { }

    protected virtual void PopupShowComplete() { }

    /// <summary>Shows the popup with key and value pairs (a repeated key is the caller's error).</summary>
    public virtual void Show(params (string key, object? value)[] datas)
    {
        dataDic.Clear();
        foreach (var (key, value) in datas) dataDic.Add(key, value);
        body?.SetActive(true);
        node.SetActive(true);
        closing = false;
        tweenerClose?.Kill();
        tweenerClose = null;
        PopupShowBegin();
        if (closing) return;
        (node.rectTransform ?? node.AddComponent<RectTransform>()).Stretch();
        if (body != null && advancedConfig.animScaleWhenShow)
        {
            body.localScale = Vector3.Zero;
            body.TweenScale(1f, advancedConfig.timeAnimScaleShow).SetUnscaled(true).OnComplete(PopupShowComplete);
        }
        else PopupShowComplete();
    }

    public virtual void Close()
    {
        if (body != null && advancedConfig.animScaleWhenClose)
        {
            body.localScale = Vector3.One;
            tweenerClose = body.TweenScale(0f, advancedConfig.timeAnimScaleClose).SetUnscaled(true)
                .OnComplete(() => { if (!node.isDestroying) Node.Destroy(node); });
        }
        else Node.Destroy(node);
        closing = false;
    }

    /// <summary>The value under <paramref name="key"/> as <typeparamref name="R"/>, or <paramref name="defaultValue"/>.</summary>
    public R? GetData<R>(string key, R? defaultValue = default) =>
        dataDic.TryGetValue(key, out var v) && v is R r ? r : defaultValue;
}
