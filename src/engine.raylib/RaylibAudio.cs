using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the engine mixer through the sound device: one float stereo stream whose callback, on the device's
/// thread, asks the mixer for the next frames. Small buffers keep a button click within a few milliseconds of the
/// press. Without a usable device the engine keeps its silent backend, and says so once.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    const int Rate = 44100;
    /// <summary>Frames per device buffer: about 23 ms.</summary>
    const int BufferFrames = 1024;

    AudioStream _stream;
    bool _open;
    static long s_callbackFailures;

    RaylibAudio(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public string name => "raylib";
    public bool audible => _open;
    public int sampleRate => Rate;

    /// <summary>
    /// Opens the default sound device and routes the mixer to it. Returns false (and the mixer stays silent) when
    /// there is no device, as on a build server.
    /// </summary>
    public static bool Install()
    {
        if (AudioMixer.backend is RaylibAudio { audible: true }) return true;
        try
        {
            // The device layer reports its own failure as a warning; one line of ours says it better.
            RL.SetTraceLogLevel(TraceLogLevel.None);
            using (QuietAlsa.Scope()) RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                Log.Message("Audio: no sound device; the game runs silent");
                return false;
            }
            RL.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = RL.LoadAudioStream(Rate, 32, 2);
            if (!RL.IsAudioStreamValid(stream))
            {
                RL.CloseAudioDevice();
                Log.Message("Audio: the sound device refused a stream; the game runs silent");
                return false;
            }
            RL.SetAudioStreamCallback(stream, &Fill);
            RL.PlayAudioStream(stream);
            AudioMixer.SetBackend(new RaylibAudio(stream));
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            Log.Message($"Audio: sound unavailable ({e.GetType().Name}); the game runs silent");
            return false;
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>Closes the device and returns the mixer to the silent backend (at quit).</summary>
    public static void Uninstall()
    {
        if (AudioMixer.backend is RaylibAudio) AudioMixer.SetBackend(new HeadlessAudioBackend());
    }

    // The device pulls time forward itself; there is nothing to pump per frame.
    public void Update(double realSeconds) { }

    public void OnStarted(AudioRecord record) { }
    public void OnEnded(AudioRecord record) { }

    public void Shutdown()
    {
        if (!_open) return;
        _open = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
        long failures = Interlocked.Read(ref s_callbackFailures);
        if (failures > 0) Log.Warning($"Audio: the mixer failed in {failures} device callbacks (silence was played)");
    }

    /// <summary>
    /// On Linux the sound library prints a dozen lines of its own while it looks for cards that are not there.
    /// Its error handler is silenced while the device opens and restored afterwards.
    /// </summary>
    static class QuietAlsa
    {
        public readonly struct Restore : IDisposable
        {
            readonly delegate* unmanaged[Cdecl]<nint, int> _set;
            public Restore(delegate* unmanaged[Cdecl]<nint, int> set) => _set = set;
            public void Dispose() { if (_set != null) _set(0); } // null restores the library's default handler
        }

        public static Restore Scope()
        {
            if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return default;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return default;
            var set = (delegate* unmanaged[Cdecl]<nint, int>)export;
            set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
            return new Restore(set);
        }

        // The handler is variadic in C; the fixed arguments are all it reads, and it reads none of them.
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
    }

    // Runs on the device thread. An exception must not cross back into native code, so any failure plays silence.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try { AudioMixer.Render(output); }
        catch
        {
            output.Clear();
            Interlocked.Increment(ref s_callbackFailures);
        }
    }
}
