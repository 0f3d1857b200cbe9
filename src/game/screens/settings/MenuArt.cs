/*
 * Turns vector drawing into sprites: a public method such as Toggle builds a key from its
 * arguments and hands it to Cached with a pixel size and a paint callback. One shared SpriteCache
 * answers those requests, so a key has to identify its picture completely. The painters work in
 * canvas pixels with y growing downwards and build from back to front, so the order of their calls
 * decides what covers what. Paths are made for one paint and disposed with it, while shared
 * drawing such as Shape and Shine comes in through PaintKit. Several sizes and offsets are
 * repeated as plain numbers, so a change of size has to be followed through the painter.
 */
using Engine;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens.Settings;

/// <summary>
/// Pictures of the settings, profile and tutorial screens, painted once per run in the shared look: gradient
/// faces, a darker outline of the same hue, a small white shine. Each is painted at the size it is shown at in
/// the 1080×1920 reference, so "natural size" is the shown size.
/// </summary>
public static class MenuArt
{
    /// <summary>
    /// Shared by all the pictures here and by callers of Cached, so keys must not collide; the
    /// "menu-" prefix and the argument values in them keep these apart.
    /// </summary>
    static readonly SpriteCache s_art = new();

    /// <summary>
    /// The name goes into the cache key, so the order of entries does not matter there. A new entry
    /// needs its own case in PaintIcon, which has no default and would leave the canvas unpainted.
    /// </summary>
    public enum Icon { Music, Sound, Vibration, Globe, Bug, Pencil, Sword, Trophy, Hanger, Boy, Girl, Check, Question, Fullscreen }

    /// <summary>
    /// The icons mix points measured from the middle (64) with fixed coordinates on a 128 grid, so
    /// changing this number alone would pull the drawings apart instead of scaling them.
    /// </summary>
    public const int IconSize = 128;
    /// <summary>
    /// The on and off pictures share this size, so swapping them does not move or resize the
    /// switch. Whole numbers are needed, because Toggle casts both parts to int.
    /// </summary>
    public static readonly System.Numerics.Vector2 ToggleSize = new(184, 96);
    /// <summary>
    /// PaintLanguage and LanguageCheckLeft both measure from this width. The badge centre is at 368
    /// - 52 = 316; taking off its radius 25 and outline 4 gives 287 as the limit for names.
    /// </summary>
    public static readonly System.Numerics.Vector2 LanguageSize = new(368, 116);
    /// <summary>Where the chosen face's check badge begins, from the face's left edge; names must end before it.</summary>
    public static float LanguageCheckLeft => LanguageSize.X - 52 - 25 - 4;

    /// <summary>
    /// The key holds the enum name, for example "menu-icon-Music", and the callback captures the
    /// icon so that the painter can pick its case.
    /// </summary>
    public static Sprite GetIcon(Icon icon) => Cached("menu-icon-" + icon, IconSize, IconSize, c => PaintIcon(c, icon));

    /// <summary>The switch pill: mint with the knob right when on, soft lilac-grey with the knob left when off.</summary>
    public static Sprite Toggle(bool on) => Cached("menu-toggle-" + on, (int)ToggleSize.X, (int)ToggleSize.Y, c => PaintToggle(c, on));

    /// <summary>A language button's face: candy pink with a check when chosen, white with a lilac rim otherwise.</summary>
    public static Sprite LanguageFace(bool selected) =>
        Cached("menu-lang-" + selected, (int)LanguageSize.X, (int)LanguageSize.Y, c => PaintLanguage(c, selected));

    /// <summary>A gender card's face, with the child's portrait: sky for the boy, pink for the girl; dimmed when not chosen.</summary>
    public static Sprite GenderCard(bool female, bool active) =>
        Cached($"menu-gender-{female}-{active}", 300, 360, c => PaintGenderCard(c, female, active));

