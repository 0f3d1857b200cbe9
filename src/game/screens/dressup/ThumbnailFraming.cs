using Engine;

namespace Game.Screens;

/// <summary>
/// What a figure thumbnail frames: the item's own box, widened to a least size per slot so a tiny piece still
/// shows where it sits. Face parts are cropped to the part that changes: eyes, glasses and masks centred on the
/// face's midline (a lopsided wink stays on the face), a mouth on itself, a cheek mark on one cheek (the viewer's
/// right one, else the one that carries it), over only the lines of the face, so it never fills the square as a
/// blank block.
/// </summary>
public static class ThumbnailFraming
{
    public static bool IsFacePart(CostumeType type) =>
        type is CostumeType.Eyes or CostumeType.Cheekbone or CostumeType.Mouth or CostumeType.Glasses or CostumeType.Mask or CostumeType.Blindfold;

    /// <summary>The least side of the framed square, in character units.</summary>
    public static float MinSide(CostumeType type) => type switch
    {
        CostumeType.Mouth => 60f,
        CostumeType.Cheekbone => 80f,
        CostumeType.Eyes => 180f,
        CostumeType.Glasses or CostumeType.Mask or CostumeType.Blindfold => 240f,
        CostumeType.Earring_L or CostumeType.Earring_R => 160f,
        _ => 200f,
    };

    /// <summary>The square (world units, y up) that shows an item whose drawn box is <paramref name="box"/>.</summary>
    public static Rect Area(CostumeType type, Rect box, float faceMidX)
    {
        float x0 = box.x, x1 = box.xMax;
        bool face = IsFacePart(type);
        if (face && type is not (CostumeType.Cheekbone or CostumeType.Mouth))
        {
            float half = MathF.Max(faceMidX - x0, x1 - faceMidX);
            x0 = faceMidX - half;
            x1 = faceMidX + half;
        }
        float margin = type is CostumeType.Cheekbone or CostumeType.Mouth ? 1.5f : face ? 1.3f : 1.12f;
        float side = MathF.Max(MathF.Max(x1 - x0, box.height) * margin, MinSide(type));
        float cx = (x0 + x1) / 2f, cy = box.y + box.height / 2f;
        return new Rect(cx - side / 2f, cy - side / 2f, side, side);
    }

    /// <summary>
    /// The world box (y up) of what a picture of <paramref name="frame"/> at <paramref name="ppu"/> shows, for cheek
    /// marks only the one cheek's; none when the picture is empty.
    /// </summary>
    public static Rect? ItemBox(CostumeType type, byte[] rgba, int width, int height, Rect frame, float ppu, float faceMidX)
    {
        int mid = Math.Clamp((int)MathF.Round((faceMidX - frame.x) * ppu), 0, width);
        bool found = false;
        int x0 = 0, y0 = 0, x1 = 0, y1 = 0;
        if (type == CostumeType.Cheekbone)
            found = AlphaBounds(rgba, width, height, mid, width, out x0, out y0, out x1, out y1)
                || AlphaBounds(rgba, width, height, 0, mid, out x0, out y0, out x1, out y1);
        if (!found && !AlphaBounds(rgba, width, height, 0, width, out x0, out y0, out x1, out y1))
            return null;
        // Image rows go down, the world goes up.
        return Rect.MinMax(frame.x + x0 / ppu, frame.yMax - (y1 + 1) / ppu, frame.x + (x1 + 1) / ppu, frame.yMax - y0 / ppu);
    }

    /// <summary>The box of pixels in columns [<paramref name="from"/>, <paramref name="to"/>) that are not almost transparent; false when there are none.</summary>
    public static bool AlphaBounds(byte[] rgba, int width, int height, int from, int to, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = width; y0 = height; x1 = -1; y1 = -1;
        for (int y = 0; y < height; y++)
        {
            for (int x = Math.Max(0, from); x < Math.Min(width, to); x++)
            {
                if (rgba[(y * width + x) * 4 + 3] < 24)
                    continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                if (y > y1) y1 = y;
            }
        }
        return x1 >= x0 && y1 >= y0;
    }

    /// <summary>
    /// How much of the faint mannequin shows at pixel (x, y) of a <paramref name="size"/>-pixel thumbnail, whose
    /// mannequin colour there is <paramref name="rgb"/>: all of it, or for face parts only its lines (the face's
    /// edge, an ear) in a soft round patch. The pale face fill itself would read as a white block on any card.
    /// </summary>
    public static float MannequinWeight(CostumeType type, int x, int y, int size, (byte r, byte g, byte b) rgb)
    {
        if (!IsFacePart(type))
            return 1f;
        float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        const float inner = 0.3f, outer = 0.48f;
        float patch = Math.Clamp((outer - r) / (outer - inner), 0f, 1f);
        float lightness = (0.3f * rgb.r + 0.59f * rgb.g + 0.11f * rgb.b) / 255f;
        return patch * Math.Clamp((0.85f - lightness) / 0.2f, 0f, 1f);
    }
}
