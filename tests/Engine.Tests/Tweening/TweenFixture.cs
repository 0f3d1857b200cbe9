using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Each test starts from a clean tween library driven by hand.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected TweenTestBase()
    {
        Tweens.Reset();
        Tweens.defaultEase = Ease.Linear;
    }

    public void Dispose() => Tweens.Reset();

    protected static void Step(float dt, int frames = 1)
    {
        for (int i = 0; i < frames; i++) Tweens.Update(dt);
    }

    /// <summary>A float box that tweens write into.</summary>
    protected sealed class Box
    {
        public float value;
        public Tweener<float> To(float end, float duration) => Tweens.To(() => value, v => value = v, end, duration);
    }
}
