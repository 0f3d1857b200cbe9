/*
 * Paints the flat pictures of the cosplay screens with Skia and takes character portraits from a
 * skeleton, handing all of them out as sprites. The painted pictures go through Cached, which
 * passes a key, a pixel size and a paint method to the shared sprite cache. Portrait follows its
 * own path: it looks in its dictionary, reuses or builds one hidden character, calls Dress, poses
 * the skeleton and renders it to pixels. Both stores and the hidden character are static and last
 * until the engine's reset event empties them. The paint methods work in fixed pixel coordinates,
 * so their numbers belong to the sizes given in the sprite methods.
 */
using Engine;
using Engine.Skeleton;
using Game.Art;
using SkiaSharp;

namespace Game.Screens.Cosplay;

/// <summary>
/// The cosplay screens' own pictures: the list's backdrop, the card backgrounds, stars and ribbons, painted once
/// per run; and the card portraits, each the real character wearing the set, photographed once and kept.
/// </summary>
public static class CosplayArt
{
    static readonly SpriteCache s_art = new();
    /// <summary>
    /// Keyed by character type alone, so a type keeps its first picture until the reset. A stored
    /// null means the portrait was tried and could not be made. No lock guards this dictionary, so
    /// calls must stay on one thread.
    /// </summary>
    static readonly Dictionary<CostumeCharacterType, Sprite?> s_portraits = new();
    static Character? s_photographer;
    /// <summary>
    /// Goes only to the hidden character's graphic. The photograph gets its art from
    /// CharacterContent.textures, which Portrait passes to the renderer directly.
    /// </summary>
    static readonly SkeletonTextureSource s_unseen = new();

    /// <summary>
    /// Runs once, before the class is first used, so the reset handler is subscribed exactly once.
    /// Any new static state that holds sprites or nodes has to be dropped in this handler too, or
    /// it would outlive the reset.
    /// </summary>
    static CosplayArt()
    {
        EngineRuntime.onReset += static () =>
        {
            // Emptying the portraits also forgets the failed ones, so they are tried again after a
            // reset.
            s_art.Clear();
            s_portraits.Clear();
            s_photographer = null;
        };
    }

    /// <summary>Top and bottom colours of the card backgrounds, picked by the character type.</summary>
    static readonly (string top, string bottom)[] s_cardTints =
    {
        ("#FFE3F0", "#FFC2DD"), ("#EDE4FF", "#CDBDF7"), ("#DDF6EC", "#AEE8CF"), ("#FFEBDB", "#FFCBA8"), ("#E0F1FD", "#B2DBF6"),
    };

    public static int cardBackgroundCount => s_cardTints.Length;

    /// <summary>
    /// PaintBackground repeats 540 and 960 as its own constants; change both places together. The
    /// same holds for the 160 by 220 of the cards.
    /// </summary>
    public static Sprite Background() => Cached("cosplay-bg", 540, 960, PaintBackground);

    /// <summary>
    /// The index wraps round the tint list: with five pairs, 7 % 5 = 2 picks the third. It must not
    /// be negative, because % keeps the sign in C# and -1 would fall outside the array.
    /// </summary>
    public static Sprite CardBackground(int index) => Cached("cosplay-card-" + index, 160, 220, c => PaintCard(c, s_cardTints[index % s_cardTints.Length]));

    /// <summary>A plump star: gold when lit, a pale outline when not.</summary>
    public static Sprite Star(bool lit) => Cached("cosplay-star-" + lit, 128, 128, c => PaintStar(c, lit));

    /// <summary>A padlock on a white badge, for a locked card's corner.</summary>
    public static Sprite LockBadge() => Cached("cosplay-lock", 160, 160, PaintLock);

    /// <summary>A laurel ribbon with a check, for a completed card.</summary>
    public static Sprite CompletedBadge() => Cached("cosplay-done", 200, 200, PaintDone);

