/*
 * Draws a vector icon for a costume slot and serves it as a sprite through a cache keyed by the
 * slot's name. Get hands the cache a callback into Paint, which picks the slot's case and builds
 * the picture from SVG path strings, dots and PaintKit shapes. Fill and Stroke parse those
 * strings; Tile and Figure are shared by the background slots, and Mirrored draws a symmetric pair
 * from one half. Order matters inside a case: shapes are painted back to front, so later ones
 * cover the edges and joins of earlier ones.
 */
using Engine;
using SkiaSharp;
using static Game.Screens.PaintKit;

namespace Game.Screens;

/// <summary>
/// The slot tabs' icons: each slot's own silhouette (a shirt, a shoe in side view, an ear with its drop), so a tab
/// says its slot even before its first item's picture would, and never reads as a blank face.
/// </summary>
public static class SlotIcons
{
    /// <summary>
    /// Side of the square icon in pixels, and also the unit the path strings are written in. They
    /// hold absolute coordinates up to about 158, so changing this alone crops or pads the drawings
    /// instead of scaling them, and moves the mirror axis at Size / 2 off their centre line at x
    /// 80.
    /// </summary>
    public const int Size = 160;

    static readonly SpriteCache s_icons = new("slot-");

    /// <summary>
    /// The slot's name is enough of a key because Paint depends on nothing but the type. If the
    /// drawing ever takes another input, such as a theme, that input has to go into the key too, or
    /// slots would share stale pictures.
    /// </summary>
    public static Sprite Get(CostumeType type) => s_icons.Get(type.ToString(), Size, Size, c => Paint(c, type));

    // Fills: a top and a bottom colour; the outline is the bottom's darker shade.
    static readonly (SKColor top, SKColor bottom) White = (C("#FFFFFF"), C("#EDE2FF"));
    static readonly (SKColor top, SKColor bottom) Pink = (C("#FFC2DD"), C("#F0609E"));
    static readonly (SKColor top, SKColor bottom) Lilac = (C("#E2D4FF"), C("#9A6CF0"));
    static readonly (SKColor top, SKColor bottom) Sky = (C("#C6E8FF"), C("#5A8BFF"));
    static readonly (SKColor top, SKColor bottom) Skin = (C("#FFEDE2"), C("#F2B89A"));
    static readonly (SKColor top, SKColor bottom) Brown = (C("#E2A878"), C("#9A5E3A"));
    static readonly (SKColor top, SKColor bottom) Gold = (C("#FFF0A8"), C("#F3A827"));
    static readonly (SKColor top, SKColor bottom) Mint = (C("#C8F7E4"), C("#3DBE8E"));
    static readonly (SKColor top, SKColor bottom) Ink = (C("#6B4A9A"), C("#3A1F6E"));
    /// <summary>
    /// Fixed outline colour for parts that don't take their edge from a fill tone: tile borders,
    /// eyelids, glasses frames, and the dark underlay of two-pass lines.
    /// </summary>
    static readonly SKColor Line = C("#55309A");

    /// <summary>
    /// Fills a closed path with the tone's two colours and derives the outline from the bottom one,
    /// so a new tone needs no outline colour of its own. Details lying on a larger shape, such as
    /// blush or a sock's stripe, pass a stroke of 0.
    /// </summary>
    static void Fill(SKCanvas c, string svg, (SKColor top, SKColor bottom) tone, float stroke = 6f)
    {
        // ParseSvgPathData returns null for text it cannot parse, so a typo in a path string shows
        // up only when that slot's icon is painted.
        using var path = SKPath.ParseSvgPathData(svg);
        Shape(c, path, tone.top, tone.bottom, Darker(tone.bottom, 0.6f), stroke);
    }

    static void Stroke(SKCanvas c, string svg, SKColor color, float width)
    {
        using var path = SKPath.ParseSvgPathData(svg);
        using var p = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = color,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        c.DrawPath(path, p);
    }

