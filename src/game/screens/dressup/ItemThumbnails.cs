using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Skeleton;
using Game.Art;
using SkiaSharp;

namespace Game.Screens;

/// <summary>
/// The pictures of the dress-up grid: each item alone on a faint mannequin, cropped to the item and framed square;
/// colours as swatches and backgrounds as little cards. Painted through the art pipeline once and kept on disk
/// under a hash of everything that shapes the picture, so a changed item never shows a stale thumbnail.
/// </summary>
public static class ItemThumbnails
{
    public const int Size = 192;
    public const string CacheFolderName = "thumbs";
    // Bump when the framing or the painting changes.
    const int Version = 7;
    const float MannequinAlpha = 0.28f;

    static readonly Dictionary<string, Sprite?> s_sprites = new(StringComparer.Ordinal);

    static ItemThumbnails()
    {
        // The disk cache lives in the run's data folder, so each run starts its own.
        EngineRuntime.onReset += static () => { lock (s_sprites) s_sprites.Clear(); s_waiting.Clear(); };
    }

    static readonly Dictionary<string, List<Action<Sprite?>>> s_waiting = new(StringComparer.Ordinal);
    static int s_painted;

    /// <summary>Pictures painted this run (not read back from the disk).</summary>
    public static int paintedCount => Volatile.Read(ref s_painted);

    /// <summary>The thumbnail of an item, made now when it was not made before; none for an invalid item or one whose art is missing.</summary>
    public static Sprite? Get(Costume? costume)
    {
        if (!costume.IsValid())
            return null;
        if (TryGetMade(costume!, out Sprite? hit))
            return hit;
        string key = costume!.skin;
        Sprite? sprite = Finish(costume, Work(costume));
        lock (s_sprites) s_sprites[key] = sprite;
        return sprite;
    }

    /// <summary>Whether the thumbnail is made (it may be none).</summary>
    public static bool TryGetMade(Costume costume, out Sprite? sprite)
    {
        lock (s_sprites) return s_sprites.TryGetValue(costume.skin, out sprite);
    }

    /// <summary>
    /// The thumbnail when it is made; otherwise null, and it is painted or read on a worker thread and handed to
    /// <paramref name="onReady"/> on the main thread in a later frame. Main thread only.
    /// </summary>
    public static Sprite? Request(Costume? costume, Action<Sprite?> onReady)
    {
        if (!costume.IsValid())
            return null;
        if (TryGetMade(costume!, out Sprite? hit))
            return hit;
        string key = costume!.skin;
        if (s_waiting.TryGetValue(key, out var waiting))
        {
            waiting.Add(onReady);
            return null;
        }
        s_waiting[key] = new List<Action<Sprite?>> { onReady };
        // The shared rig and cache are made here, on the main thread, before any worker reads them.
        _ = CharacterContent.textureCache;
        PictureWork.Start(() => Work(costume), made =>
        {
            if (!s_waiting.Remove(key, out var callbacks))
                return; // a new run began while it was painted
            if (!TryGetMade(costume, out Sprite? sprite))
            {
                sprite = Finish(costume, made);
                lock (s_sprites) s_sprites[key] = sprite;
            }
            foreach (var cb in callbacks)
                cb(sprite);
        }, $"thumbnail of \"{key}\"");
        return null;
    }

    /// <summary>What painting made: thumbnail pixels (and their cache file), the item's own picture, or nothing.</summary>
    readonly record struct Made(byte[]? pixels, string? path, bool usePicture);