    /// <summary>A ring only (transparent inside), pink with a white inner line, to lay over a round picture.</summary>
    public static Sprite SelectionRing() => Cached("menu-selection-ring", 184, 184, c =>
    {
        // At radius 84 the 14-wide stroke covers 77 to 91, which just stays inside the 92 from
        // centre to canvas edge.
        using var ring = Circle(92, 92, 84);
        Stroke(c, ring, C("#C94381"), 14);
        // The narrower pink pass over the dark one leaves (14 - 8) / 2 = 3 pixels of dark rim on
        // either side.
        Stroke(c, ring, C("#FF7EB6"), 8);
        // Radius 77 is the inner edge of the dark band, so the white line straddles it, from 75.5
        // to 78.5.
        using var inner = Circle(92, 92, 77);
        Stroke(c, inner, new SKColor(255, 255, 255, 200), 3);
    });

    /// <summary>
    /// Put every input that changes the pixels into the key; two pictures under one key would be
    /// taken for the same sprite. The paint callback must draw within w by h.
    /// </summary>
    internal static Sprite Cached(string key, int w, int h, Action<SKCanvas> paint) => s_art.Get(key, w, h, paint);

    // ---------- painting helpers ----------

    internal static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// The line is centred on the path, half its width to each side, and round caps reach half a
    /// width past open ends. Callers get an outlined line by stroking twice: 16 dark, then 8 light,
    /// leaves a 4-pixel rim.
    /// </summary>
    internal static void Stroke(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Relies on SKPaint's default style, which is fill, so an open path is filled as if it were
    /// closed.
    /// </summary>
    internal static void Fill(SKCanvas c, SKPath path, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawPath(path, p);
    }

    /// <summary>
    /// Takes a centre and radii, not a corner and size. The caller owns the returned path and must
    /// dispose it, as the using declarations do.
    /// </summary>
    internal static SKPath Oval(float x, float y, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry));
        return p;
    }

    /// <summary>A soft drop shadow under a path.</summary>
    internal static void DropShadow(SKCanvas c, SKPath path, float dy, byte alpha = 60, float blur = 5f)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(90, 30, 80, alpha), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) };
        // Moving the canvas rather than the path leaves the path untouched for the caller, who
        // draws the real shape with it next. Restore is needed so the offset does not shift later
        // drawing. Call this before painting the shape, or the shadow lands on top.
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    // ---------- toggles and buttons ----------

    static void PaintToggle(SKCanvas c, bool on)
    {
        float w = ToggleSize.X, h = ToggleSize.Y;
        // The pill is 174 by 78 with radius 39, half its height, so the ends are full half
        // circles. It stops at y 86, leaving 10 pixels below for the shadow.
        using var track = RoundRect(5, 8, w - 10, h - 18, (h - 18) / 2f);
        DropShadow(c, track, 4, 50, 3);
        if (on) Shape(c, track, C("#7FE6BE"), C("#3FBF8E"), C("#2A8F69"), 5);
        else Shape(c, track, C("#E4DDF0"), C("#C9BEDD"), C("#9A8DB4"), 5);
        // Inner groove light along the top.
        using var groove = new SKPath();
        // Drawn before the knob, so the knob hides the part of the light that runs beneath it.
        groove.MoveTo(30, 18);
        groove.LineTo(w - 30, 18);
        Stroke(c, groove, new SKColor(255, 255, 255, 110), 4);
        // Six less than the pill's end radius: 39 - 6 = 33, an even gap around the knob.
        float kr = (h - 18) / 2f - 6;
        // The knob shares its centre with one of the pill's round ends: x is 184 - 5 - 39 = 140
        // when on, or 5 + 39 = 44 when off.
        float kx = on ? w - 5 - (h - 18) / 2f : 5 + (h - 18) / 2f;
        float ky = 8 + (h - 18) / 2f;
        using var knob = Circle(kx, ky, kr);
        DropShadow(c, knob, 4, 70, 3);
        Shape(c, knob, C("#FFFFFF"), C("#F1E9F5"), on ? C("#2A8F69") : C("#9A8DB4"), 5);
        Shine(c, kx - kr * 0.35f, ky - kr * 0.4f, kr * 0.32f, kr * 0.18f);
        // A small mark on the track: a tick when on, a dot-ring when off.
        if (on)
        {
            // The mark sits on the side the knob leaves free, so the state can be read without
            // colour. Here the tick spans x 34 to 66 and the knob starts at 107.
            using var tick = new SKPath();
            tick.MoveTo(34, ky + 1);
            tick.LineTo(46, ky + 12);
            tick.LineTo(66, ky - 12);
            Stroke(c, tick, SKColors.White, 8);
        }
        else
        {
            // The centre is x 134, and with its stroke the ring starts at 120, well clear of the
            // knob, which ends at 77.
            using var ring = Circle(w - 50, ky, 11);
            Stroke(c, ring, C("#9A8DB4"), 6);
        }
    }

    static void PaintLanguage(SKCanvas c, bool selected)
    {
        float w = LanguageSize.X, h = LanguageSize.Y;
        using var pill = RoundRect(5, 5, w - 10, h - 16, (h - 16) / 2f);
        // A darker copy set lower and painted first. It ends at y 111 and the pill at 105, so
        // about 6 pixels show below as a thick edge.
        using var back = RoundRect(5, 13, w - 10, h - 18, (h - 16) / 2f);
        Fill(c, back, selected ? C("#E0558F") : C("#C9B8EE"));
        if (selected) Shape(c, pill, C("#FFA3CB"), C("#FF77B0"), C("#C94381"), 5);
        else Shape(c, pill, C("#FFFFFF"), C("#F6F1FF"), C("#B9A4F2"), 5);
        Shine(c, 44, 24, 18, 7, -10);
        // Only the check badge follows, so a face that is not chosen is finished here.
        if (!selected) return;
        // Check badge at the right end.
        float cx = w - 52, cy = 5 + (h - 16) / 2f;
        using var badge = Circle(cx, cy, 25);
        Shape(c, badge, C("#FFFFFF"), C("#FFE8F2"), C("#C94381"), 4);
        using var tick = new SKPath();
        tick.MoveTo(cx - 12, cy + 1);
        tick.LineTo(cx - 3, cy + 10);
        tick.LineTo(cx + 13, cy - 9);
        Stroke(c, tick, C("#E0558F"), 7);
    }

    static void PaintGenderCard(SKCanvas c, bool female, bool active)
    {
        // Must match the 300 by 360 that GenderCard asks for, since the canvas is made from those
        // numbers and the layout from these.
        const float w = 300, h = 360;
        var top = female ? C("#FFD2E6") : C("#D3ECFF");
        var bottom = female ? C("#FF9CC8") : C("#8CCBF2");
        var rim = female ? C("#D9558F") : C("#3E8FC4");
        if (!active)
        {
            // Fades the colours towards pale greys instead of lowering alpha, so the card stays
            // opaque. For the girl, green goes from 210 towards 240: 210 + 30 × 0.65 = 229.5, cut
            // to 229 by the byte cast.
            top = Mix(top, C("#F4F0F7"), 0.65f);
            bottom = Mix(bottom, C("#E2DCEA"), 0.7f);
            rim = Mix(rim, C("#B4A9C6"), 0.75f);
        }
        // Ends at y 346 of 360, which leaves room below for the shadow, moved down by 8.
        using var card = RoundRect(8, 8, w - 16, h - 22, 44);
        DropShadow(c, card, 8, 60, 6);
        Shape(c, card, top, bottom, rim, 6);
        // Soft sparkle dots on the card.
        using (var dot = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 120) })
        {
            c.DrawCircle(48, 60, 8, dot);
            c.DrawCircle(252, 92, 6, dot);
            c.DrawCircle(236, 270, 9, dot);
            c.DrawCircle(60, 250, 5, dot);
        }
        c.Save();
        // Moves first and scales second, so the head grows around (150, 172). A point 70 right of
        // its centre lands at 150 + 70 × 1.18 = 232.6; in the other order the move would be scaled
        // as well.
        c.Translate(w / 2f, 172);
        c.Scale(1.18f);
        Portrait(c, 0, 0, female, active);
        // Back to card coordinates, which the shine below is placed in.
        c.Restore();
        Shine(c, 52, 34, 24, 9, -12);
    }

    /// <summary>A chibi head with the boy's short hair and cap-tuft or the girl's twin tails and ribbon.</summary>
    static void Portrait(SKCanvas c, float cx, float cy, bool female, bool active)
    {
        // The portrait picks its own muted colours when inactive; the card's mixing does not reach
        // it.
        var skin = active ? C("#FFE3D3") : C("#F2E6E2");
        var skinShade = active ? C("#F6C5AE") : C("#E3D2CC");
        var hair = female ? (active ? C("#E76FA3") : C("#CDA9BC")) : (active ? C("#7B5AC8") : C("#B3A8C9"));
        // Derived from the hair colour and used for both shading and outlines, so a new hair
        // colour needs only the line above.
        var hairDeep = Darker(hair, 0.62f);
        if (female)
        {
            // Each x offset is multiplied by side, which mirrors one outline to both sides. The
            // tails come before the head disc, so it covers their roots.
            foreach (float side in new[] { -1f, 1f })
            {
                using var tail = new SKPath();
                tail.MoveTo(cx + side * 70, cy - 40);
                tail.CubicTo(cx + side * 140, cy - 10, cx + side * 130, cy + 90, cx + side * 96, cy + 120);
                tail.CubicTo(cx + side * 90, cy + 70, cx + side * 76, cy + 20, cx + side * 56, cy - 10);
                tail.Close();
                Shape(c, tail, hair, hairDeep, hairDeep, 5);
            }
        }
        // The hair disc and the face both end at cy + 80, so they meet at the chin, while hair
        // shows around the sides and 40 pixels above the face.
        using var back = Circle(cx, cy - 6, 86);
        Shape(c, back, hair, hairDeep, hairDeep, 6);
        using var face = Oval(cx, cy + 14, 70, 66);
        Shape(c, face, skin, skinShade, Darker(skinShade, 0.7f), 5);
        // Fringe.
        using var fringe = new SKPath();
        fringe.MoveTo(cx - 80, cy - 4);
        // The control points are at cy - 90, but the curve only rises to cy - 68.5, so hair from
        // the disc behind still shows above the fringe.
        fringe.CubicTo(cx - 84, cy - 90, cx + 84, cy - 90, cx + 80, cy - 4);
        if (female)
        {
            // Two scallops lead back to the starting point on the left.
            fringe.CubicTo(cx + 60, cy - 30, cx + 30, cy - 34, cx + 10, cy - 16);
            fringe.CubicTo(cx - 10, cy - 36, cx - 50, cy - 36, cx - 80, cy - 4);
        }
        else
        {
            // Runs right to left, alternating high and low points for spiky hair; Close adds the
            // last edge to the start.
            fringe.LineTo(cx + 56, cy - 28);
            fringe.LineTo(cx + 34, cy - 8);
            fringe.LineTo(cx + 14, cy - 32);
            fringe.LineTo(cx - 8, cy - 10);
            fringe.LineTo(cx - 28, cy - 34);
            fringe.LineTo(cx - 50, cy - 12);
            fringe.LineTo(cx - 64, cy - 30);
        }
        fringe.Close();
        Shape(c, fringe, hair, hairDeep, hairDeep, 5);
        Shine(c, cx - 30, cy - 58, 22, 8, -18);
        // Eyes, blush, smile.
        var iris = active ? (female ? C("#8A3E8E") : C("#3E5FA8")) : C("#9C93A8");
        foreach (float side in new[] { -1f, 1f })
        {
            using var eye = Oval(cx + side * 28, cy + 16, 12, 16);
            Fill(c, eye, iris);
            using var hi = new SKPaint { IsAntialias = true, Color = SKColors.White };
            // The highlight offsets are not multiplied by side, so both eyes catch the light from
            // the same direction instead of mirroring each other.
            c.DrawCircle(cx + side * 28 - 4, cy + 9, 5, hi);
            c.DrawCircle(cx + side * 28 + 4, cy + 22, 2.5f, hi);
            using var blush = new SKPaint { IsAntialias = true, Color = new SKColor(255, 130, 160, active ? (byte)110 : (byte)50) };
            c.DrawOval(cx + side * 46, cy + 40, 13, 7, blush);
        }
        using var mouth = new SKPath();
        mouth.MoveTo(cx - 12, cy + 44);
        // The control point is 12 below the corners, but a quadratic curve goes only halfway to
        // it, so the smile dips 6.
        mouth.QuadTo(cx, cy + 56, cx + 12, cy + 44);
        Stroke(c, mouth, Darker(skinShade, 0.5f), 5);
        if (female)
        {
            // Ribbon on the crown.
            var ribbon = active ? C("#FFE066") : C("#E9E2C8");
            // Two triangles in one path share the point (bx, by); the knot painted afterwards
            // covers where they meet.
            using var bow = new SKPath();
            float bx = cx + 58, by = cy - 70;
            bow.MoveTo(bx, by);
            bow.LineTo(bx - 30, by - 20);
            bow.LineTo(bx - 28, by + 18);
            bow.Close();
            bow.MoveTo(bx, by);
            bow.LineTo(bx + 30, by - 20);
            bow.LineTo(bx + 28, by + 18);
            bow.Close();
            Shape(c, bow, ribbon, Darker(ribbon, 0.85f), Darker(ribbon, 0.6f), 4);
            using var knot = Circle(bx, by, 8);
            Shape(c, knot, ribbon, Darker(ribbon, 0.85f), Darker(ribbon, 0.6f), 4);
        }
        else
        {
            // A star clip on the side.
            var star = active ? C("#FFD36A") : C("#E6DFC9");
            using var s = Star(cx - 62, cy - 50, 20, 9);
            Shape(c, s, star, Darker(star, 0.85f), Darker(star, 0.6f), 4);
        }
    }

    // ---------- icons ----------

    static void PaintIcon(SKCanvas c, Icon icon)
    {
        const float m = IconSize / 2f;
        switch (icon)
        {
            case Icon.Music:
            {
                // Left open, so only stems and beam are stroked. The note heads come later and
                // cover the two lower stem ends.
                using var p = new SKPath();
                p.MoveTo(48, 86);
                p.LineTo(48, 30);
                p.LineTo(100, 20);
                p.LineTo(100, 76);
                Stroke(c, p, C("#8C5BD6"), 16);
                Stroke(c, p, C("#B98CFF"), 8);
                using var a = Oval(38, 88, 18, 14);
                Shape(c, a, C("#C9A2FF"), C("#9A6BE6"), C("#6A42B0"));
                using var b = Oval(90, 78, 18, 14);
                Shape(c, b, C("#C9A2FF"), C("#9A6BE6"), C("#6A42B0"));
                Shine(c, 32, 82, 7, 4);
                Shine(c, 84, 72, 7, 4);
                break;
            }
            case Icon.Sound:
            {
                using var body = new SKPath();
                body.MoveTo(24, 50);
                body.LineTo(46, 50);
                body.LineTo(72, 26);
                body.LineTo(72, 102);
                body.LineTo(46, 78);
                body.LineTo(24, 78);
                body.Close();
                Shape(c, body, C("#FFC98F"), C("#FF9A5A"), C("#B8602A"));
                foreach (float r in new[] { 20f, 36f })
                {
                    using var wave = new SKPath();
                    // Skia measures angles clockwise from the right, so -50 with a sweep of 100
                    // gives an arc facing right, centred on the speaker's edge at (72, 64).
                    wave.AddArc(new SKRect(72 - r, m - r, 72 + r, m + r), -50, 100);
                    Stroke(c, wave, C("#B8602A"), 10);
                    Stroke(c, wave, C("#FFB36E"), 5);
                }
                Shine(c, 36, 58, 8, 4);
                break;
            }
            case Icon.Vibration:
            {
                using var phone = RoundRect(40, 18, 48, 92, 12);
                Shape(c, phone, C("#9EE8FF"), C("#5BB8E8"), C("#2E7DAE"));
                using var screen = RoundRect(48, 30, 32, 58, 6);
                Fill(c, screen, C("#E8FAFF"));
                using var dot = Circle(64, 98, 4);
                Fill(c, dot, C("#2E7DAE"));
                foreach (float side in new[] { -1f, 1f })
                {
                    using var z = new SKPath();
                    // The zigzags start at x 26 and 102, outside the phone's 40 to 88, and side
                    // makes them bulge away from it.
                    float x = m + side * 38;
                    z.MoveTo(x, 36);
                    z.LineTo(x + side * 8, 48);
                    z.LineTo(x, 60);
                    z.LineTo(x + side * 8, 72);
                    z.LineTo(x, 84);
                    Stroke(c, z, C("#2E7DAE"), 6);
                }
                Shine(c, 50, 36, 6, 10, 0);
                break;
            }
            case Icon.Fullscreen:
            {
                // A screen with four corners pushed outwards.
                using var screen = RoundRect(28, 34, 72, 56, 10);
                Shape(c, screen, C("#D9C8FF"), C("#9A7BEA"), C("#5E43B0"));
                using var glass = RoundRect(36, 42, 56, 40, 6);
                Fill(c, glass, C("#F4EEFF"));
                // Each entry is a corner point and the direction of its arms back towards the
                // screen: (114, 20, -1, 1) draws from (96, 20) to the corner and on to (114, 38).
                foreach (var (x, y, dx, dy) in new[] { (14f, 20f, 1f, 1f), (114f, 20f, -1f, 1f), (14f, 108f, 1f, -1f), (114f, 108f, -1f, -1f) })
                {
                    using var corner = new SKPath();
                    corner.MoveTo(x + dx * 18, y);
                    corner.LineTo(x, y);
                    corner.LineTo(x, y + dy * 18);
                    Stroke(c, corner, C("#5E43B0"), 9);
                    Stroke(c, corner, C("#B99CFF"), 4);
                }
                break;
            }
            case Icon.Globe:
            {
                using var g = Circle(m, m, 48);
                Shape(c, g, C("#A8F0D0"), C("#4FC99A"), C("#2A8F69"));
                using var land = new SKPath();
                land.MoveTo(40, 40); land.CubicTo(56, 30, 66, 44, 58, 56); land.CubicTo(50, 66, 36, 60, 40, 40);
                land.MoveTo(70, 70); land.CubicTo(90, 62, 98, 78, 86, 92); land.CubicTo(76, 98, 64, 86, 70, 70);
                Fill(c, land, C("#FFF6C8"));
                using var lines = new SKPath();
                // The meridian and equator both span 16 to 112, the globe's own radius of 48
                // around 64; change them with the circle.
                lines.AddOval(new SKRect(m - 22, 16, m + 22, 112));
                lines.MoveTo(16, m); lines.LineTo(112, m);
                Stroke(c, lines, new SKColor(42, 143, 105, 150), 4);
                Shine(c, 44, 36, 12, 6);
                break;
            }
            case Icon.Bug:
            {
                using var body = Oval(m, 72, 30, 36);
                Shape(c, body, C("#FF9C9C"), C("#F2556B"), C("#A82E42"));
                using var head = Circle(m, 34, 18);
                Shape(c, head, C("#6B5B7B"), C("#4A3D57"), C("#2C2236"));
                using var line = new SKPath();
                line.MoveTo(m, 40); line.LineTo(m, 106);
                // The legs join the spine in one path, so the single Stroke below paints them
                // together.
                foreach (float side in new[] { -1f, 1f })
                {
                    line.MoveTo(m + side * 28, 60); line.LineTo(m + side * 46, 52);
                    line.MoveTo(m + side * 30, 78); line.LineTo(m + side * 48, 80);
                    line.MoveTo(m + side * 26, 96); line.LineTo(m + side * 42, 106);
                }
                Stroke(c, line, C("#4A3D57"), 5);
                using var spots = new SKPaint { IsAntialias = true, Color = C("#4A3D57") };
                c.DrawCircle(m - 14, 70, 6, spots);
                c.DrawCircle(m + 14, 82, 6, spots);
                break;
            }
            case Icon.Pencil:
            {
                c.Save();
                // The pencil is laid out upright with its tip down, then turned clockwise about
                // the centre, so the tip points to the lower left. Edit the coordinates as if it
                // stood upright.
                c.RotateDegrees(45, m, m);
                using var shaft = RoundRect(m - 16, 14, 32, 76, 6);
                Shape(c, shaft, C("#FFE17A"), C("#FFB938"), C("#B87A12"));
                using var tip = new SKPath();
                tip.MoveTo(m - 16, 90); tip.LineTo(m + 16, 90); tip.LineTo(m, 116); tip.Close();
                Shape(c, tip, C("#FFE3C4"), C("#F2C595"), C("#B87A12"));
                using var lead = new SKPath();
                // Sized to the tip: 8 pixels above the point the tip is about 5 wide on each side,
                // so the lead fills its end.
                lead.MoveTo(m - 5, 108); lead.LineTo(m + 5, 108); lead.LineTo(m, 116); lead.Close();
                Fill(c, lead, C("#5B3A5E"));
                using var eraser = RoundRect(m - 16, 8, 32, 16, 6);
                Shape(c, eraser, C("#FFB3CF"), C("#FF7EB6"), C("#C94381"));
                c.Restore();
                break;
            }
            case Icon.Sword:
            {
                c.Save();
                // Laid out upright like the pencil but turned the other way, so the blade points
                // to the upper left.
                c.RotateDegrees(-45, m, m);
                using var blade = new SKPath();
                blade.MoveTo(m, 6); blade.LineTo(m + 12, 22); blade.LineTo(m + 12, 80); blade.LineTo(m - 12, 80); blade.LineTo(m - 12, 22); blade.Close();
                Shape(c, blade, C("#FFFFFF"), C("#C9D6F0"), C("#6A7BA8"));
                // Covers y 78 to 92, hiding the blade's flat end at 80; the grip starts at 90 and
                // overlaps it, so no gap shows.
                using var guard = RoundRect(m - 30, 78, 60, 14, 7);
                Shape(c, guard, C("#FFD36A"), C("#F0A830"), C("#A8641A"));
                using var grip = RoundRect(m - 8, 90, 16, 26, 6);
                Shape(c, grip, C("#FF9CC8"), C("#E0558F"), C("#9E2F62"));
                c.Restore();
                break;
            }
            case Icon.Trophy:
            {
                using var cup = new SKPath();
                cup.MoveTo(32, 20); cup.LineTo(96, 20); cup.CubicTo(96, 70, 80, 82, m, 82); cup.CubicTo(48, 82, 32, 70, 32, 20); cup.Close();
                using var handles = new SKPath();
                // From 90 degrees a half turn gives the left half of the oval; the next arc, from
                // -90, gives the right half. The cup is painted afterwards and covers the handles
                // where they overlap it.
                handles.AddArc(new SKRect(14, 26, 44, 62), 90, 180);
                handles.AddArc(new SKRect(84, 26, 114, 62), -90, 180);
                Stroke(c, handles, C("#A8641A"), 10);
                Stroke(c, handles, C("#FFD36A"), 5);
                Shape(c, cup, C("#FFE58A"), C("#F3A827"), C("#A8641A"));
                using var foot = RoundRect(40, 96, 48, 18, 6);
                Shape(c, foot, C("#FFE58A"), C("#F3A827"), C("#A8641A"));
                using var stem = new SKPath();
                // Overlaps the cup's bottom at 82 and the foot's top at 96 by 2 pixels each,
                // joining them.
                stem.AddRect(new SKRect(m - 7, 80, m + 7, 98));
                Shape(c, stem, C("#FFD36A"), C("#E8982A"), C("#A8641A"), 4);
                using var star = Star(m, 46, 15, 7);
                Fill(c, star, C("#FFFFFF"));
                break;
            }
            case Icon.Hanger:
            {
                using var hook = new SKPath();
                // Starts at y 52, just below the bar's peak at 50, so the bar painted later hides
                // the lower end.
                hook.MoveTo(m, 52);
                hook.LineTo(m, 40);
                hook.CubicTo(m, 32, m + 14, 32, m + 14, 22);
                hook.CubicTo(m + 14, 10, m - 12, 10, m - 12, 22);
                Stroke(c, hook, C("#8C74D6"), 8);
                using var bar = new SKPath();
                bar.MoveTo(m, 50); bar.LineTo(14, 92); bar.QuadTo(10, 100, 20, 100); bar.LineTo(108, 100); bar.QuadTo(118, 100, 114, 92); bar.Close();
                Shape(c, bar, C("#D8CCFF"), C("#A38BEA"), C("#6A52B8"), 7);
                using var tag = Heart(m, 86, 10);
                Fill(c, tag, C("#FF7EB6"));
                break;
            }
            // Both signs share the ring and differ only in colour and mark: a cross below, or an
            // arrow to the upper right. Each mark starts on the ring's centre line so that the
            // strokes join.
            case Icon.Boy or Icon.Girl:
            {
                bool female = icon == Icon.Girl;
                var col = female ? C("#FF7EB6") : C("#5BB8E8");
                using var ring = Circle(56, 72, 28);
                Stroke(c, ring, Darker(col, 0.7f), 14);
                Stroke(c, ring, col, 8);
                using var mark = new SKPath();
                if (female)
                {
                    mark.MoveTo(56, 100); mark.LineTo(56, 124);
                    mark.MoveTo(44, 114); mark.LineTo(68, 114);
                }
                else
                {
                    mark.MoveTo(76, 52); mark.LineTo(104, 24);
                    mark.MoveTo(84, 24); mark.LineTo(104, 24); mark.LineTo(104, 44);
                }
                Stroke(c, mark, Darker(col, 0.7f), 14);
                Stroke(c, mark, col, 8);
                break;
            }
            case Icon.Check:
            {
                using var b = Circle(m, m, 50);
                Shape(c, b, C("#7FE6BE"), C("#3FBF8E"), C("#2A8F69"));
                using var tick = new SKPath();
                tick.MoveTo(36, 66); tick.LineTo(56, 86); tick.LineTo(94, 44);
                Stroke(c, tick, SKColors.White, 14);
                Shine(c, 42, 36, 12, 6);
                break;
            }
            case Icon.Question:
            {
                using var b = Circle(m, m, 50);
                Shape(c, b, C("#FFE17A"), C("#FFB938"), C("#B87A12"));
                using var q = new SKPath();
                // The curve ends at y 80 and its round cap at 86.5; the dot starts at 90, which
                // leaves a gap of 3.5 pixels.
                q.MoveTo(46, 50); q.CubicTo(46, 26, 84, 26, 82, 50); q.CubicTo(80, 64, 64, 62, 64, 80);
                Stroke(c, q, SKColors.White, 13);
                using var dot = Circle(64, 98, 8);
                Fill(c, dot, SKColors.White);
                break;
            }
        }
    }
}
