using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>A tour whose pictures cannot be written ends with a failure instead of waiting for ever.</summary>
public class TourFaultTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public TourFaultTests(XServer x) => _x = x;

    [SkippableFact]
    public void A_picture_that_cannot_be_written_ends_the_tour_with_one_line_and_exit_1()
    {
        Skip.If(_x.display == null, _x.skipReason);
        var dir = Path.Combine(Path.GetTempPath(), "vr-tourfault-" + Guid.NewGuid().ToString("N")[..8]);
        // A folder where the first picture belongs: the folder itself is fine, that one file cannot be made.
        Directory.CreateDirectory(Path.Combine(dir, "01-splash.png"));
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "VelvetRunway.dll"), "--tour", dir, "--tour-stops", "2", "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = _x.display;
            psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var outp = p.StandardOutput.ReadToEndAsync();
            bool ended = p.WaitForExit(120_000);
            if (!ended) p.Kill(entireProcessTree: true);
            Assert.True(ended, "the tour never ended");
            Assert.Equal(1, p.ExitCode);
            string all = outp.Result + err.Result;
            Assert.Single(all.Split('\n'), l => l.Contains("Tour picture '01-splash' could not be written"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
