/*
 * Checks when the window backend uploads textures and when it lets them go, by running a real
 * window and reading the backend's counters after each frame. Run opens the window and calls a
 * per-frame callback with the host and a frame number starting at 1; the tests use that number as
 * a script, changing settings on one frame and sampling counters on later ones. Run returns only
 * when the window has ended, so the assertions after it see the final values of the captured
 * locals.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;

namespace Engine.Raylib.Tests;

/// <summary>The window backend keeps uploaded pictures within a budget and spreads first uploads over frames.</summary>
public class TextureBudgetTests : IClassFixture<XServer>
{
    private readonly XServer _x;
    public TextureBudgetTests(XServer x) => _x = x;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    static Image Box(Node parent, Vector2 lowerLeft, Vector2 size, Texture t)
    {
        var rt = new Node("box", parent).AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = lowerLeft; rt.sizeDelta = size;
        var img = rt.node.AddComponent<Image>();
        img.sprite = new Sprite(t);
        return img;
    }

    /// <summary>
    /// Four bytes per pixel in the order red, green, blue, alpha; a side of 256 gives 262,144
    /// bytes.
    /// </summary>
    static byte[] Solid(Color32 c, int side)
    {
        var px = new byte[side * side * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a; }
        return px;
    }

    /// <summary>
    /// The run stops when the callback returns false or at frame 600, so a condition that is never
    /// met ends in a failed assertion and not in a hang. The variables are set before the host
    /// starts because the window connects to the display they name.
    /// </summary>
    void Run(Action boot, Func<RaylibHost, int, bool> afterFrame)
    {
        setenv("DISPLAY", _x.display!, 1);
        setenv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        int frames = 0;
        var host = new RaylibHost();
        host.Run(new RaylibHost.Options
        {
            width = 270, height = 480,
            dataPath = Path.Combine(Path.GetTempPath(), "vr-texbudget-" + Guid.NewGuid().ToString("N")[..8]),
            boot = boot,
            afterFrame = () => afterFrame(host, ++frames) && frames < 600,
        });
    }

    [SkippableFact]
    public void An_unseen_picture_leaves_the_gpu_past_the_budget_and_comes_back_from_its_source_when_shown()
    {
        Skip.If(_x.display == null, _x.skipReason);
        const int Side = 256;
        Image? a = null;
        int reads = 0;
        long releasedWhileHidden = 0, bytesShown = 0, bytesHidden = 0;
        byte[]? captured = null; int cw = 0;
        Run(() =>
        {
            var canvas = Canvas.Create();
            // Red carries a reloadPixels source that counts its calls; blue has none, so its
            // pixels could not be restored after a release.
            var red = new Texture(Side, Side, Solid(new Color32(255, 0, 0, 255), Side), "red") { reloadPixels = () => { reads++; return Solid(new Color32(255, 0, 0, 255), Side); } };
            a = Box(canvas.node, new Vector2(100, 100), new Vector2(400, 400), red);
            Box(canvas.node, new Vector2(600, 100), new Vector2(400, 400), Texture.Solid(Side, Side, new Color32(0, 0, 255, 255), "blue"));
        }, (host, frame) =>
        {
            var b = host.backend;
            // One 256×256 texture takes 262,144 bytes, about a quarter of a megabyte, so a budget
            // of 0.3 holds one of the two but not both.
            if (frame == 1) { b.textureBudgetMb = 0.3; b.textureIdleFrames = 10; }
            // Both pictures are still on screen here, so both stay uploaded although they exceed
            // the budget. Hiding red then leaves 75 frames until the next sample, well past the
            // idle limit of 10.
            if (frame == 5) { bytesShown = b.textureBytes; a!.node.SetActive(false); }
            if (frame == 80) { bytesHidden = b.textureBytes; releasedWhileHidden = b.texturesReleased; a!.node.SetActive(true); }
            // Five frames after red is shown again, which leaves time for it to be reloaded before
            // the picture is taken.
            if (frame == 85) EngineLoop.CaptureNextFrame((p, w, _) => { captured = p; cw = w; });
            return captured == null;
        });
        Assert.Equal(2L * Side * Side * 4, bytesShown);
        // Only the red one can read its pixels back, so only it goes.
        Assert.Equal(1, releasedWhileHidden);
        Assert.Equal((long)Side * Side * 4, bytesHidden);
        // The first upload used the pixels given to the constructor; the single read belongs to
        // the return after the release.
        Assert.Equal(1, reads);
        Assert.NotNull(captured);
        // The point (300, 300) is the centre of the red box, which spans 100 to 500 on both axes.
        // The index below steps four bytes per pixel.
        var s = Screen.WorldToScreen(new Vector2(300, 300));
        int i = ((int)s.Y * cw + (int)s.X) * 4;
        Assert.True(captured![i] > 230 && captured[i + 2] < 30, $"the red picture is back: {captured[i]},{captured[i + 1]},{captured[i + 2]}");
    }

    [SkippableFact]
    public void Pictures_that_may_wait_upload_one_frame_at_a_time_once_the_budget_is_spent()
    {
        Skip.If(_x.display == null, _x.skipReason);
        var seen = new List<int>();
        Node? root = null;
        Run(() => root = Canvas.Create().node, (host, frame) =>
        {
            // Frame 1 has already been drawn when this runs, so the pictures first appear in frame
            // 2 and the first entry in seen belongs to that frame. Each picture has its own
            // texture and so its own batch, which makes the batch count equal to the number of
            // pictures uploaded so far.
            if (frame == 1)
            {
                host.backend.uploadBudgetMs = 0;
                for (int i = 0; i < 6; i++)
                    Box(root!, new Vector2(20 + i * 170, 300), new Vector2(150, 150),
                        new Texture(64, 64, Solid(new Color32(0, 200, 0, 255), 64), "wait" + i) { mayWaitForUpload = true });
            }
            else seen.Add(host.backend.batchesLastFrame);
            return frame < 12;
        });
        // With no time to spare each frame still makes progress: one more picture per frame until all six draw.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 6 }, seen.Take(7));
    }

    [SkippableFact]
    public void Pictures_queued_ahead_upload_one_a_frame_when_the_frame_uploads_nothing_of_its_own()
    {
        Skip.If(_x.display == null, _x.skipReason);
        const int Side = 64, Bytes = Side * Side * 4;
        Texture Make(string name) => new(Side, Side, Solid(new Color32(0, 0, 200, 255), Side), name);
        var ahead = new[] { Make("a"), Make("b"), Make("gone"), Make("c") };
        var pending = new List<int>();
        var bytes = new List<long>();
        Node? root = null;
        Run(() => root = Canvas.Create().node, (host, frame) =>
        {
            if (frame == 1)
            {
                host.backend.uploadAheadMs = 0;
                host.backend.UploadAhead(ahead);
                // Disposed after it was queued, so it still counts as pending until the queue
                // reaches it.
                ahead[2].Dispose();
                // Drawn in the next frame: that frame uploads for itself, so nothing goes ahead in it.
                Box(root!, new Vector2(100, 100), new Vector2(200, 200), Make("shown"));
            }
            else
            {
                pending.Add(host.backend.uploadsAheadPending);
                bytes.Add(host.backend.textureBytes);
            }
            return frame < 6;
        });
        // The one disposed while it waited is passed over without costing a frame.
        Assert.Equal(new[] { 4, 3, 2, 0, 0 }, pending.Take(5));
        // Frame 2 uploads only the shown picture, frame 3 adds a, frame 4 adds b, and frame 5
        // skips the disposed one and adds c, which is why pending drops from 2 to 0 there. Frame 6
        // has nothing left to do.
        Assert.Equal(new long[] { Bytes, 2 * Bytes, 3 * Bytes, 4 * Bytes, 4 * Bytes }, bytes.Take(5));
        // An uploaded texture no longer holds its pixels in memory, so null here shows that each
        // surviving queued one went up.
        Assert.All(new[] { ahead[0], ahead[1], ahead[3] }, t => Assert.Null(t.pixels));
    }
}
