using Engine;

namespace Game;

/// <summary>
/// Work the loading screen waits for: each piece reports how far it is (0 to 1). The bar never runs ahead of the
/// work, and a loading screen ends only once all of it is done. Pieces are dropped once every one has finished.
/// </summary>
public static class LoadingWork
{
    static readonly List<Func<float>> s_pieces = new();

    static LoadingWork()
    {
        EngineRuntime.onReset += static () => s_pieces.Clear();
    }

    /// <summary>Adds a piece of work; <paramref name="progress"/> is read every frame a loading screen shows.</summary>
    public static void Add(Func<float> progress) => s_pieces.Add(progress);

    /// <summary>How far all the work is, from 0 to 1 (1 with nothing to do).</summary>
    public static float progress
    {
        get
        {
            if (s_pieces.Count == 0) return 1f;
            float sum = 0;
            bool allDone = true;
            foreach (var piece in s_pieces)
            {
                float p;
                try { p = Math.Clamp(piece(), 0f, 1f); }
                catch (Exception e) { Log.Exception(e, "Loading work progress"); p = 1f; }
                if (float.IsNaN(p)) p = 1f;
                sum += p;
                allDone &= p >= 1f;
            }
            if (!allDone) return sum / s_pieces.Count;
            s_pieces.Clear();
            return 1f;
        }
    }
}
