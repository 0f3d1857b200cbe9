using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws the frame's draw list: all its vertices and indices go to the GPU in two buffer uploads, then each
/// command is one indexed draw with its texture, shader and scissor. The reference space is letterboxed into the
/// window by the projection matrix (which also flips y), textures upload on first use (and again when their
/// pixels change), clips become scissor rectangles.
/// </summary>
public sealed unsafe class RaylibBackend : Backend
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, UniformVec4 = 3, UniformInt = 4;
    // The GPU side reads 16-bit indices, so one draw reaches at most this many vertices.
    private const int MaxVerticesPerDraw = 65536;
    private static readonly int s_stride = sizeof(Vertex);
    private static readonly int s_uvOffset = (int)Marshal.OffsetOf<Vertex>(nameof(Vertex.uv));
    private static readonly int s_colorOffset = (int)Marshal.OffsetOf<Vertex>(nameof(Vertex.color));

    private readonly List<Texture> _uploaded = new();

    // Before any picture worker starts: see NativeHeap.
    static RaylibBackend() => NativeHeap.LimitArenas();
    private Shader _grayscale;
    private bool _grayscaleLoaded;
    private LinkedShader _defaultProgram, _grayscaleProgram;
    private uint _vao, _vbo, _ebo;
    private int _vboVertices, _eboIndices, _attributeBase;
    private ushort[] _indices16 = new ushort[6144];
    // Frames of more vertices than one draw reaches are repacked: each draw's vertices copied together.
    private Vertex[] _repacked = new Vertex[0];
    private int[] _remap = new int[0], _remapStamp = new int[0];
    private Draw[] _draws = new Draw[64];
    private int _drawCount;
    private long _textureUploads;
    private byte[]? _captured;
    private int _capturedW, _capturedH;
    public RlColor clearColor = new(18, 12, 24, 255);
    public long framesPresented { get; private set; }
    /// <summary>GPU draw calls in the last frame: one per texture, shader or scissor change (1 = all in one batch).</summary>
    public int batchesLastFrame { get; private set; }
    /// <summary>CPU milliseconds spent handing the last frame's list to the GPU, before the buffer swap.</summary>
    public double submitMsLastFrame { get; private set; }
    /// <summary>
    /// Of <see cref="submitMsLastFrame"/>, the milliseconds inside the GL draw calls: next to nothing on a GPU, but
    /// a software GL (as under Xvfb) shades and bins every triangle there.
    /// </summary>
    public double drawCallMsLastFrame { get; private set; }
    /// <summary>CPU milliseconds of the last buffer swap (it includes waiting for the frame rate).</summary>
    public double swapMsLastFrame { get; private set; }
    private readonly System.Diagnostics.Stopwatch _submit = new();
    public event Action? firstFramePresented;

    public override bool drawsFrames => true;

    /// <summary>A linked shader with the uniforms a draw sets.</summary>
    private struct LinkedShader
    {
        public uint id;
        public int mvp, colDiffuse, texture0;
        public bool loaded;
    }

    /// <summary>One indexed draw: a range of the uploaded indices of one command, over vertices from <c>baseVertex</c>.</summary>
    private struct Draw
    {
        public int command, start, count, baseVertex;
    }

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
        swapMsLastFrame = drawCallMsLastFrame = 0;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(clearColor);
        var commands = list.commands;
        var indices = list.indices;
        int batches = 0;
        if (indices.Length > 0) batches = Submit(list.vertices, indices, commands);
        UploadSomeAhead();
        batchesLastFrame = batches;
        texturesLastFrame = _texturesThisFrame;
        _texturesThisFrame = 0;
        _uploadMsThisFrame = 0;
        _uploadsThisFrame = 0;
        if (framesPresented % 30 == 0) TrimTextures();
        if (framesPresented % NativeHeap.TrimEveryFrames == 0) NativeHeap.TrimSoon();
        submitMsLastFrame = _submit.Elapsed.TotalMilliseconds;
        if (captureThisFrame) CaptureBackBuffer();
        _submit.Restart();
        Raylib_cs.Raylib.EndDrawing();
        swapMsLastFrame = _submit.Elapsed.TotalMilliseconds;
        if (framesPresented++ == 0) firstFramePresented?.Invoke();
    }

    private int Submit(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<DrawCommand> commands)
    {
        // Whatever rlgl queued (nothing, normally) goes first, so its state cannot leak into ours.
        Rlgl.DrawRenderBatchActive();
        EnsureBuffers();
        Rlgl.EnableVertexArray(_vao);
        if (vertices.Length <= MaxVerticesPerDraw) Narrow(vertices, indices, commands);
        else Repack(vertices, indices, commands);

        var (s, ox, oy) = Screen.viewport;
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        // Reference space (y up) straight to clip space: the letterbox scale and offset, and the flip to y down.
        var mvp = new Matrix4x4(
            2f * s / w, 0, 0, 2f * ox / w - 1f,
            0, 2f * s / h, 0, 1f - 2f * (oy + Canvas.ReferenceHeight * s) / h,
            0, 0, 1, 0,
            0, 0, 0, 1);

        int batches = 0;
        long inDraws = 0;
        uint boundTex = uint.MaxValue, program = 0;
        bool scissor = false;
        Rect currentClip = default;
        // The y flip reverses triangle winding; 2D needs no culling anyway.
        Rlgl.DisableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        for (int d = 0; d < _drawCount; d++)
        {
            ref readonly var draw = ref _draws[d];
            ref readonly var cmd = ref commands[draw.command];
            if (cmd.clipped != scissor || (cmd.clipped && cmd.clip != currentClip))
            {
                scissor = cmd.clipped; currentClip = cmd.clip;
                // Straight to rlgl: raylib's scissor mode flushes its batch, which unbinds our vertex array and shader.
                if (scissor)
                {
                    int x = (int)MathF.Floor(ox + cmd.clip.xMin * s), top = (int)MathF.Floor(oy + (Canvas.ReferenceHeight - cmd.clip.yMax) * s);
                    int cw = Math.Max(0, (int)MathF.Ceiling(cmd.clip.width * s)), ch = Math.Max(0, (int)MathF.Ceiling(cmd.clip.height * s));
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(x, (int)h - (top + ch), cw, ch);
                }
                else Rlgl.DisableScissorTest();
            }
            ref var p = ref cmd.material?.shader == Material.GrayscaleShader ? ref GrayscaleProgram() : ref DefaultProgram();
            if (p.id != program)
            {
                program = p.id;
                Rlgl.EnableShader(p.id);
                Rlgl.SetUniformMatrix(p.mvp, mvp);
                var white = Vector4.One;
                if (p.colDiffuse >= 0) Rlgl.SetUniform(p.colDiffuse, &white, UniformVec4, 1);
                int unit = 0;
                if (p.texture0 >= 0) Rlgl.SetUniform(p.texture0, &unit, UniformInt, 1);
            }
            long uploads = _textureUploads;
            uint texId = cmd.texture != null ? TextureId(cmd.texture) : Rlgl.GetTextureIdDefault();
            if (texId == 0) continue; // waits for next frame's upload budget
            // Uploading binds (and sometimes unbinds) textures behind our back.
            if (texId != boundTex || uploads != _textureUploads) { Rlgl.EnableTexture(texId); boundTex = texId; }
            if (draw.baseVertex != _attributeBase) SetAttributes(draw.baseVertex);
            long before = System.Diagnostics.Stopwatch.GetTimestamp();
            Rlgl.DrawVertexArrayElements(draw.start, draw.count, null);
            inDraws += System.Diagnostics.Stopwatch.GetTimestamp() - before;
            batches++;
        }
        if (scissor) Rlgl.DisableScissorTest();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        drawCallMsLastFrame = inDraws * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        return batches;
    }

    /// <summary>Every vertex fits one draw: upload them as they are, one draw per command.</summary>
    private void Narrow(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<DrawCommand> commands)
    {
        if (_indices16.Length < indices.Length) _indices16 = new ushort[Math.Max(indices.Length, _indices16.Length * 2)];
        for (int i = 0; i < indices.Length; i++) _indices16[i] = (ushort)indices[i];
        _drawCount = 0;
        for (int c = 0; c < commands.Length; c++)
            if (commands[c].indexCount > 0) AddDraw(c, commands[c].indexStart, commands[c].indexCount, 0);
        Upload(vertices, indices.Length);
    }

    /// <summary>
    /// More vertices than 16-bit indices reach: each command's triangles are split into draws of at most
    /// <see cref="MaxVerticesPerDraw"/> distinct vertices, and each draw's vertices are copied next to each other.
    /// </summary>
    private void Repack(ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, ReadOnlySpan<DrawCommand> commands)
    {
        if (_indices16.Length < indices.Length) _indices16 = new ushort[Math.Max(indices.Length, _indices16.Length * 2)];
        if (_remap.Length < vertices.Length)
        {
            _remap = new int[vertices.Length];
            _remapStamp = new int[vertices.Length];
        }
        else Array.Clear(_remapStamp, 0, vertices.Length);
        _drawCount = 0;
        int packed = 0, stamp = 0;
        for (int c = 0; c < commands.Length; c++)
        {
            int k = commands[c].indexStart, end = k + commands[c].indexCount;
            while (k < end)
            {
                stamp++;
                int baseVertex = packed, start = k;
                // Whole triangles only, and never more distinct vertices than one draw reaches.
                for (; k + 2 < end && packed - baseVertex <= MaxVerticesPerDraw - 3; k += 3)
                    for (int t = 0; t < 3; t++)
                    {
                        int v = indices[k + t];
                        if (_remapStamp[v] != stamp)
                        {
                            _remapStamp[v] = stamp;
                            _remap[v] = packed - baseVertex;
                            if (packed == _repacked.Length) Array.Resize(ref _repacked, Math.Max(4096, _repacked.Length * 2));
                            _repacked[packed++] = vertices[v];
                        }
                        _indices16[k + t] = (ushort)_remap[v];
                    }
                if (k == start) break; // a stray index that is not a whole triangle
                AddDraw(c, start, k - start, baseVertex);
            }
        }
        Upload(_repacked.AsSpan(0, packed), indices.Length);
    }

    private void AddDraw(int command, int start, int count, int baseVertex)
    {
        if (_drawCount == _draws.Length) Array.Resize(ref _draws, _draws.Length * 2);
        _draws[_drawCount++] = new Draw { command = command, start = start, count = count, baseVertex = baseVertex };
    }

    private void EnsureBuffers()
    {
        if (_vao != 0) return;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vboVertices = 4096;
        _vbo = Rlgl.LoadVertexBuffer(null, _vboVertices * s_stride, true);
        SetAttributes(0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexAttribute(3);
        _eboIndices = 6144;
        _ebo = Rlgl.LoadVertexBufferElement(null, _eboIndices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Points position, uv and colour at the vertex buffer, starting at vertex <paramref name="baseVertex"/>.</summary>
    private void SetAttributes(int baseVertex)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int at = baseVertex * s_stride;
        // Locations 0, 1 and 3 are where rlgl binds position, texcoord and colour in every shader it links.
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, s_stride, at);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, s_stride, at + s_uvOffset);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, s_stride, at + s_colorOffset);
        _attributeBase = baseVertex;
    }

    /// <summary>Copies the frame's vertices and narrowed indices into the buffers (growing them when short). The vertex array is bound.</summary>
    private void Upload(ReadOnlySpan<Vertex> vertices, int indexCount)
    {
        if (vertices.Length > _vboVertices)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            while (_vboVertices < vertices.Length) _vboVertices *= 2;
            _vbo = Rlgl.LoadVertexBuffer(null, _vboVertices * s_stride, true);
            SetAttributes(0);
        }
        if (indexCount > _eboIndices)
        {
            Rlgl.UnloadVertexBuffer(_ebo);
            while (_eboIndices < indexCount) _eboIndices *= 2;
            // Loading binds the new index buffer into the vertex array bound now, which is ours.
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboIndices * sizeof(ushort), true);
        }
        if (_attributeBase != 0) SetAttributes(0);
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(_vbo, v, vertices.Length * s_stride, 0);
        fixed (ushort* i = _indices16) Rlgl.UpdateVertexBufferElements(_ebo, i, indexCount * sizeof(ushort), 0);
    }

    private ref LinkedShader DefaultProgram()
    {
        if (!_defaultProgram.loaded) _defaultProgram = Link(Rlgl.GetShaderIdDefault());
        return ref _defaultProgram;
    }

    private ref LinkedShader GrayscaleProgram()
    {
        if (!_grayscaleProgram.loaded) _grayscaleProgram = Link(Grayscale().Id);
        return ref _grayscaleProgram;
    }

    private static LinkedShader Link(uint id)
    {
        static int Uniform(uint id, string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return Rlgl.GetLocationUniform(id, (sbyte*)b);
        }
        return new LinkedShader { id = id, mvp = Uniform(id, "mvp"), colDiffuse = Uniform(id, "colDiffuse"), texture0 = Uniform(id, "texture0"), loaded = true };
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

    /// <summary>Megabytes of uploaded pictures kept after no frame drew them; beyond it the longest unused go first.</summary>
    public double textureBudgetMb { get; set; } = 40;
    /// <summary>Frames a texture must go undrawn before it may be let go.</summary>
    public int textureIdleFrames { get; set; } = 120;
    /// <summary>Milliseconds of first uploads per frame for textures that may wait for theirs (<see cref="Texture.mayWaitForUpload"/>).</summary>
    public double uploadBudgetMs { get; set; } = 4;
    /// <summary>Bytes of pictures on the GPU now (RGBA8).</summary>
    public long textureBytes { get; private set; }
    /// <summary>Textures let go to stay in the budget, since start.</summary>
    public long texturesReleased { get; private set; }
    /// <summary>Distinct textures drawn in the last frame.</summary>
    public int texturesLastFrame { get; private set; }
    private double _uploadMsThisFrame;
    private int _uploadsThisFrame;
    private int _texturesThisFrame;

    /// <summary>Lets go of the GPU copy of pictures no frame drew for a while, oldest first, until the rest fit the budget.
    /// Only pictures that can read their pixels back go; they upload again when drawn.</summary>
    private void TrimTextures()
    {
        long budget = (long)(textureBudgetMb * 1024 * 1024);
        if (textureBytes <= budget) return;
        long now = framesPresented;
        _trim.Clear();
        foreach (var t in _uploaded)
            if (t.reloadPixels != null && now - t.lastDrawnFrame >= textureIdleFrames) _trim.Add(t);
        _trim.Sort(static (a, b) => a.lastDrawnFrame.CompareTo(b.lastDrawnFrame));
        foreach (var t in _trim)
        {
            if (textureBytes <= budget) break;
            ReleaseTexture(t);
            texturesReleased++;
        }
    }
    private readonly List<Texture> _trim = new();

    private uint TextureId(Texture t)
    {
        if (t.isDisposed) return Rlgl.GetTextureIdDefault();
        if (t.lastDrawnFrame != framesPresented) { t.lastDrawnFrame = framesPresented; _texturesThisFrame++; }
        if (t.backendHandle is Texture2D existing && t.uploadedVersion == t.pixelVersion) return existing.Id;
        // A picture that may wait shows up a frame later rather than push this frame past its upload budget.
        // One upload a frame always goes, so the pictures arrive however short the budget.
        if (t.backendHandle == null && t.mayWaitForUpload && _uploadsThisFrame > 0 && _uploadMsThisFrame >= uploadBudgetMs) return 0;
        return Upload(t);
    }

    private uint Upload(Texture t)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (t.backendHandle == null) t.RestorePixels();
        var px = t.pixels;
        if (px == null) return t.backendHandle is Texture2D old ? old.Id : Rlgl.GetTextureIdDefault();
        fixed (byte* p = px)
        {
            if (t.backendHandle is Texture2D tex)
            {
                Rlgl.UpdateTexture(tex.Id, 0, 0, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                uint id = Rlgl.LoadTexture(p, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1);
                var tex2 = new Texture2D { Id = id, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Raylib_cs.Raylib.SetTextureFilter(tex2, t.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
                Raylib_cs.Raylib.SetTextureWrap(tex2, t.wrapMode == TextureWrapMode.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
                t.backendHandle = tex2;
                _uploaded.Add(t);
                textureBytes += (long)t.width * t.height * 4;
            }
        }
        _uploadMsThisFrame += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        _uploadsThisFrame++;
        t.uploadedVersion = t.pixelVersion;
        t.ReleasePixelsAfterUpload();
        _textureUploads++;
        return ((Texture2D)t.backendHandle!).Id;
    }

    private readonly Queue<Texture> _ahead = new();
    /// <summary>Milliseconds of uploads ahead per frame, in frames that uploaded nothing for their own draws.</summary>
    public double uploadAheadMs { get; set; } = 2;
    /// <summary>Pictures queued to upload ahead and not uploaded yet.</summary>
    public int uploadsAheadPending => _ahead.Count;

    public override void UploadAhead(IEnumerable<Texture> textures)
    {
        foreach (var t in textures)
            if (t.backendHandle == null && !t.isDisposed) _ahead.Enqueue(t);
    }

    /// <summary>
    /// Uploads queued pictures, so a screen's first frame finds them on the GPU: at least one a frame, then while the
    /// budget lasts, and none in a frame whose own draws uploaded. Only pictures still holding their pixels go: reading
    /// one back from its source would be file work on this thread.
    /// </summary>
    private void UploadSomeAhead()
    {
        if (_ahead.Count == 0 || _uploadsThisFrame > 0) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        int done = 0;
        while (_ahead.TryDequeue(out var t))
        {
            if (t.isDisposed || t.backendHandle != null || t.pixels == null) continue;
            Upload(t);
            done++;
            if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds >= uploadAheadMs) break;
        }
        // The draws that follow bind their own textures; this leaves none bound.
        if (done > 0) Rlgl.DisableTexture();
    }

    public override void ReleaseTexture(Texture t)
    {
        if (t.backendHandle is Texture2D tex)
        {
            Rlgl.UnloadTexture(tex.Id);
            textureBytes -= (long)t.width * t.height * 4;
        }
        t.backendHandle = null;
        t.uploadedVersion = -1;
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
        foreach (var t in _uploaded.ToArray()) ReleaseTexture(t);
        if (_grayscaleLoaded) Raylib_cs.Raylib.UnloadShader(_grayscale);
        _grayscaleLoaded = false;
        _grayscaleProgram = _defaultProgram = default;
        if (_vao != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexArray(_vao);
            _vao = _vbo = _ebo = 0;
            _attributeBase = 0;
        }
    }
}

/// <summary>
/// The C heap under the software GL driver and the picture workers. Each worker thread would get its own malloc
/// arena (up to eight per core), and every arena keeps what it freed: hundreds of megabytes resident for pictures
/// long gone. Two arenas and a periodic trim hand that memory back. Blocks from 256 KB up (the driver's copies of
/// pictures) are mapped on their own, so each goes back to the system when it is freed: left to itself, malloc raises
/// that threshold after the first large free and serves later pictures from the heap, whose holes stay resident.
/// Linux only; elsewhere nothing happens.
/// </summary>
internal static class NativeHeap
{
    private const int MArenaMax = -8, MMmapThreshold = -3;
    private const int MapFromBytes = 256 << 10;
    public const int TrimEveryFrames = 600;
    private static int s_trimming;

    [DllImport("libc", EntryPoint = "mallopt")] private static extern int MallOpt(int param, int value);
    [DllImport("libc", EntryPoint = "malloc_trim")] private static extern int MallocTrim(nuint pad);

    public static void LimitArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MArenaMax, 2);
            MallOpt(MMmapThreshold, MapFromBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Returns freed C heap to the system on a pool thread: a trim walks the whole heap, too slow for a frame.</summary>
    public static void TrimSoon()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            finally { Volatile.Write(ref s_trimming, 0); }
        }, null);
    }
}
