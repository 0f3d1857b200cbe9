using System.Numerics;
using Engine;
using Engine.Tweening;
using Korvel.Framework;

namespace Game.Effects;

/// <summary>
/// Plays a little particle burst each time its object is switched on, then switches the object off again (or
/// removes it, for one-off effects). Real time, so a paused game still sparkles.
/// </summary>
public sealed class EffectPlayer : MonoCached
{
    /// <summary>One particle: where it flies (local offset), how it turns and how big it gets.</summary>
    public sealed class Particle
    {
        public Node node = null!;
        public Image image = null!;
        public Vector2 from;
        public Vector2 to;
        public float spin;
        public Color color = Color.white;
        public float scale = 1f;
        public float delay;
        /// <summary>Part of the effect's duration the particle lives (0..1].</summary>
        public float life = 1f;
    }

    public readonly List<Particle> _particles = new();
    public float _duration = 0.6f;
    /// <summary>Remove the object when done instead of leaving it switched off for reuse.</summary>
    public bool _destroyWhenDone;
    /// <summary>How far the flight directions are turned at random on each play, degrees.</summary>
    public float _jitterDegrees = 20f;

    Sequence? _sequence;

    public Sequence? sequence => _sequence;
    public int playCount { get; private set; }

    protected override void OnEnable() => Play();

    protected override void OnDisable() => Kill();

    protected override void OnDestroy() => Kill();

    public void Play()
    {
        Kill();
        playCount++;
        float turn = _jitterDegrees == 0 ? 0 : Rng.Range(-_jitterDegrees, _jitterDegrees) * MathF.PI / 180f;
        var s = Tweens.Sequence().SetUnscaled(true);
        float total = MathF.Max(_duration, 0.01f);
        foreach (var p in _particles)
        {
            if (p.node.isDestroying) continue;
            var to = Rotate(p.to, turn);
            float life = total * Math.Clamp(p.life, 0.05f, 1f);
            p.node.localPosition = new Vector3(p.from, 0);
            p.node.localScale = Vector3.Zero;
            p.node.localRotation = Rng.Range(0f, 360f);
            p.image.color = p.color;
            s.Insert(p.delay, p.node.TweenLocalPosition(new Vector3(to, 0), life).SetEase(Ease.OutCubic));
            s.Insert(p.delay, p.node.TweenScale(p.scale, life * 0.35f).SetEase(Ease.OutBack));
            s.Insert(p.delay + life * 0.55f, p.node.TweenScale(0f, life * 0.45f).SetEase(Ease.InQuad));
            s.Insert(p.delay, p.node.TweenRotation(new Vector3(0, 0, p.spin), life, RotationMode.Additive).SetEase(Ease.OutQuad));
            s.Insert(p.delay + life * 0.6f, p.image.TweenAlpha(0f, life * 0.4f));
        }
        if (s.Duration() < total) s.AppendInterval(total - s.Duration());
        s.OnComplete(Finish);
        _sequence = s.KillWith(this);
    }

    void Finish()
    {
        _sequence = null;
        if (node.isDestroying) return;
        if (_destroyWhenDone) Node.Destroy(node);
        else node.SetActive(false);
    }

    void Kill()
    {
        var s = _sequence;
        _sequence = null;
        s?.Kill();
    }

    static Vector2 Rotate(Vector2 v, float radians)
    {
        if (radians == 0) return v;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
