using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>
/// Hooks the tween library into the engine loop. Every engine reset (each run, each headless host) clears
/// the tweens and registers two systems: one after Update and coroutines for Normal and Fixed tweens, one
/// after LateUpdate (before layout) for Late tweens. The frame counter comes from <see cref="Time"/>.
/// </summary>
public static class TweenEngine
{
    /// <summary>Fixed time already handed to Fixed-phase tweens.</summary>
    internal static float fixedClock;

    static readonly AfterUpdateSystem s_afterUpdate = new();
    static readonly LateSystem s_late = new();
    static readonly Func<int> s_frame = static () => Time.frameCount;

#pragma warning disable CA2255 // the engine assembly wires its own subsystem into the engine reset
    [ModuleInitializer]
    internal static void Init() => EngineRuntime.onReset += Install;
#pragma warning restore CA2255

    /// <summary>Clears all tweens and registers the tween systems with the engine loop.</summary>
    public static void Install()
    {
        Tweens.Reset();
        Tweens.manager.frameSource = s_frame;
        fixedClock = Time.fixedTime;
        EngineLoop.AddSystem(s_afterUpdate);
        EngineLoop.AddSystem(s_late);
    }

    sealed class AfterUpdateSystem : IEngineSystem
    {
        public FramePhase phase => FramePhase.AfterUpdate;
        public int order => -1000;

        public void Tick()
        {
            var m = Tweens.manager;
            // The loop has no hook inside its fixed steps; Fixed tweens get this frame's fixed time in one go.
            float fixedNow = Time.fixedTime;
            float fixedDt = fixedNow - fixedClock;
            fixedClock = fixedNow;
            if (fixedDt > 0f)
            {
                float unscaledFixed = Time.timeScale > 0f ? fixedDt / Time.timeScale : 0f;
                m.Update(TweenUpdate.Fixed, fixedDt, unscaledFixed);
            }
            m.Update(TweenUpdate.Normal, Time.deltaTime, Time.unscaledDeltaTime);
        }
    }

    sealed class LateSystem : IEngineSystem
    {
        public FramePhase phase => FramePhase.PreDraw;
        public int order => -1000;
        public void Tick() => Tweens.manager.Update(TweenUpdate.Late, Time.deltaTime, Time.unscaledDeltaTime);
    }
}