    static void Dot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color };
        c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// Runs the same drawing twice, the second time flipped about the vertical centre line, where x
    /// becomes 160 - x: a point at 74 lands on 86. The callback should draw the left half only, and
    /// Save and Restore keep the flip from reaching whatever is painted next.
    /// </summary>
    static void Mirrored(SKCanvas c, Action draw)
    {
        draw();
        c.Save();
        c.Scale(-1, 1, Size / 2f, 0);
        draw();
        c.Restore();
    }

    /// <summary>A little figure in front of a backdrop tile: what every background slot dresses.</summary>
    static void Figure(SKCanvas c)
    {
        // The circle idiom used throughout: move to the centre, step left by the radius, then two
        // half arcs out and back. Here the centre is (80, 86) and the radius 15, so the arcs run
        // from (65, 86) to (95, 86) and return.
        Fill(c, "M80 86 m-15 0 a15 15 0 1 0 30 0 a15 15 0 1 0 -30 0", White, 4);
        Fill(c, "M60 134 C60 112 68 104 80 104 C92 104 100 112 100 134 Z", White, 4);
    }

    /// <summary>
    /// The backdrop behind Figure. It has to be drawn first, since its fill would cover the figure.
    /// </summary>
    static void Tile(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var path = RoundRect(14, 20, 132, 120, 22);
        Shape(c, path, top, bottom, Line, 6);
    }

    /// <summary>
    /// Paints one slot's icon in 160-unit coordinates with y going down. Cases leave the canvas
    /// transform as they found it, so any Save added here needs its Restore before the break.
    /// </summary>
    static void Paint(SKCanvas c, CostumeType type)
    {
        switch (type)
        {
            case CostumeType.BodyColor:
                // A drop: two curves fall from the tip at y 16 to the ends of a half circle of
                // radius 48 around (80, 102), which puts the lowest point at y 150.
                Fill(c, "M80 16 C80 16 32 72 32 102 A48 48 0 0 0 128 102 C128 72 80 16 80 16 Z", Skin);
                Shine(c, 60, 96, 10, 16, 20);
                break;
            case CostumeType.Hair:
                // The face goes down first and whole. The hair is one closed band whose inner edge
                // runs from x 48 to 112, inside the face's 42 to 118, so it hides the face's sides
                // and leaves the middle open below the fringe.
                Fill(c, "M80 94 m-38 0 a38 42 0 1 0 76 0 a38 42 0 1 0 -76 0", Skin, 4);
                Fill(c, "M28 130 C12 72 38 18 80 18 C122 18 148 72 132 130 C126 140 114 138 112 126 C116 100 114 84 108 70 " +
                        "C96 72 86 62 82 48 C76 64 62 74 48 76 C46 92 44 106 48 126 C46 138 34 140 28 130 Z", Brown);
                Stroke(c, "M82 30 C70 40 62 52 56 66", Darker(Brown.bottom, 0.75f), 4);
                Stroke(c, "M86 30 C100 38 108 50 112 64", Darker(Brown.bottom, 0.75f), 4);
                break;
            case CostumeType.Eyes:
                Fill(c, "M14 86 C40 48 120 48 146 86 C120 116 40 116 14 86 Z", White);
                Fill(c, "M80 84 m-27 0 a27 27 0 1 0 54 0 a27 27 0 1 0 -54 0", Lilac, 4);
                Dot(c, 80, 84, 12, Ink.bottom);
                Dot(c, 71, 75, 7, SKColors.White);
                // The upper lid comes after the iris so that its thick line laps over the top of
                // the iris's outline.
                Stroke(c, "M10 84 C40 40 120 40 150 84", Line, 10);
                Stroke(c, "M132 60 L148 44 M142 72 L157 64", Line, 6);
                break;
            case CostumeType.Cheekbone:
                Fill(c, "M80 80 m-64 0 a64 64 0 1 0 128 0 a64 64 0 1 0 -128 0", Skin);
                Fill(c, "M46 100 m-22 0 a22 14 0 1 0 44 0 a22 14 0 1 0 -44 0", Pink, 0);
                Fill(c, "M114 100 m-22 0 a22 14 0 1 0 44 0 a22 14 0 1 0 -44 0", Pink, 0);
                Stroke(c, "M36 106 L44 94 M46 106 L54 94 M104 106 L112 94 M114 106 L122 94", SKColors.White, 4);
                Stroke(c, "M44 70 Q56 60 68 70 M92 70 Q104 60 116 70", Line, 6);
                break;
            case CostumeType.Mouth:
                Fill(c, "M22 62 C52 78 108 78 138 62 C130 122 30 122 22 62 Z", (C("#D9466E"), C("#8A1E44")));
                Fill(c, "M34 68 C60 80 100 80 126 68 L122 82 C100 90 60 90 38 82 Z", White, 3);
                Fill(c, "M80 104 m-26 0 a26 12 0 1 0 52 0 a26 12 0 1 0 -52 0", Pink, 0);
                break;
            case CostumeType.Dress:
                Fill(c, "M60 16 L100 16 L106 54 L114 72 L144 140 C110 152 50 152 16 140 L46 72 L54 54 Z", Pink);
                Fill(c, "M52 58 L108 58 L112 72 L48 72 Z", Gold, 4);
                Stroke(c, "M62 84 L50 138 M80 84 L80 144 M98 84 L110 138", Darker(Pink.bottom, 0.8f), 3);
                break;
            case CostumeType.Shirt:
                Fill(c, "M56 22 C64 34 96 34 104 22 L136 40 L152 72 L124 86 L118 72 L118 142 L42 142 L42 72 L36 86 L8 72 L24 40 Z", Sky);
                // The collar starts and ends on the neckline's own corners but sags deeper, to y
                // 37 in the middle against 31, which leaves a narrow neckband between the two
                // curves.
                Stroke(c, "M56 22 C64 42 96 42 104 22", Darker(Sky.bottom, 0.6f), 5);
                break;
            case CostumeType.Jacket:
                Fill(c, "M52 18 L80 50 L108 18 L138 34 L152 140 L120 146 L114 86 L114 146 L46 146 L46 86 L40 146 L8 140 L22 34 Z", Lilac);
                Fill(c, "M52 18 L80 50 L64 88 L56 40 Z", White, 4);
                Fill(c, "M108 18 L80 50 L96 88 L104 40 Z", White, 4);
                Stroke(c, "M80 50 L80 146", Darker(Lilac.bottom, 0.6f), 4);
                // Buttons sit on one side only, 10 units right of the closing line at x 80, so
                // this jacket is deliberately not symmetric.
                Dot(c, 90, 104, 5, Gold.bottom);
                Dot(c, 90, 124, 5, Gold.bottom);
                break;
            case CostumeType.Skirt:
                Fill(c, "M40 30 L120 30 L120 48 L40 48 Z", Pink, 5);
                Fill(c, "M42 48 L118 48 L146 128 C108 144 52 144 14 128 Z", (C("#FFD7EA"), C("#F58CBB")));
                Stroke(c, "M64 52 L50 134 M80 52 L80 138 M96 52 L110 134", Darker(Pink.bottom, 0.8f), 4);
                break;
            case CostumeType.Pants:
                Fill(c, "M40 18 L120 18 L132 148 L94 148 L82 62 L78 62 L66 148 L28 148 Z", Sky);
                // The fly stops at y 60 because its round cap adds 2 and so just meets the crotch
                // at y 62.
                Stroke(c, "M40 32 L120 32 M80 34 L80 60", Darker(Sky.bottom, 0.6f), 4);
                break;
            case CostumeType.Socks:
                Fill(c, "M54 14 L100 14 L100 94 C100 104 106 110 116 114 L134 122 C150 130 144 152 124 150 L72 144 C56 142 52 130 54 116 Z", White);
                Fill(c, "M54 14 L100 14 L100 34 L54 34 Z", Pink, 4);
                Fill(c, "M54 44 L100 44 L100 54 L54 54 Z", Pink, 0);
                break;
            case CostumeType.Shoes:
                // Side view: toe on the left, a low heel on the right, a strap over the instep.
                Fill(c, "M128 122 L148 122 L144 148 L132 148 Z", Ink, 4);
                Fill(c, "M12 118 C12 96 34 84 58 88 L90 96 C110 100 126 90 140 102 C150 110 150 122 146 126 L18 128 C12 128 12 124 12 118 Z", Pink);
                // The sole is painted after the heel and the upper, covering the seam where both
                // end between y 122 and 128.
                Fill(c, "M12 124 L148 122 L146 134 L16 136 C12 136 12 130 12 124 Z", Ink, 4);
                Stroke(c, "M66 90 C76 72 96 74 102 98", Darker(Pink.bottom, 0.6f), 6);
                Dot(c, 98, 86, 6, Gold.bottom);
                break;
            case CostumeType.Boots:
                Fill(c, "M40 140 L62 140 L60 152 L42 152 Z", Ink, 4);
                Fill(c, "M58 12 L108 12 L108 100 C122 106 142 110 148 124 L148 134 L38 134 C34 134 34 130 36 126 L40 108 L58 94 Z", Brown);
                // Covers the top of the heel block, which starts at y 140, and the lower edge of
                // the boot, so the three pieces read as joined.
                Fill(c, "M34 132 L148 132 L148 144 L34 144 Z", Ink, 4);
                Fill(c, "M54 12 L112 12 L112 28 L54 28 Z", (C("#F2C7A4"), C("#C98A5E")), 4);
                Stroke(c, "M70 44 L96 54 M70 58 L96 68 M70 72 L96 82", White.top, 4);
                break;
            case CostumeType.Hat:
                Fill(c, "M80 110 m-72 0 a72 22 0 1 0 144 0 a72 22 0 1 0 -144 0", Lilac);
                Fill(c, "M40 108 C38 50 122 50 120 108 Z", Lilac);
                // The band's lower edge curves down to y 110 in the middle and so hides the
                // crown's straight base at y 108, which would otherwise show as a cut across the
                // brim.
                Fill(c, "M40 90 C62 98 98 98 120 90 L121 104 C98 112 62 112 39 104 Z", Pink, 4);
                Fill(c, "M112 92 C128 76 146 84 136 100 Z", Pink, 4);
                break;
            case CostumeType.Headphone:
                Stroke(c, "M30 100 C30 26 130 26 130 100", Line, 20);
                // Second pass over the same curve: 10 wide on top of 20 leaves a dark border of 5
                // on each side. Both strings must stay identical or the border turns uneven. The
                // cups drawn next hide the band's ends.
                Stroke(c, "M30 100 C30 26 130 26 130 100", White.top, 10);
                Fill(c, "M16 82 L50 82 L50 140 L16 140 Z", Lilac);
                Fill(c, "M110 82 L144 82 L144 140 L110 140 Z", Lilac);
                Fill(c, "M44 90 L56 90 L56 132 L44 132 Z", Pink, 4);
                Fill(c, "M104 90 L116 90 L116 132 L104 132 Z", Pink, 4);
                break;
            case CostumeType.Accessory:
                Fill(c, "M74 86 L54 138 L70 130 L78 144 L86 90 Z", Pink, 5);
                Fill(c, "M86 86 L106 138 L90 130 L82 144 L74 90 Z", Pink, 5);
                Fill(c, "M80 78 C60 46 20 38 18 62 C16 86 34 110 80 78 Z", Pink);
                Fill(c, "M80 78 C100 46 140 38 142 62 C144 86 126 110 80 78 Z", Pink);
                // The knot goes last because the loops and tails all run together near (80, 78),
                // and its disc covers that point.
                Fill(c, "M80 78 m-15 0 a15 15 0 1 0 30 0 a15 15 0 1 0 -30 0", (C("#F58CBB"), C("#C2306E")), 5);
                break;
            case CostumeType.Glasses:
                Fill(c, "M46 86 m-30 0 a30 30 0 1 0 60 0 a30 30 0 1 0 -60 0", (C("#EAF6FF").WithAlpha(220), C("#B8DDFA").WithAlpha(220)), 0);
                Fill(c, "M114 86 m-30 0 a30 30 0 1 0 60 0 a30 30 0 1 0 -60 0", (C("#EAF6FF").WithAlpha(220), C("#B8DDFA").WithAlpha(220)), 0);
                // Both rims are stroked after the lenses, over their unoutlined edges. The lenses
                // end at x 76 and start again at x 84, and a rim 10 wide adds 5 to each side, so
                // the rims meet in the middle.
                Stroke(c, "M46 86 m-30 0 a30 30 0 1 0 60 0 a30 30 0 1 0 -60 0 M114 86 m-30 0 a30 30 0 1 0 60 0 a30 30 0 1 0 -60 0", Line, 10);
                Stroke(c, "M74 80 Q80 70 86 80 M16 80 L6 66 M144 80 L154 66", Line, 8);
                Shine(c, 36, 76, 9, 5);
                Shine(c, 104, 76, 9, 5);
                break;
            case CostumeType.Blindfold:
                Fill(c, "M136 82 L158 120 L146 126 L128 92 Z", Ink, 4);
                Fill(c, "M132 84 L150 136 L138 140 L124 94 Z", Ink, 4);
                // The band follows the two tails so that they seem to come out from behind it.
                Fill(c, "M4 66 C50 56 110 56 156 66 L156 104 C110 94 50 94 4 104 Z", Ink);
                Stroke(c, "M40 84 Q50 92 60 84 M100 84 Q110 92 120 84", White.top, 5);
                break;
            case CostumeType.Mask:
                Fill(c, "M80 82 C70 68 46 58 24 62 C8 64 6 80 12 94 C22 118 56 122 80 102 C104 122 138 118 148 94 C154 80 152 64 136 62 C114 58 90 68 80 82 Z", Pink);
                // The eye holes are dark ellipses painted on the mask, not cut-outs, so the card
                // behind the icon does not show through them.
                Fill(c, "M50 88 m-17 0 a17 11 0 1 0 34 0 a17 11 0 1 0 -34 0", Ink, 0);
                Fill(c, "M110 88 m-17 0 a17 11 0 1 0 34 0 a17 11 0 1 0 -34 0", Ink, 0);
                Fill(c, "M136 62 C140 40 150 24 158 18 C154 38 150 54 144 66 Z", Gold, 4);
                break;
            case CostumeType.Earring_L:
            case CostumeType.Earring_R:
                // Both ears share one drawing, made for the right ear. The left one is flipped
                // about x 80, which moves the earring from x 78 to 82. Save and Restore run for
                // both, so the pair stays balanced whether or not the flip applies.
                c.Save();
                // The left ear faces the other way.
                if (type == CostumeType.Earring_L) c.Scale(-1, 1, Size / 2f, 0);
                Fill(c, "M70 14 C106 14 122 42 116 68 C112 86 98 90 96 104 C94 118 82 124 72 118 C58 110 50 92 48 68 C46 40 50 14 70 14 Z", Skin);
                Stroke(c, "M66 30 C92 28 104 52 94 72 C88 84 76 80 74 94", Darker(Skin.bottom, 0.75f), 5);
                Stroke(c, "M78 118 L78 128", Gold.bottom, 6);
                Fill(c, "M78 126 C64 140 64 154 78 156 C92 154 92 140 78 126 Z", Pink, 5);
                c.Restore();
                break;
            case CostumeType.Necklace:
                Stroke(c, "M22 20 C28 104 132 104 138 20", Gold.bottom, 10);
                for (int i = 0; i < 7; i++)
                {
                    // Seven beads at t = 1/8 to 7/8, leaving out 0 and 1 so that none sits on the
                    // chain's open ends. The weights below are the cubic Bézier formula with the
                    // chain's four control points, so a change to the chain's path must be
                    // repeated here. At i = 3, t is 0.5 and the bead lands on (80, 83), the
                    // chain's lowest point.
                    float t = (i + 1) / 8f, u = 1 - t;
                    // Points on the chain's curve.
                    float x = u * u * u * 22 + 3 * u * u * t * 28 + 3 * u * t * t * 132 + t * t * t * 138;
                    float y = u * u * u * 20 + 3 * u * u * t * 104 + 3 * u * t * t * 104 + t * t * t * 20;
                    Dot(c, x, y, 9, Gold.top);
                }
                using (var heart = Heart(80, 112, 32)) Shape(c, heart, Pink.top, Pink.bottom, Darker(Pink.bottom, 0.6f), 5);
                break;
            case CostumeType.Bag:
                Stroke(c, "M50 68 C50 20 110 20 110 68", Line, 12);
                // The body hides the handle's ends, which reach down to y 68, below the bag's top
                // edge at y 62.
                Fill(c, "M24 62 L136 62 L146 146 L14 146 Z", Pink);
                Fill(c, "M24 62 L136 62 L132 92 C100 102 60 102 28 92 Z", (C("#FFD7EA"), C("#F58CBB")), 4);
                // The clasp spans y 88 to 106, across the flap's lower edge at about y 99.5, so it
                // seems to hold the flap to the body.
                Fill(c, "M70 88 L90 88 L90 106 L70 106 Z", Gold, 4);
                break;
            case CostumeType.Weapon:
                Stroke(c, "M30 146 L100 62", Line, 16);
                // The same two-pass line as the headphone's band: 8 over 16 leaves a border of 4
                // on each side.
                Stroke(c, "M30 146 L100 62", White.top, 8);
                using (var star = Star(110, 48, 38, 17)) Shape(c, star, Gold.top, Gold.bottom, Darker(Gold.bottom, 0.6f), 6);
                Shine(c, 100, 40, 7, 4);
                break;
            case CostumeType.Wing:
                Mirrored(c, () =>
                {
                    Fill(c, "M74 84 C58 34 18 22 8 42 C0 58 20 72 28 78 C12 86 12 108 30 114 C48 120 66 106 74 84 Z", White);
                    Stroke(c, "M66 76 C50 56 34 48 22 46 M62 88 C48 90 36 96 28 104", Lilac.bottom, 4);
                });
                // The wings meet the centre at x 74 and 86. This dot covers x 71 to 89 and closes
                // the gap between them.
                Dot(c, 80, 84, 9, Lilac.bottom);
                break;
            case CostumeType.Background:
                Tile(c, C("#C6E8FF"), C("#FFE3F0"));
                Dot(c, 112, 52, 14, Gold.top);
                Fill(c, "M17 112 C50 84 86 118 143 92 L143 137 L17 137 Z", Mint, 0);
                Figure(c);
                break;
            case CostumeType.BackgroundSolid:
                // Equal top and bottom colours make the tile flat, which sets this slot apart from
                // the gradient one below.
                Tile(c, C("#C9B3F5"), C("#C9B3F5"));
                Figure(c);
                break;
            case CostumeType.BackgroundGradient:
                Tile(c, C("#FF8AB8"), C("#FFF4F9"));
                Figure(c);
                break;
            // The braces are required: C# does not allow a using declaration directly in a switch
            // section. Other cases use the statement form with parentheses instead.
            case CostumeType.BackgroundDecor:
            {
                // The same rectangle as in Tile, but drawn only as a dashed outline, with dashes
                // of 14 and gaps of 10. Keep the two in step so the background icons line up.
                using var path = RoundRect(14, 20, 132, 120, 22);
                using var dash = new SKPaint
                {
                    IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Line,
                    PathEffect = SKPathEffect.CreateDash(new[] { 14f, 10f }, 0),
                };
                c.DrawPath(path, dash);
                foreach (var (x, y, r) in new[] { (40f, 48f, 14f), (118f, 56f, 11f), (46f, 116f, 10f), (116f, 118f, 15f) })
                    using (var s = Star(x, y, r, r * 0.42f)) Shape(c, s, Gold.top, Gold.bottom, Darker(Gold.bottom, 0.6f), 3);
                using (var h = Heart(80, 72, 16)) Shape(c, h, Pink.top, Pink.bottom, Darker(Pink.bottom, 0.6f), 4);
                Figure(c);
                break;
            }
            case CostumeType.Tail:
                Fill(c, "M34 146 C16 122 28 90 60 90 C98 90 110 62 96 42 C88 30 98 14 112 22 C138 38 136 98 100 118 C80 128 62 124 52 146 Z", Brown);
                // The tip repeats the tail's own curve from (96, 42) to (112, 22), so it fits that
                // edge exactly. Reshaping the tail's end means changing both strings.
                Fill(c, "M96 42 C88 30 98 14 112 22 C122 28 128 40 130 52 C118 44 106 40 96 42 Z", White, 4);
                break;
            case CostumeType.Pet:
                Fill(c, "M28 64 L34 16 L66 44 C74 42 86 42 94 44 L126 16 L132 64 C146 84 140 138 80 140 C20 138 14 84 28 64 Z", (C("#FFE2C2"), C("#F3A060")));
                Fill(c, "M40 56 L42 34 L58 48 Z M120 56 L118 34 L102 48 Z", Pink, 0);
                Dot(c, 58, 88, 9, Ink.bottom);
                Dot(c, 102, 88, 9, Ink.bottom);
                // The null outline and zero width leave the nose without a border, unlike the
                // other hearts.
                using (var nose = Heart(80, 106, 8)) Shape(c, nose, Pink.top, Pink.bottom, null, 0);
                Stroke(c, "M14 100 L46 106 M14 118 L46 114 M146 100 L114 106 M146 118 L114 114", Darker(C("#F3A060"), 0.6f), 4);
                break;
            default:
                // A costume type without a case of its own gets a plain gold star, so a newly
                // added slot still has a picture.
                using (var star = Star(80, 84, 62, 28)) Shape(c, star, Gold.top, Gold.bottom, Darker(Gold.bottom, 0.6f), 6);
                break;
        }
    }
}
