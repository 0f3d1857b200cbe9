using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game;

/// <summary>
/// One reward burst: icons pop out around where the reward was earned, dip, and fly along a curve into the
/// counter, while a "+N" floats up. Made per reward and removed when its last icon has landed.
/// </summary>
public sealed class ResourceSpread : MonoCached
{
    /// <summary>World units of the text's rise: the rise is authored in these, the canvas counts reference pixels.</summary>
    public static float s_worldUnit = 100f;

    public Node[] _spawnPoints = [];
    public Node? _spawnPointRoot;
    public Label? _textCount;
    public CanvasGroup? _textGroup;
    /// <summary>The burst's own glow, faded in under the icons and out at the end.</summary>
    public Image? _image;
    public ResourceSpreadConfig? _config;
    Vector3 _desination;
    Vector3 _controlStart;
    Vector3 _controlEnd;
    Sequence? _sequence;
    Sequence? _sequenceText;
    readonly List<Node> _icons = new();

    public Vector3 destination => _desination;
    public Vector3 controlStart => _controlStart;
    public Vector3 controlEnd => _controlEnd;
    public Sequence? sequence => _sequence;
    public Sequence? sequenceText => _sequenceText;
    /// <summary>The icons made so far, in the order they were started.</summary>
    public IReadOnlyList<Node> icons => _icons;
    /// <summary>How many icons have reached the counter.</summary>
    public int landedCount { get; private set; }
    public float reachEndDelay => _config?.reachEndDelay ?? 0f;

    public void Construct(Vector3 start, Vector3 destination, int count)
    {
        Arrangements.changed -= Arrangements_OnChanged;
        Arrangements.changed += Arrangements_OnChanged;
        var config = _config ??= new ResourceSpreadConfig();
        AudioManager.Play(config._sfxStart, false);
        _desination = destination;

        bool rightwards = start.X < destination.X;
        _controlStart = config._controlStart with { X = rightwards ? MathF.Abs(config._controlStart.X) : -MathF.Abs(config._controlStart.X) };
        _controlEnd = config._controlEnd with { X = rightwards ? -MathF.Abs(config._controlEnd.X) : MathF.Abs(config._controlEnd.X) };

        if (_spawnPointRoot != null)
        {
            _spawnPointRoot.position = start;
            var local = _spawnPointRoot.localPosition;
            _spawnPointRoot.localPosition = local with { Z = 0 };
        }
        Shuffle(_spawnPoints);

        KillSequences();
        var s = Tweens.Sequence().SetUnscaled(true).SetDelay(config._sequenceDelay);
        Color imageColor = _image?.color ?? Color.clear;
        if (_image != null)
        {
            _image.color = imageColor.WithAlpha(0);
            s.Insert(0, _image.TweenAlpha(imageColor.a, config._fadeInDuration));
        }
        var points = _spawnPoints.Where(static p => p != null && !p.isDestroying).ToArray();
        // One point starts at once; no points makes a burst of glow and text only.
        float step = points.Length > 1 ? config._sequenceDuration / (points.Length - 1) : 0f;
        for (int i = 0; i < points.Length; i++)
            s.Insert(step * i, SpawnItem(points[i].position));
        if (_image != null) s.Append(_image.TweenAlpha(0, config._fadeOutDuration));
        s.OnComplete(Finish);
        _sequence = s;

        if (_textGroup != null)
        {
            _textGroup.node.position = start;
            if (_textCount != null) _textCount.text = string.Format(CultureInfo.InvariantCulture, "+{0}", count);
            _sequenceText = PlayText();
        }
    }

    /// <summary>Makes one icon at a spawn point and returns its pop, dip and flight.</summary>
    public Tween SpawnItem(Vector3 spawnPosition)
    {
        var config = _config ??= new ResourceSpreadConfig();
        var parent = _spawnPointRoot ?? cachedNode;
        var icon = config._prefab?.Instantiate(parent) ?? new Node("Icon", parent);
        icon.SetActive(true);
        icon.position = spawnPosition;
        icon.localRotation = Rng.Range(config._rotationStart.X, config._rotationStart.Y);
        icon.localScale = Vector3.Zero;
        _icons.Add(icon);

        var s = Tweens.Sequence();
        s.Append(icon.TweenScale(1f, config._scaleDuration).SetEase(config._scaleEase));
        s.AppendInterval(config._flyDelay);
        s.Append(icon.TweenPosition(spawnPosition + new Vector3(0, -config._backDistance, 0), config._backDuration).SetLoops(2, LoopType.Yoyo));
        var path = BezierPath.Cubic(spawnPosition + _controlStart, _desination + _controlEnd, _desination, null, 10);
        s.Append(icon.TweenPath(path, config._flyDuration).SetEase(config._flyCurve));
        s.Join(icon.TweenRotation(0f, config._flyDuration));
        s.AppendCallback(() => Land(icon));
        return s;
    }

    /// <summary>The "+N" pops in, then drifts up a little, then rises away while it fades.</summary>
    public Sequence PlayText()
    {
        var group = _textGroup!;
        var n = group.node;
        float y = n.position.Y;
        n.localScale = Vector3.Zero;
        group.alpha = 1f;
        var s = Tweens.Sequence().SetUnscaled(true);
        s.Append(n.TweenScale(1f, 0.3f).SetEase(Ease.Linear));
        s.Append(n.TweenPositionY(y + 0.25f * s_worldUnit, 1f).SetEase(Ease.Linear));
        s.Append(n.TweenPositionY(y + 2.5f * s_worldUnit, 0.5f).SetEase(Ease.Linear));
        s.Join(group.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear));
        return s;
    }

    void Land(Node icon)
    {
        if (icon.isDestroying) return;
        var at = icon.position;
        icon.SetActive(false);
        landedCount++;
        var config = _config!;
        var vfx = config._vfxEnd?.Instantiate(cachedNode);
        if (vfx != null)
        {
            vfx.position = at;
            vfx.SetActive(true);
        }
        AudioManager.Play(config._sfxEnd, false);
    }

    void Finish()
    {
        _sequence = null;
        StaticBus<EventResourceSpreadEnd>.Post();
        if (!node.isDestroying) Node.Destroy(node);
    }

    // The counter the icons fly to has just moved (the window changed shape): rather than fly on to where it was,
    // the burst ends at once, every icon landing (its counter counts up at the same moment).
    void Arrangements_OnChanged(Arrangement _)
    {
        if (isDestroyed || _sequence is not { } s) return;
        _sequenceText?.Complete();
        s.Complete();
    }

    protected override void OnDestroy()
    {
        Arrangements.changed -= Arrangements_OnChanged;
        KillSequences();
    }

    void KillSequences()
    {
        var a = _sequence;
        var b = _sequenceText;
        _sequence = null;
        _sequenceText = null;
        a?.Kill();
        b?.Kill();
    }

    /// <summary>A uniform shuffle on the game's seeded generator.</summary>
    static void Shuffle(Node[] points)
    {
        for (int i = points.Length - 1; i > 0; i--)
        {
            int j = Rng.Range(0, i + 1);
            (points[i], points[j]) = (points[j], points[i]);
        }
    }
}