    /// <summary>The slow part, safe on a worker thread: reads or paints the pixels.</summary>
    static Made Work(Costume costume)
    {
        try
        {
            switch (costume.type)
            {
                case CostumeType.BodyColor:
                    return Cached(costume, "swatch", () => Swatch(costume.color, round: true));
                case CostumeType.BackgroundSolid:
                    return Cached(costume, "solid", () => Swatch(costume.color, round: false));
                case CostumeType.BackgroundGradient:
                    return Cached(costume, "gradient", () => Gradient(costume.color));
                case CostumeType.BackgroundDecor when costume.attachments.Count > 0
                    && CharacterContent.rig.art.FindPart(costume.attachments[0].name) is { } decor:
                    return Cached(costume, "decor|" + decor.picture.ContentHash(1f), () => DecorThumbnail.Paint(decor.picture, Size));
                case CostumeType.Shoes when CharacterContent.rig.art.FindSet(costume.skin) is { parts.Count: > 0 } pair:
                    return Cached(costume, "shoes|" + Fingerprint(CharacterContent.rig, costume), () => ShoeThumbnail.Paint(pair, Size));
                case CostumeType.Background:
                case CostumeType.BackgroundDecor:
                    // The panel's own picture; a painted little scene stands in until its art exists.
                    // Shrunk into the square: the whole-screen picture itself would put 8 MB on the GPU per cell.
                    if (costume.attachments.Count > 0 && CharacterContent.rig.art.FindPart(costume.attachments[0].name) is { } scene)
                    {
                        Made shrunk = Cached(costume, "picture|" + scene.picture.ContentHash(1f), () => Shrunk(scene.art));
                        if (shrunk.pixels is not null)
                            return shrunk;
                    }
                    if (costume.attachments.Count > 0 && CharacterContent.textureCache.Pixels(costume.attachments[0].name) is not null)
                        return new Made(null, null, usePicture: true);
                    return Cached(costume, "scene", () => Scene(costume.skin, decor: costume.type == CostumeType.BackgroundDecor));
            }
            CharacterRigData rig = CharacterContent.rig;
            if (rig.skeleton.FindSkin(costume.skin) is null)
                return default;
            return Cached(costume, Fingerprint(rig, costume), () => Figure(rig, costume));
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or ArtFormatException)
        {
            Log.Warning($"[dress-up] no thumbnail for \"{costume.skin}\": {e.Message}");
            return default;
        }
    }

    /// <summary>Main thread: the sprite of what <see cref="Work"/> made.</summary>
    static Sprite? Finish(Costume costume, Made made)
    {
        if (made.usePicture)
            return CharacterContent.PictureOf(costume);
        if (made.pixels is null)
            return null;
        var texture = new Texture(Size, Size, made.pixels, "thumb-" + costume.skin) { mayWaitForUpload = true };
        // Without a cache file (it could not be written) the texture keeps its pixels.
        if (made.path is { } path)
            texture.reloadPixels = () => PixelCacheFile.Read(path, out int w, out int h) is { } px && w == Size && h == Size ? px : null;
        // Where frames are drawn the file brings the pixels back at upload, so cells never scrolled to hold none.
        if (Backend.current is { drawsFrames: true })
            texture.DropPixels();
        return new Sprite(texture, name: texture.name);
    }

    static Made Cached(Costume costume, string fingerprint, Func<byte[]?> paint)
    {
        string hash = Hash($"{Version}|{Size}|{costume.skin}|{costume.color}|{fingerprint}");
        string folder = Path.Combine(Application.persistentDataPath, ArtTextureCache.CacheFolderName, CacheFolderName);
        string path = Path.Combine(folder, hash + PixelCacheFile.Extension);
        if (PixelCacheFile.Read(path, out int w, out int h) is { } cached && w == Size && h == Size)
            return new Made(cached, path, false);
        byte[]? px = paint();
        if (px is null)
            return default;
        Interlocked.Increment(ref s_painted);
        try
        {
            PixelCacheFile.Write(path, px, Size, Size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[dress-up] could not keep the thumbnail of \"{costume.skin}\": {e.Message}");
            return new Made(px, null, false);
        }
        return new Made(px, path, false);
    }

