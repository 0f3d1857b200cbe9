using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Hooks audio into the engine loop. Early in each frame the backend gets the real time that passed (the silent
/// backend moves the voices on by it), voices that reached their end are reported, and fades step. Just before
/// drawing, every source's volume, mute, pan and distance of this frame reach its voices.
/// </summary>
internal static class AudioSystem
{
    static readonly EarlySystem s_early = new();
    static readonly LateSystem s_late = new();
    static double s_lastRealtime;

#pragma warning disable CA2255 // the engine assembly wires its own subsystem into the engine reset
    [ModuleInitializer]
    internal static void Init() => EngineRuntime.onReset += Install;
#pragma warning restore CA2255

    static void Install()
    {
        AudioMixer.Reset();
        s_lastRealtime = Time.realtimeSinceStartupAsDouble;
        EngineLoop.AddSystem(s_early);
        EngineLoop.AddSystem(s_late);
    }

    sealed class EarlySystem : IEngineSystem
    {
        public FramePhase phase => FramePhase.EarlyUpdate;
        public int order => -500;

        public void Tick()
        {
            double now = Time.realtimeSinceStartupAsDouble;
            double dt = Math.Max(0, now - s_lastRealtime);
            s_lastRealtime = now;
            bool paused = Application.isPaused;
            if (paused != AudioMixer.applicationPaused) AudioMixer.SetApplicationPaused(paused);
            if (!paused && !AudioMixer.paused) AudioMixer.backend.Update(dt);
            AudioMixer.CollectEnded();
            AudioSource.TickFades();
        }
    }

    sealed class LateSystem : IEngineSystem
    {
        public FramePhase phase => FramePhase.PreDraw;
        public int order => 1000;
        public void Tick() => AudioSource.PushAll();
    }
}
