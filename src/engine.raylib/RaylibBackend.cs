/*
 * Puts one frame's draw commands on the screen and keeps the GPU copies of the textures they use.
 * Present walks the commands in order, changing scissor, shader and texture only where a command
 * differs from the one before, and asks TextureId for a GPU id, which uploads pixels when needed.
 * A requested capture is read inside Present and collected later through CaptureFrame. The GPU
 * calls need an open window, so UnloadAll has to run before the window closes.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the frame's draw list with rlgl batches: the reference space is letterboxed into the window through one
/// matrix, textures upload on first use (and again when their pixels change), clips become scissor rectangles.
/// </summary>
public sealed unsafe class RaylibBackend : Backend
{
    private const int RL_TRIANGLES = 0x0004;
    /// <summary>
    /// A multiple of 3, so splitting a long command never cuts a triangle: 7200 indices go out as
    /// 3072, 3072 and 1056.
    /// </summary>
    private const int MaxVerticesPerBatch = 3 * 1024;
    private readonly List<Texture> _uploaded = new();
    private Shader _grayscale;
    private bool _grayscaleLoaded;
    private byte[]? _captured;
    private int _capturedW, _capturedH;
    public RlColor clearColor = new(18, 12, 24, 255);
    public long framesPresented { get; private set; }
    /// <summary>Texture binds, shader or scissor changes that ended a batch in the last frame (1 = all in one batch).</summary>
    public int batchesLastFrame { get; private set; }
    /// <summary>CPU milliseconds spent handing the last frame's list to the GPU, before the buffer swap.</summary>
    public double submitMsLastFrame { get; private set; }
    private readonly System.Diagnostics.Stopwatch _submit = new();
    public event Action? firstFramePresented;

    public override bool drawsFrames => true;

    /// <summary>
    /// The input and uniform names are the ones raylib binds by default, so renaming them breaks
    /// the link. The weights add up to 1: white stays white, and pure red 255 becomes about 76.
    /// </summary>
    private const string GrayscaleFs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(t.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, t.a);
        }
        """;

    public override void Present(DrawList list)
    {
        _submit.Restart();
        int batches = 0;
        uint boundTex = uint.MaxValue;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(clearColor);
        var (s, ox, oy) = Screen.viewport;
        // The y flip reverses triangle winding; 2D needs no culling anyway.
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        // Together with the scale this maps y to oy + (ReferenceHeight - y) * s: y = 0 lands on
        // the bottom edge and y = ReferenceHeight on the top.
        Rlgl.Translatef(ox, oy + Canvas.ReferenceHeight * s, 0);
        Rlgl.Scalef(s, -s, 1);

        var verts = list.vertices;
        var inds = list.indices;
        bool scissor = false;
        Rect currentClip = default;
        Material? currentMaterial = null;
        foreach (ref readonly var cmd in list.commands)
        {
            if (cmd.clipped != scissor || (cmd.clipped && cmd.clip != currentClip))
            {
                // Buffered vertices are drawn with the scissor in force when they are flushed, so
                // those of the old clip must go out before it changes.
                Rlgl.DrawRenderBatchActive();
                boundTex = uint.MaxValue;
                if (scissor) Raylib_cs.Raylib.EndScissorMode();
                scissor = cmd.clipped; currentClip = cmd.clip;
                if (scissor)
                {
                    // Scissor rectangles bypass the matrix, so scale, offset and y flip are
                    // repeated by hand, with yMax giving the top edge. With s = 0.5 and ox = 10,
                    // xMin 25 and width 31 give x = 22 and w = 16.
                    int x = (int)MathF.Floor(ox + cmd.clip.xMin * s), y = (int)MathF.Floor(oy + (Canvas.ReferenceHeight - cmd.clip.yMax) * s);
                    int w = (int)MathF.Ceiling(cmd.clip.width * s), h = (int)MathF.Ceiling(cmd.clip.height * s);
                    Raylib_cs.Raylib.BeginScissorMode(x, y, Math.Max(0, w), Math.Max(0, h));
                }
            }
            if (cmd.material != currentMaterial)
            {
                boundTex = uint.MaxValue;
                if (currentMaterial != null) Raylib_cs.Raylib.EndShaderMode();
                currentMaterial = cmd.material;
                // Any other material draws with the default shader.
                if (currentMaterial?.shader == Material.GrayscaleShader) Raylib_cs.Raylib.BeginShaderMode(Grayscale());
            }
            // Without a texture raylib's white default is used, so the vertex colour shows
            // unchanged.
            uint texId = cmd.texture != null ? TextureId(cmd.texture) : Rlgl.GetTextureIdDefault();
            if (texId != boundTex) { batches++; boundTex = texId; }
            int end = cmd.indexStart + cmd.indexCount;
            for (int start = cmd.indexStart; start < end; start += MaxVerticesPerBatch)
            {
                int n = Math.Min(MaxVerticesPerBatch, end - start);
                Rlgl.CheckRenderBatchLimit(n);
                // rlBegin resets the texture of a draw whose mode changes, so the texture is set again after it.
                Rlgl.SetTexture(texId);
                Rlgl.Begin(RL_TRIANGLES);
                Rlgl.SetTexture(texId);
                for (int k = start; k < start + n; k++)
                {
                    // Indices count from the start of the whole vertex list, and shared vertices
                    // are sent again for each use: a quad of 4 vertices and 6 indices sends 6.
                    // Colour and uv come first because Vertex2f records the current ones.
                    ref readonly var v = ref verts[inds[k]];
                    Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                    Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                    Rlgl.Vertex2f(v.position.X, v.position.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (currentMaterial != null) Raylib_cs.Raylib.EndShaderMode();
        if (scissor) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.PopMatrix();

        batchesLastFrame = batches;
        submitMsLastFrame = _submit.Elapsed.TotalMilliseconds;
        // Must follow the last flush and precede EndDrawing, which swaps the buffer being read.
        if (captureThisFrame) CaptureBackBuffer();
        Raylib_cs.Raylib.EndDrawing();
        if (framesPresented++ == 0) firstFramePresented?.Invoke();
    }

    private Shader Grayscale()
    {
        if (!_grayscaleLoaded)
        {
            // Set before loading, so a shader that fails to load is not tried again every frame.
            _grayscaleLoaded = true;
            _grayscale = Raylib_cs.Raylib.LoadShaderFromMemory(null!, GrayscaleFs);
        }
        return _grayscale;
    }

    private uint TextureId(Texture t)
    {
        if (t.isDisposed) return Rlgl.GetTextureIdDefault();
        if (t.backendHandle is Texture2D existing && t.uploadedVersion == t.pixelVersion) return existing.Id;
        var px = t.pixels;
        // With no pixels to send, the last uploaded picture stays in use, or the default texture
        // if there was none.
        if (px == null) return t.backendHandle is Texture2D old ? old.Id : Rlgl.GetTextureIdDefault();
        fixed (byte* p = px)
        {
            if (t.backendHandle is Texture2D tex)
            {
                // Overwrites the existing GPU texture in place, so width and height must be the
                // same as at the first upload.
                Rlgl.UpdateTexture(tex.Id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                uint id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                var tex2 = new Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Filter and wrap are applied on the first upload only; a later change takes
                // effect once the texture is released and uploaded anew.
                Raylib_cs.Raylib.SetTextureFilter(tex2, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                Raylib_cs.Raylib.SetTextureWrap(tex2, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                t.backendHandle = tex2;
                _uploaded.Add(t);
            }
        }
        t.uploadedVersion = t.pixelVersion;
        t.ReleasePixelsAfterUpload();
        return ((Texture2D)t.backendHandle!).Id;
    }

    public override void ReleaseTexture(Texture t)
    {
        if (t.backendHandle is Texture2D tex) Rlgl.UnloadTexture(tex.Id);
        t.backendHandle = null;
        _uploaded.Remove(t);
    }

    private void CaptureBackBuffer()
    {
        var img = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            int w = img.Width, h = img.Height;
            var bytes = new byte[w * h * 4];
            Marshal.Copy((IntPtr)img.Data, bytes, 0, bytes.Length);
            _captured = bytes; _capturedW = w; _capturedH = h;
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }

    public override byte[]? CaptureFrame(out int width, out int height)
    {
        // Hands the picture over once: a second call returns null but still reports the old size,
        // so test the array and not the size.
        width = _capturedW; height = _capturedH;
        var c = _captured;
        _captured = null;
        return c;
    }

    public void UnloadAll()
    {
        // Walks a copy because ReleaseTexture removes entries from _uploaded.
        foreach (var t in _uploaded.ToArray()) ReleaseTexture(t);
        if (_grayscaleLoaded) Raylib_cs.Raylib.UnloadShader(_grayscale);
        _grayscaleLoaded = false;
    }
}