    /// <summary>A picture of the art cache (or its drop-in override) fitted whole into the square, centred.</summary>
    static byte[]? Shrunk(string art)
    {
        if (CharacterContent.textureCache.Pixels(art) is not { } px)
            return null;
        var info = new SKImageInfo(px.width, px.height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(px.rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixels(info, handle.AddrOfPinnedObject(), px.width * 4);
            if (image is null)
                return null;
            float k = MathF.Min((float)Size / px.width, (float)Size / px.height);
            float w = px.width * k, h = px.height * k;
            var dest = new SKRect((Size - w) / 2f, (Size - h) / 2f, (Size + w) / 2f, (Size + h) / 2f);
            return Paint(c =>
            {
                using var paint = new SKPaint { IsAntialias = true };
                c.DrawImage(image, new SKRect(0, 0, px.width, px.height), dest, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
            });
        }
        finally { handle.Free(); }
    }

    /// <summary>What the figure's picture depends on: the vector art of the item and of the mannequin.</summary>
    static string Fingerprint(CharacterRigData rig, Costume costume)
    {
        var sb = new StringBuilder();
        foreach (string set in rig.baseSkins.Append(costume.skin))
        {
            if (rig.art.FindSet(set) is not { } s)
                continue;
            foreach (ArtPart part in s.parts)
                sb.Append(part.art).Append('=').Append(part.picture.ContentHash(1f)).Append(';');
        }
        return sb.ToString();
    }

    static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];

    // ---------- figures ----------

    static byte[]? Figure(CharacterRigData rig, Costume costume)
    {
        // Its own source, reading the cache's pixels: this runs on a worker thread.
        SkeletonTextureSource textures = CharacterContent.textureCache.PaintSource();
        Rect frame = CharacterPreview.FullBody;

        // A rough pass finds where the item is; face parts need a finer one to tell one cheek from the other.
        float roughPpu = ThumbnailFraming.IsFacePart(costume.type) ? 0.25f : 0.125f;
        Skeleton item = Posed(rig, costume.skin, withBase: false);
        Skeleton bare = Posed(rig, null, withBase: true);
        float faceMidX = bare.FindBone("head")?.worldX ?? frame.center.X;
        byte[] rough = SkeletonSnapshot.Render(item, textures, frame, roughPpu, default, out int rw, out int rh);
        if (ThumbnailFraming.ItemBox(costume.type, rough, rw, rh, frame, roughPpu, faceMidX) is not { } box)
            return null;
        Rect area = ThumbnailFraming.Area(costume.type, box, faceMidX);
        float ppu = Size / area.width;

        byte[] top = SkeletonSnapshot.Render(item, textures, area, ppu, default, out int w, out int h);
        byte[] mannequin = SkeletonSnapshot.Render(bare, textures, area, ppu, default, out _, out _);
        if (w != Size || h != Size)
            return null;
        if (costume.type == CostumeType.Hair)
        {
            // Hair wraps the head: its back layer sits behind the face and only the fringe in front. Drawn alone
            // over the body, the back layer covered the face and every cut read as a helmet. Drawn on the head,
            // the item shows wherever the dressed head differs from the bare one.
            byte[] dressed = SkeletonSnapshot.Render(Posed(rig, costume.skin, withBase: true), textures, area, ppu, default, out _, out _);
            top = VisibleItem(dressed, mannequin);
        }
        // The item over a faint body, straight alpha.
        var outPx = new byte[Size * Size * 4];
        for (int i = 0; i < outPx.Length; i += 4)
        {
            int p = i / 4;
            float ba = mannequin[i + 3] / 255f * MannequinAlpha * ThumbnailFraming.MannequinWeight(costume.type, p % Size, p / Size, Size, (mannequin[i], mannequin[i + 1], mannequin[i + 2])), ta = top[i + 3] / 255f;
            float a = ta + ba * (1f - ta);
            if (a <= 0f)
                continue;
            for (int k = 0; k < 3; k++)
                outPx[i + k] = (byte)MathF.Round((top[i + k] * ta + mannequin[i + k] * ba * (1f - ta)) / a);
            outPx[i + 3] = (byte)MathF.Round(a * 255f);
        }
        return outPx;
    }

    /// <summary>The pixels of <paramref name="dressed"/> that the item changed; the rest transparent.</summary>
    static byte[] VisibleItem(byte[] dressed, byte[] bare)
    {
        var px = new byte[dressed.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            int d = Math.Abs(dressed[i] - bare[i]) + Math.Abs(dressed[i + 1] - bare[i + 1]) + Math.Abs(dressed[i + 2] - bare[i + 2])
                + Math.Abs(dressed[i + 3] - bare[i + 3]);
            // Edge pixels differ by a few levels from antialiasing alone.
            if (d <= 6)
                continue;
            px[i] = dressed[i]; px[i + 1] = dressed[i + 1]; px[i + 2] = dressed[i + 2]; px[i + 3] = dressed[i + 3];
        }
        return px;
    }

    static Skeleton Posed(CharacterRigData rig, string? itemSkin, bool withBase)
    {
        var combined = new Skin("thumbnail");
        if (withBase)
        {
            foreach (string name in rig.baseSkins)
            {
                if (rig.skeleton.FindSkin(name) is { } s)
                    combined.AddSkin(s);
            }
        }
        if (itemSkin is not null && rig.skeleton.FindSkin(itemSkin) is { } item)
            combined.AddSkin(item);
        var skeleton = new Skeleton(rig.skeleton);
        skeleton.SetSkin(combined);
        skeleton.SetToSetupPose();
        CharacterPreview.Pose(skeleton, null, 0f);
        return skeleton;
    }

    // ---------- colour items ----------

    static byte[] Paint(Action<SKCanvas> paint)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            paint(canvas);
            canvas.Flush();
        }
        return ArtRasterizer.ToStraightRgba(bitmap);
    }

    static SKColor Sk(Color c, float f = 1f) =>
        new((byte)Math.Clamp(c.r * f * 255f, 0, 255), (byte)Math.Clamp(c.g * f * 255f, 0, 255), (byte)Math.Clamp(c.b * f * 255f, 0, 255), 255);

    /// <summary>A glossy drop (body colours) or a rounded tile (solid backgrounds) in the colour, with its darker outline.</summary>
    static byte[] Swatch(Color color, bool round) => Paint(c =>
    {
        const float m = 30f, s = Size - 2 * m;
        using var path = new SKPath();
        if (round) path.AddCircle(Size / 2f, Size / 2f, s / 2f);
        else path.AddRoundRect(new SKRect(m, m, m + s, m + s), 28, 28);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, m), new SKPoint(0, m + s),
                new[] { Sk(color, 1.08f), Sk(color), Sk(color, 0.86f) }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(path, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Sk(color, 0.55f) };
        c.DrawPath(path, line);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 170) };
        c.Save();
        c.Translate(m + s * 0.3f, m + s * 0.26f);
        c.RotateDegrees(-30);
        c.DrawOval(0, 0, s * 0.16f, s * 0.08f, shine);
        c.Restore();
    });

    static readonly string[] s_sceneTints = { "#FFB3D4", "#9AD4F5", "#B8F0D8", "#D5C2FF", "#FFD7A8", "#FFE58A" };

    /// <summary>A small scene card (sky, hills and sparkles, or sparkles alone for decor), tinted by the item's name.</summary>
    static byte[] Scene(string skin, bool decor) => Paint(c =>
    {
        int h = 0;
        foreach (char ch in skin) h = h * 31 + ch;
        var tint = SKColor.Parse(s_sceneTints[(h & 0x7fffffff) % s_sceneTints.Length]);
        const float m = 24f, s = Size - 2 * m;
        var rect = new SKRect(m, m, m + s, m + s);
        using var clip = new SKPath();
        clip.AddRoundRect(rect, 28, 28);
        c.Save();
        c.ClipPath(clip, antialias: true);
        using (var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, m), new SKPoint(0, m + s),
            new[] { decor ? new SKColor(255, 255, 255) : tint, decor ? new SKColor(248, 242, 255) : new SKColor(255, 246, 250) }, SKShaderTileMode.Clamp) })
            c.DrawRect(rect, sky);
        if (!decor)
        {
            using var hill = new SKPaint { IsAntialias = true, Color = tint.WithAlpha(200) };
            using var back = new SKPath();
            back.MoveTo(m, m + s * 0.78f); back.CubicTo(m + s * 0.3f, m + s * 0.55f, m + s * 0.6f, m + s * 0.9f, m + s, m + s * 0.66f);
            back.LineTo(m + s, m + s); back.LineTo(m, m + s); back.Close();
            c.DrawPath(back, hill);
            using var sun = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 210) };
            c.DrawCircle(m + s * 0.7f, m + s * 0.3f, s * 0.12f, sun);
        }
        var rng = new Random(h);
        using var sparkle = new SKPaint { IsAntialias = true, Color = decor ? tint : new SKColor(255, 255, 255, 220) };
        for (int i = 0; i < (decor ? 9 : 5); i++)
        {
            float x = m + 14 + (float)rng.NextDouble() * (s - 28), y = m + 14 + (float)rng.NextDouble() * (s * 0.6f);
            float r = 5 + (float)rng.NextDouble() * (decor ? 10 : 5);
            c.DrawCircle(x, y, r, sparkle);
        }
        c.Restore();
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor((byte)(tint.Red * 0.55f), (byte)(tint.Green * 0.55f), (byte)(tint.Blue * 0.55f)) };
        c.DrawRoundRect(rect, 28, 28, line);
    });

    /// <summary>A tile fading from the colour at the top to white, as the gradient layer does behind the character.</summary>
    static byte[] Gradient(Color color) => Paint(c =>
    {
        const float m = 30f, s = Size - 2 * m;
        var rect = new SKRect(m, m, m + s, m + s);
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, m), new SKPoint(0, m + s),
                new[] { Sk(color), Sk(color).WithAlpha(150), new SKColor(255, 255, 255, 255) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        };
        c.DrawRoundRect(rect, 28, 28, fill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Sk(color, 0.55f) };
        c.DrawRoundRect(rect, 28, 28, line);
    });
}
