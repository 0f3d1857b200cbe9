/*
 * Times four passes of ArtTextureCache over one temp folder and yields a row for each, with disk
 * size and resident memory besides. The cold pass must come first, because the later ones read
 * what it left in the folder. Each pass builds a new cache object, so nothing held in memory by
 * the one before shortens its time.
 */
using System.Diagnostics;
using Engine;
using Game.Art;

namespace Bench;

/// <summary>The art pipeline: the whole catalogue painted into an empty cache, read back warm, and what one screen needs.</summary>
public static class ArtBench
{
    public static IEnumerable<(string name, string value, string target)> Run()
    {
        var rig = CharacterRigData.Load(Content.root);
        var arts = rig.art.parts.Select(p => p.art).ToArray();
        // The cast to long comes before the multiplication, so neither a large picture nor the
        // total can overflow an int.
        long pixels = rig.art.parts.Sum(p => (long)ArtRasterizer.PixelSize(p.picture, 1f).width * ArtRasterizer.PixelSize(p.picture, 1f).height);
        string folder = Path.Combine(Path.GetTempPath(), "vr-artbench-" + Environment.ProcessId);
        try
        {
            var sw = Stopwatch.StartNew();
            var cold = new ArtTextureCache(rig.art, folder, null, 1f);
            cold.Prewarm(arts);
            double coldMs = sw.Elapsed.TotalMilliseconds;
            yield return ($"art: whole catalogue cold, {arts.Length} parts, {pixels / 1e6:0} Mpx, {Environment.ProcessorCount} cores", $"{coldMs / 1000:0.00} s", "≤ 2 s");
            long bytes = Directory.EnumerateFiles(folder).Sum(f => new FileInfo(f).Length);
            yield return ("art: disk cache size", $"{bytes / 1e6:0} MB", "");

            // Restarting after the yield keeps the caller's time between two rows out of the next
            // figure.
            sw.Restart();
            new ArtTextureCache(rig.art, folder, null, 1f, pixelBudgetBytes: long.MaxValue).Prewarm(arts);
            yield return ("art: whole catalogue from the warm cache", $"{sw.Elapsed.TotalSeconds:0.00} s", "streamed");

            // The home character: the body and the default outfit, as the first screen shows it.
            var screen = rig.baseSkins.Concat(new[] { rig.defaultShirt, rig.defaultPants })
                .SelectMany(s => rig.art.FindSet(s)?.parts ?? []).Select(p => p.art).ToArray();
            sw.Restart();
            new ArtTextureCache(rig.art, folder, null, 1f).Prewarm(screen);
            yield return ($"art: one screen's character from the warm cache ({screen.Length} parts)", $"{sw.Elapsed.TotalMilliseconds:0} ms", "≤ 100 ms");

            sw.Restart();
            var serial = new ArtTextureCache(rig.art, folder, null, 1f);
            // Asks for one part at a time on this thread, for comparison with the Prewarm passes
            // above.
            foreach (var a in arts) serial.Pixels(a);
            yield return ("art: whole catalogue from the warm cache, one thread", $"{sw.Elapsed.TotalSeconds:0.00} s", "");
            GC.Collect();
            yield return ("art: process RSS after the runs (the unbudgeted warm pass holds all 640 MB of pixels)", $"{Process.GetCurrentProcess().WorkingSet64 / 1e6:0} MB", "");
        }
        finally
        {
            // Runs too when a pass throws or the caller stops enumerating early.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
