using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>The prize row: items fly out of the opened capsule one after another, then the claim button pops in.</summary>
public sealed class GachaMachineRewardAnimation : MonoCached
{
    public RectTransform? _root;
    public Button? _claimButton;
    public Template? _itemPrefab;
    public float _delay = 0.1f;
    public float _delayBetween = 0.12f;
    /// <summary>A heading over the row, popping in with the claim button.</summary>
    public Node? _title;
    Tween? _tween;
    Tween? _titleTween;
    readonly List<GachaMachineRewardItem> _items = new();

    public IReadOnlyList<GachaMachineRewardItem> items => _items;

    protected override void OnDestroy()
    {
        _tween?.Kill();
        _titleTween?.Kill();
    }

    GachaMachineRewardItem? Add()
    {
        if (_itemPrefab == null || _root == null) return null;
        var n = _itemPrefab.Instantiate(_root.node);
        if (n == null) return null;
        n.SetActive(true);
        var item = n.GetComponent<GachaMachineRewardItem>();
        if (item == null)
        {
            Node.Destroy(n);
            return null;
        }
        _items.Add(item);
        return item;
    }

    public void AddCoin(int count) => Add()?.ConstructCoin(count);
    public void AddRoll(int count) => Add()?.ConstructRoll(count);
    public void AddCostumeChoiceShuffle(int count) => Add()?.ConstructShuffle(count);
    public void AddCostumeChoiceReset(int count) => Add()?.ConstructReset(count);
    public void AddCostume(Costume costume) => Add()?.ConstructCostume(costume);

    public void Play()
    {
        if (_root == null) return;
        var start = _root.node.position;
        for (int i = 0; i < _items.Count; i++) _items[i].PlayEntrance(start, _delay + _delayBetween * i);
        _tween?.Kill();
        _titleTween?.Kill();
        if (_title != null)
        {
            _title.localScale = Vector3.Zero;
            _titleTween = _title.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetUnscaled(true).SetDelay(_delay + _delayBetween * _items.Count);
        }
        if (_claimButton == null) return;
        var claim = _claimButton.node;
        claim.localScale = Vector3.Zero;
        _tween = claim.TweenScale(1f, 0.3f).SetEase(Ease.InSine).SetUnscaled(true)
            .SetDelay(_delay + _delayBetween * _items.Count)
            .OnStart(() => claim.SetActive(true));
    }

    public void Clear()
    {
        _tween?.Kill();
        _tween = null;
        _titleTween?.Kill();
        _titleTween = null;
        if (_title != null) _title.localScale = Vector3.Zero;
        foreach (var item in _items)
            if (!item.isDestroyed) Node.Destroy(item.node);
        _items.Clear();
    }
}

/// <summary>One prize in the row: an icon with its count, or an item's picture; it flips in from the capsule.</summary>
public sealed class GachaMachineRewardItem : MonoCached
{
    /// <summary>Scale of an item's picture inside its cell.</summary>
    public const float CostumeScale = 0.35f;

    public RectTransform? _root;
    /// <summary>Holds what the item shows, under <see cref="_root"/>; it squashes as the item turns.</summary>
    public RectTransform? _face;
    public Label? _txtCount;
    public float _animDuration = 0.45f;
    public Ease _animEase = Ease.OutBack;
    public Template? _coinPrefab;
    public Template? _rollPrefab;
    public Template? _shufflePrefab;
    public Template? _resetPrefab;
    /// <summary>Makes an item's picture under a parent (its display object).</summary>
    public Func<Node, Costume, Node?>? _costumeDisplay;
    Sequence? _sequence;

    public GachaMachineRewardType type { get; private set; }
    public int count { get; private set; }
    public Costume? costume { get; private set; }
    public Sequence? sequence => _sequence;

    protected override void OnDestroy() => _sequence?.Kill();

    Node? content => (_face ?? _root)?.node;

    void Icon(Template? prefab, GachaMachineRewardType t, int n)
    {
        type = t;
        count = n;
        if (prefab != null && content is { } parent) prefab.Instantiate(parent)?.SetActive(true);
        if (_txtCount != null)
        {
            _txtCount.node.SetActive(true);
            _txtCount.text = string.Format(CultureInfo.InvariantCulture, "x{0}", n);
            _txtCount.node.SetAsLastSibling();
        }
        Hide();
    }

    public void ConstructCoin(int n) => Icon(_coinPrefab, GachaMachineRewardType.Coin, n);
    public void ConstructRoll(int n) => Icon(_rollPrefab, GachaMachineRewardType.Spin, n);
    public void ConstructShuffle(int n) => Icon(_shufflePrefab, GachaMachineRewardType.CostumeChoiceShuffle, n);
    public void ConstructReset(int n) => Icon(_resetPrefab, GachaMachineRewardType.CostumeChoiceReset, n);

    public void ConstructCostume(Costume c)
    {
        type = GachaMachineRewardType.Costume;
        count = 1;
        costume = c;
        _txtCount?.node.SetActive(false);
        if (content is { } parent && _costumeDisplay?.Invoke(parent, c) is { } display)
            display.localScale = new Vector3(CostumeScale, CostumeScale, 1f);
        Hide();
    }

    void Hide()
    {
        if (_root != null) _root.node.localScale = Vector3.Zero;
    }

    /// <summary>From <paramref name="start"/> (world) to the cell, turning from its back and growing, after <paramref name="delay"/>.</summary>
    public void PlayEntrance(Vector3 start, float delay)
    {
        if (_root == null) return;
        var rt = _root;
        var n = rt.node;
        _sequence?.Kill();
        n.position = start;
        n.localEulerAngles = new Vector3(0, 180, 0);
        var seq = Tweens.Sequence().SetUnscaled(true).KillWith(this);
        seq.AppendInterval(delay);
        // Again: the row lays its cells out after they are made, so the first placement may be stale.
        seq.AppendCallback(() => n.position = start);
        seq.Append(rt.TweenAnchoredPosition(Vector2.Zero, _animDuration).SetEase(_animEase));
        seq.Join(n.TweenRotation(Vector3.Zero, _animDuration, RotationMode.Full).SetEase(_animEase));
        seq.Join(n.TweenScale(1f, _animDuration).SetEase(_animEase));
        _sequence = seq;
    }

    /// <summary>The turn about the vertical axis, drawn as a card flip of the face (the canvas itself is flat).</summary>
    protected override void LateUpdate()
    {
        if (_root == null || _face == null || _face == _root) return;
        float c = MathF.Cos(_root.node.localEulerAngles.Y * MathF.PI / 180f);
        _face.node.localScale = new Vector3(c, 1f, 1f);
    }
}
