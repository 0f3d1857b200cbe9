/*
 * Checks what a frame does when it is told not to draw, and what a draw does outside a frame. The
 * constructor resets the engine onto a backend that counts presents, and Dispose resets it onto a
 * plain headless one, because the engine state is shared between tests. Recorder components write
 * their lifecycle calls to a static log that the tests read.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>When a frame draws: undrawn frames (a window no one sees) and the start-up draw outside a frame.</summary>
public class FrameDrawingTests : IDisposable
{
    sealed class CountingBackend : Backend
    {
        public int presented;
        public override bool drawsFrames => true;
        public override void Present(DrawList list) => presented++;
        /// <summary>
        /// Returns a single four-byte pixel, so that a capture request has something to deliver.
        /// </summary>
        public override byte[]? CaptureFrame(out int width, out int height)
        {
            width = height = 1;
            return new byte[4];
        }
    }

    readonly CountingBackend _backend = new();

    public FrameDrawingTests()
    {
        Recorder.log.Clear();
        EngineRuntime.Reset(_backend, new EngineRuntime.Options { seed = 1 });
    }

    public void Dispose() => EngineRuntime.Reset(new HeadlessBackend(), new EngineRuntime.Options());

    [Fact]
    public void An_undrawn_frame_runs_the_game_but_presents_nothing_and_keeps_captures_for_a_drawn_one()
    {
        new Node("a").AddComponent<Recorder>();
        int captured = 0;
        EngineLoop.CaptureNextFrame((_, _, _) => captured++);

        // The capture request must outlive this frame and be met by the drawn one below.
        EngineLoop.Frame(0.1, draw: false);
        Assert.Equal(0, _backend.presented);
        Assert.Equal(0, captured);
        Assert.Contains("a.Update", Recorder.log);
        Assert.Equal(0.1f, Time.time, 3);

        EngineLoop.Frame(0.1);
        Assert.Equal(1, _backend.presented);
        Assert.Equal(1, captured);
    }

    [Fact]
    public void Drawing_now_presents_the_tree_without_starting_or_updating_anything()
    {
        new Node("a").AddComponent<Recorder>();
        EngineLoop.DrawNow();
        Assert.Equal(1, _backend.presented);
        // Both entries come from adding the component, so DrawNow itself added no Start or Update.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.log);
        Assert.Equal(0, Time.frameCount);
    }
}
