using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public Vector2 position;
    /// <summary>u left to right, v from the top row (0) to the bottom row (1).</summary>
    public Vector2 uv;
    public Color32 color;
    public Vertex(Vector2 position, Vector2 uv, Color32 color) { this.position = position; this.uv = uv; this.color = color; }
}

public struct DrawCommand
{
    public Texture? texture;
    public Material? material;
    public bool clipped;
    public Rect clip;
    public int indexStart, indexCount;
    /// <summary>World bounds of everything in the command (used to batch past commands it does not touch).</summary>
    public Rect bounds;
}

/// <summary>
/// Triangles of one frame in world space, grouped into commands that share texture, material and clip.
/// Reused every frame: after warm-up, filling it allocates nothing.
/// </summary>
public sealed class DrawList
{
    private Vertex[] _vertices = new Vertex[4096];
    // Indices as written, in runs that each belong to one command; grouped by command on first read.
    private int[] _indices = new int[6144];
    private int[] _grouped = new int[6144];
    private (int command, int start, int count)[] _runs = new (int, int, int)[512];
    private int[] _fill = new int[256];
    private DrawCommand[] _commands = new DrawCommand[256];
    private int _vertexCount, _indexCount, _commandCount, _runCount;
    private bool _groupedValid = true;
    private readonly Stack<Rect> _clips = new();
    private readonly Stack<Material?> _materials = new();
    private Material? _material;
    private bool _clipped;
    private Rect _clip;

    public ReadOnlySpan<Vertex> vertices => _vertices.AsSpan(0, _vertexCount);
    /// <summary>Indices grouped so that each command's triangles are one range (see <see cref="DrawCommand.indexStart"/>).</summary>
    public ReadOnlySpan<int> indices { get { Group(); return _grouped.AsSpan(0, _indexCount); } }
    public ReadOnlySpan<DrawCommand> commands { get { Group(); return _commands.AsSpan(0, _commandCount); } }
    public int vertexCount => _vertexCount;
    public int commandCount => _commandCount;
    public bool isClipped => _clipped;
    public Rect currentClip => _clip;
    /// <summary>Multiplies every colour added (canvas-group alpha lives here while the tree is walked).</summary>
    public float alpha { get; set; } = 1f;
    /// <summary>Multiplies every colour added (a button's transition tint lives here while its graphic draws).</summary>
    public Color tint
    {
        get => _tint;
        set { _tint = value; _tinted = value.r != 1f || value.g != 1f || value.b != 1f || value.a != 1f; }
    }
    private Color _tint = Color.white;
    private bool _tinted;

    public void Clear()
    {
        _vertexCount = _indexCount = _commandCount = _runCount = 0;
        _groupedValid = true;
        _clips.Clear(); _materials.Clear();
        _material = null; _clipped = false; alpha = 1f; tint = Color.white;
    }

    public void PushClip(Rect world)
    {
        _clips.Push(_clipped ? _clip : new Rect(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity));
        _clip = _clipped ? _clip.Intersect(world) : world;
        _clipped = true;
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        var prev = _clips.Pop();
        _clipped = !float.IsNegativeInfinity(prev.x);
        _clip = prev;
    }

    public void PushMaterial(Material? m) { _materials.Push(_material); _material = m; }
    public void PopMaterial() { if (_materials.Count > 0) _material = _materials.Pop(); }

    private Color32 Apply(Color32 c)
    {
        if (_tinted)
        {
            c = new Color32(Mul(c.r, _tint.r), Mul(c.g, _tint.g), Mul(c.b, _tint.b), Mul(c.a, _tint.a));
        }
        return alpha >= 1f ? c : new Color32(c.r, c.g, c.b, (byte)(c.a * Math.Clamp(alpha, 0f, 1f) + 0.5f));
    }

    private static byte Mul(byte v, float k) => (byte)Math.Clamp(v * k + 0.5f, 0f, 255f);

    /// <summary>True when a colour would come out fully transparent after the current alpha and tint.</summary>
    public bool WouldBeInvisible(Color32 c) => c.a == 0 || alpha <= 0f || (_tinted && _tint.a <= 0f);

    /// <summary>How many commands back a new triangle may look for one it can join.</summary>
    private const int LookBack = 8;

    private bool SameState(in DrawCommand c, Texture? tex) =>
        c.texture == tex && c.material == _material && c.clipped == _clipped && (!_clipped || c.clip == _clip);