    /// <summary>A magnifying glass in plum, for the zoom of the reference picture.</summary>
    public static Sprite Magnifier() => Cached("cosplay-zoom", 128, 128, c =>
    {
        using var glass = new SKPaint { IsAntialias = true, Color = PaintKit.C("#EDE4FF") };
        c.DrawCircle(54, 54, 32, glass);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, Color = PaintKit.C("#8C74D6") };
        c.DrawCircle(54, 54, 32, rim);
        // The handle starts where the rim ends: radius 32 plus half of the 11 wide stroke is 37.5,
        // which on the diagonal lies about 26.5 from the centre at 54, so near 80.
        using var handle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, StrokeCap = SKStrokeCap.Round, Color = PaintKit.C("#8C74D6") };
        c.DrawLine(80, 80, 108, 108, handle);
        using var plus = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = PaintKit.C("#FF7EB6") };
        c.DrawLine(54, 40, 54, 68, plus);
        c.DrawLine(40, 54, 68, 54, plus);
    });

    /// <summary>The bar fill from mint to pink, vertical.</summary>
    public static Sprite MatchFill(int w, int h) => Cached($"cosplay-fill-{w}x{h}", w, h, c =>
    {
        // The gradient runs from y = h up to 0, so mint lies at the bottom and the strongest pink
        // at the top. The size is part of the cache key because the shape is painted for exactly
        // that width and height.
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, h), new SKPoint(0, 0),
                new[] { PaintKit.C("#8FE3C4"), PaintKit.C("#FFB0D3"), PaintKit.C("#FF7EB6") }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp),
        };
        // A corner radius of half the width rounds the ends fully. The shine does the same at its
        // own scale: it is 0.24 w wide with a radius of 0.12 w. Its inset of 6 at both ends needs
        // a height above 12.
        c.DrawRoundRect(new SKRect(0, 0, w, h), w / 2f, w / 2f, p);
        using var shine = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 110) };
        c.DrawRoundRect(new SKRect(w * 0.18f, 6, w * 0.42f, h - 6), w * 0.12f, w * 0.12f, shine);
    });

    // ---------- portraits ----------

    /// <summary>
    /// The set worn by the real character (faces borrowed from the everyday look where the set brings none),
    /// photographed whole on a clear ground. None when the rig cannot draw.
    /// </summary>
    public static Sprite? Portrait(CostumeCharacter set, Node photoRoot)
    {
        // Looks for the key, not for a non-null sprite, so a set that failed before returns null
        // at once instead of being rendered again.
        if (s_portraits.TryGetValue(set.type, out var hit))
            return hit;
        Sprite? sprite = null;
        try
        {
            var c = s_photographer;
            // One character serves all sets. A new one is built only on first use or after the old
            // one was destroyed, and only then does photoRoot matter; later calls ignore it.
            if (c is null || c.isDestroyed)
            {
                var studio = new Node("CosplayPhotographer", photoRoot);
                studio.AddComponent<RectTransform>();
                c = CharacterFactory.Create(studio, new CharacterOptions
                {
                    withBackground = false,
                    withFilter = false,
                    tapToPose = false,
                    withSounds = false,
                    equipCostumeBaseAtStart = false,
                }, "Model");
                // Never drawn: only its skeleton is photographed. Its own (empty) texture source also makes it put
                // on each set at once, where a drawn character keeps its old look until the new pictures are loaded.
                studio.localScale = new System.Numerics.Vector3(0.0001f, 0.0001f, 1f);
                if (c.skin.skeletonGraphic is { } graphic) graphic.textures = s_unseen;
                // Stored only after the setup has finished, so an exception on the way leaves no
                // half-prepared character for the next call.
                s_photographer = c;
            }
            Dress(c.skin, set);
            // Without a skeleton the sprite stays null, and that null is stored below with no
            // warning logged.
            if (c.skin.skeletonGraphic?.skeleton is { } skeleton)
            {
                // Time 0 of the idle animation gives each set the same stance. Posing comes after
                // Dress, and the renderer then reads the skeleton as it stands.
                CharacterPreview.Pose(skeleton, CharacterContent.rig.idleAnimation, 0f);
                // The area spans y from -30 to 1200, which leaves a little room under the feet. At
                // 0.32 pixels per unit it comes to 256 by about 394 pixels.
                var area = new Rect(-400, -30, 800, 1230);
                const float ppu = 0.32f;
                byte[] px = SkeletonSnapshot.Render(skeleton, CharacterContent.textures, area, ppu, default, out int w, out int h);
                sprite = new Sprite(Texture.FromRgba(w, h, px, "cosplay-" + set.type), name: "cosplay-" + set.type);
            }
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException or ArtFormatException)
        {
            Log.Warning($"[cosplay] no portrait for {set.type}: {e.Message}");
        }
        // Reached after success and after the exceptions caught above, so both outcomes are
        // remembered. Any other exception leaves the method before this line and stores nothing.
        s_portraits[set.type] = sprite;
        return sprite;
    }

    /// <summary>Dresses a character in exactly the set; a set without mouth or cheeks borrows the everyday ones.</summary>
    public static void Dress(CharacterSkin skin, CostumeCharacter set)
    {
        // The photographer still wears the previous set, so it is emptied first; otherwise items
        // the new set lacks would show up in its portrait.
        skin.Clear(false);
        skin.EquipCostumeCharacter(set, false);
        if (CostumeManager.GetCharacter(CostumeCharacterType.Default) is { } everyday)
        {
            // Eyes are borrowed as well as mouth and cheeks. The three types form one pattern, so
            // the null check and the "set has none" check apply to each: a set with its own mouth
            // but no eyes keeps its mouth and takes the everyday eyes.
            foreach (Costume? face in everyday.costumes)
                if (face is not null && face.type is CostumeType.Mouth or CostumeType.Cheekbone or CostumeType.Eyes && set.GetCostumeByType(face.type) is null)
                    skin.Equip(face, false);
        }
        // The calls above all pass false; this one call brings the combined skin up to date with
        // everything equipped. Further items have to be equipped before it.
        skin.UpdateCombinedSkin();
    }

    // ---------- painting ----------

    static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    static void PaintBackground(SKCanvas c)
    {
        const int w = 540, h = 960;
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                new[] { PaintKit.C("#E9DEFF"), PaintKit.C("#FBE3F1"), PaintKit.C("#FFEFE4") }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp),
        })
            c.DrawRect(0, 0, w, h, sky);
        // Soft diagonal stripes, like a dressing-room wallpaper.
        using (var stripe = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 46), StrokeWidth = 26, Style = SKPaintStyle.Stroke })
        {
            // Each stripe leans 576 to the right on its way down, so the loop starts far left of
            // the canvas. Starting at 0 would leave a bare triangle in the lower left corner.
            for (int x = -h; x < w + h; x += 78)
                c.DrawLine(x, 0, x + h * 0.6f, h, stripe);
        }
        // The fixed seed scatters the shapes the same way each time. Every shape draws x, y and
        // size in that order, so an added or removed draw moves all the shapes after it.
        var rng = new Random(7);
        using var dot = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 34; i++)
        {
            float x = rng.Next(w), y = rng.Next(h), s = 4 + rng.Next(9);
            // Colour goes by i % 3 and shape by i % 4, so the pairing repeats only after 12
            // shapes: 0 is a white star, 1 a pink heart, 4 a pink star, 5 a lilac heart.
            dot.Color = i % 3 == 0 ? new SKColor(255, 255, 255, 170) : i % 3 == 1 ? new SKColor(255, 170, 210, 120) : new SKColor(190, 170, 245, 120);
            if (i % 4 == 0)
            {
                using var star = PaintKit.Star(x, y, s * 1.6f, s * 0.7f);
                c.DrawPath(star, dot);
            }
            else if (i % 4 == 1)
            {
                using var heart = PaintKit.Heart(x, y, s);
                c.DrawPath(heart, dot);
            }
            else c.DrawCircle(x, y, s * 0.6f, dot);
        }
    }

    static void PaintCard(SKCanvas c, (string top, string bottom) tint)
    {
        const int w = 160, h = 220;
        using var clip = PaintKit.RoundRect(0, 0, w, h, 20);
        // The clip has to be set before anything is drawn: the fills below are plain rectangles,
        // and only the clip rounds the card's corners.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                new[] { PaintKit.C(tint.top), PaintKit.C(tint.bottom) }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, p);
        // A spotlight behind the figure and a floor ellipse under its feet.
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.42f), w * 0.62f,
                new[] { new SKColor(255, 255, 255, 190), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, w, h, glow);
        using var floor = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) };
        // With a height of 220 the ellipse is centred at y 189.2 and reaches 54.4 to each side and
        // 11 up and down.
        c.DrawOval(w / 2f, h * 0.86f, w * 0.34f, h * 0.05f, floor);
        using var spark = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 200) };
        foreach (var (x, y, s) in new[] { (22f, 30f, 7f), (138f, 52f, 5f), (130f, 150f, 6f), (28f, 120f, 4f) })
        {
            using var star = PaintKit.Star(x, y, s * 1.7f, s * 0.6f, 4, -90);
            c.DrawPath(star, spark);
        }
    }

    static void PaintStar(SKCanvas c, bool lit)
    {
        using var star = PaintKit.Star(64, 68, 56, 27);
        // The same star 6 pixels lower. It is drawn first, so only its lower edge shows beneath
        // the filled one.
        using var shadow = PaintKit.Star(64, 74, 56, 27);
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(120, 40, 90, 60) })
            c.DrawPath(shadow, sh);
        // The gradient's ends, 12 and 124, are the star's centre height 68 minus and plus 56, so
        // they must move with it. The unlit star uses a one-colour shader, which lets both states
        // share this paint.
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = lit
                ? SKShader.CreateLinearGradient(new SKPoint(0, 12), new SKPoint(0, 124), new[] { PaintKit.C("#FFF1A6"), PaintKit.C("#FFC93C"), PaintKit.C("#FFA726") }, SKShaderTileMode.Clamp)
                : SKShader.CreateColor(PaintKit.C("#F4EAF6")),
        };
        c.DrawPath(star, fill);
        using var line = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeJoin = SKStrokeJoin.Round,
            Color = lit ? PaintKit.C("#D9822B") : PaintKit.C("#CDB6D8"),
        };
        c.DrawPath(star, line);
        if (lit) PaintKit.Shine(c, 50, 48, 12, 6);
    }

    static void PaintLock(SKCanvas c)
    {
        using var disc = new SKPaint { IsAntialias = true, Color = PaintKit.C("#FFF7FB") };
        c.DrawCircle(80, 80, 72, disc);
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = PaintKit.C("#B392E3") };
        c.DrawCircle(80, 80, 72, rim);
        using var shackle = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = PaintKit.C("#8C74D6"), StrokeCap = SKStrokeCap.Round };
        // The arc runs from the left end over the top to the right and ends at y 65. The two lines
        // carry it down to 80, behind the body, which starts at 72 and is drawn later to hide
        // their ends.
        c.DrawArc(new SKRect(52, 34, 108, 96), 180, 180, false, shackle);
        c.DrawLine(52, 64, 52, 80, shackle);
        c.DrawLine(108, 64, 108, 80, shackle);
        using var body = PaintKit.RoundRect(38, 72, 84, 62, 16);
        using var bodyFill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 72), new SKPoint(0, 134), new[] { PaintKit.C("#FFE58A"), PaintKit.C("#FFC14D") }, SKShaderTileMode.Clamp),
        };
        c.DrawPath(body, bodyFill);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = PaintKit.C("#C98A1E") };
        c.DrawPath(body, line);
        using var hole = new SKPaint { IsAntialias = true, Color = PaintKit.C("#A86A12") };
        c.DrawCircle(80, 98, 9, hole);
        c.DrawRect(76, 100, 8, 18, hole);
    }

    static void PaintDone(SKCanvas c)
    {
        using var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 180), new[] { PaintKit.C("#FFF1A6"), PaintKit.C("#FFC93C") }, SKShaderTileMode.Clamp),
        };
        using var star = PaintKit.Star(100, 100, 92, 72, 12, -90);
        c.DrawPath(star, disc);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = PaintKit.C("#D9822B"), StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(star, line);
        using var inner = new SKPaint { IsAntialias = true, Color = PaintKit.C("#FF7EB6") };
        // The disc is smaller than the star's inner 72, so a gold band stays visible around it.
        c.DrawCircle(100, 100, 56, inner);
        using var innerLine = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = PaintKit.C("#E0558F") };
        c.DrawCircle(100, 100, 56, innerLine);
        using var check = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, Color = SKColors.White, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // An open path of two strokes, short down and long up. The paint must keep its stroke
        // style, since a fill would close the path into a triangle.
        using var path = new SKPath();
        path.MoveTo(74, 102);
        path.LineTo(93, 121);
        path.LineTo(128, 82);
        c.DrawPath(path, check);
        PaintKit.Shine(c, 78, 66, 14, 7);
    }
}