    private static bool Touch(Rect a, Rect b) => a.xMin <= b.xMax && b.xMin <= a.xMax && a.yMin <= b.yMax && b.yMin <= a.yMax;

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.xMin, b.xMin), MathF.Min(a.yMin, b.yMin), MathF.Max(a.xMax, b.xMax), MathF.Max(a.yMax, b.yMax));

    // Called after the indices were written, so the new triangles are the last indexCount indices.
    // Joins the last command with the same state, also one a few commands back when nothing drawn since touches
    // the new triangles: their order against those commands cannot show, and a card list of panel, icon,
    // grayscale badge and thumbnail then draws in a handful of batches instead of four per card.
    private void CommandFor(Texture? tex, int indexCount, Rect bounds)
    {
        int target = -1;
        if (_commandCount > 0)
        {
            if (SameState(_commands[_commandCount - 1], tex)) target = _commandCount - 1;
            else
            {
                for (int k = _commandCount - 1; k >= 1 && k >= _commandCount - LookBack; k--)
                {
                    if (Touch(_commands[k].bounds, bounds)) break;
                    if (SameState(_commands[k - 1], tex)) { target = k - 1; break; }
                }
            }
        }
        if (target >= 0)
        {
            ref var c = ref _commands[target];
            c.indexCount += indexCount;
            c.bounds = Union(c.bounds, bounds);
        }
        else
        {
            if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
            target = _commandCount++;
            _commands[target] = new DrawCommand
            {
                texture = tex, material = _material, clipped = _clipped, clip = _clip,
                indexCount = indexCount, bounds = bounds,
            };
        }
        int start = _indexCount - indexCount;
        if (_runCount > 0)
        {
            ref var run = ref _runs[_runCount - 1];
            if (run.command == target && run.start + run.count == start) { run.count += indexCount; _groupedValid = false; return; }
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = (target, start, indexCount);
        _groupedValid = false;
    }

    /// <summary>Copies the runs into one range per command, in command order (once per change, allocation-free when warm).</summary>
    private void Group()
    {
        if (_groupedValid) return;
        if (_grouped.Length < _indices.Length) _grouped = new int[_indices.Length];
        if (_fill.Length < _commandCount) _fill = new int[Math.Max(_commandCount, _fill.Length * 2)];
        int at = 0;
        for (int c = 0; c < _commandCount; c++)
        {
            _commands[c].indexStart = at;
            _fill[c] = at;
            at += _commands[c].indexCount;
        }
        for (int r = 0; r < _runCount; r++)
        {
            var (cmd, start, count) = _runs[r];
            Array.Copy(_indices, start, _grouped, _fill[cmd], count);
            _fill[cmd] += count;
        }
        _groupedValid = true;
    }

    private void Ensure(int verts, int inds)
    {
        if (_vertexCount + verts > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + verts));
        if (_indexCount + inds > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + inds));
    }

    /// <summary>A quad from its four world corners (bottom-left, top-left, top-right, bottom-right) and a UV rect.</summary>
    public void AddQuad(Texture? tex, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Rect uv, Color32 color)
    {
        if (color.a == 0) return;
        var c = Apply(color);
        if (c.a == 0) return;
        Ensure(4, 6);
        int v = _vertexCount;
        _vertices[v] = new Vertex(bl, new Vector2(uv.x, uv.y + uv.height), c);
        _vertices[v + 1] = new Vertex(tl, new Vector2(uv.x, uv.y), c);
        _vertices[v + 2] = new Vertex(tr, new Vector2(uv.x + uv.width, uv.y), c);
        _vertices[v + 3] = new Vertex(br, new Vector2(uv.x + uv.width, uv.y + uv.height), c);
        _vertexCount += 4;
        int i = _indexCount;
        _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
        _indices[i + 3] = v; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        _indexCount += 6;
        CommandFor(tex, 6, Rect.MinMax(
            MathF.Min(MathF.Min(bl.X, tl.X), MathF.Min(tr.X, br.X)), MathF.Min(MathF.Min(bl.Y, tl.Y), MathF.Min(tr.Y, br.Y)),
            MathF.Max(MathF.Max(bl.X, tl.X), MathF.Max(tr.X, br.X)), MathF.Max(MathF.Max(bl.Y, tl.Y), MathF.Max(tr.Y, br.Y))));
    }

    /// <summary>An axis-aligned quad in the local space of <paramref name="m"/>.</summary>
    public void AddRect(Texture? tex, Rect local, in Matrix3x2 m, Rect uv, Color32 color) =>
        AddQuad(tex,
            Vector2.Transform(new Vector2(local.xMin, local.yMin), m),
            Vector2.Transform(new Vector2(local.xMin, local.yMax), m),
            Vector2.Transform(new Vector2(local.xMax, local.yMax), m),
            Vector2.Transform(new Vector2(local.xMax, local.yMin), m),
            uv, color);

    public static readonly Rect FullUV = new(0, 0, 1, 1);

    /// <summary>Arbitrary triangles; indices are relative to the given vertices.</summary>
    public void AddTriangles(Texture? tex, ReadOnlySpan<Vertex> verts, ReadOnlySpan<int> inds)
    {
        if (verts.Length == 0 || inds.Length == 0) return;
        Ensure(verts.Length, inds.Length);
        int v0 = _vertexCount;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        for (int k = 0; k < verts.Length; k++)
        {
            var vx = verts[k];
            vx.color = Apply(vx.color);
            _vertices[v0 + k] = vx;
            x0 = MathF.Min(x0, vx.position.X); y0 = MathF.Min(y0, vx.position.Y);
            x1 = MathF.Max(x1, vx.position.X); y1 = MathF.Max(y1, vx.position.Y);
        }
        _vertexCount += verts.Length;
        for (int k = 0; k < inds.Length; k++) _indices[_indexCount + k] = v0 + inds[k];
        _indexCount += inds.Length;
        CommandFor(tex, inds.Length, Rect.MinMax(x0, y0, x1, y1));
    }
}
