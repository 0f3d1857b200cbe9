using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Screens.Settings;

/// <summary>Building blocks shared by the settings, profile and tutorial popups, on top of the common popup look.</summary>
public static class MenuUI
{
    public static readonly Color Shade = new(0.35f, 0.1f, 0.3f, 0.22f);

    public static Node Rect(string name, Node parent, Vector2 size, Vector2 position) => UITemplates.Rect(name, parent, size, position);

    public static Image Img(Node n, Sprite? sprite, Color color, bool raycast = false) => UITemplates.Img(n, sprite, color, raycast);

    /// <summary>The English text, or the table's text once the tables are read.</summary>
    public static string T(string table, string key, string english) => ScreenHooks.Text(table, key, english);

    /// <summary>A one-line label that follows language changes while it lives (English until the tables are read).</summary>
    public static Label Text(Node parent, string name, string table, string key, string english, float size, Color color, Vector2 rect, Vector2 position,
        FontKind kind = FontKind.Title, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Plain(parent, name, T(table, key, english), size, color, rect, position, kind, alignment);
        if (Localization.isInitialized && Localization.TryGetString(table, key, out _))
            label.node.AddComponent<LocalizedText>().Set(table, key);
        return label;
    }

    /// <summary>A one-line label that shrinks to fit its rectangle.</summary>
    public static Label Plain(Node parent, string name, string text, float size, Color color, Vector2 rect, Vector2 position,
        FontKind kind = FontKind.Title, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = UITemplates.Text(parent, name, text, size, color, kind, rect, position);
        label.alignment = alignment;
        label.wrap = false;
        label.bestFit = true;
        label.minSize = size * 0.5f;
        label.maxSize = size;
        return label;
    }

    /// <summary>A light rounded row inside a card, with a soft shadow.</summary>
    public static Node Row(Node parent, string name, Vector2 size, Vector2 position, Color tint)
    {
        var n = Rect(name, parent, size, position);
        Img(Rect("Shadow", n, size, new Vector2(0, -6)), UISkin.Rounded(size.Y / 2.6f, 0, 0), Shade);
        Img(Rect("Face", n, size, Vector2.Zero), UISkin.Rounded(size.Y / 2.6f, 4, 3), Color.Lerp(UISkin.white, tint, 0.22f));
        return n;
    }

    /// <summary>A round badge with an icon, at the left end of a row.</summary>
    public static void IconBadge(Node parent, Sprite icon, Color tint, float size, Vector2 position)
    {
        var n = Rect("Badge", parent, new Vector2(size, size), position);
        Img(Rect("Shadow", n, new Vector2(size, size), new Vector2(0, -5)), ScreenArt.Circle(), Shade);
        Img(n, ScreenArt.Ring(), Color.Lerp(UISkin.white, tint, 0.55f));
        Img(Rect("Icon", n, new Vector2(size * 0.72f, size * 0.72f), Vector2.Zero), icon, Color.white);
    }

    /// <summary>Press feedback, click sound and a button on a node that already has a raycast graphic.</summary>
    public static Button Press(Node n) => UITemplates.Press(n);

    /// <summary>Makes the card's title ribbon follow language changes.</summary>
    public static void Localize(Label title, string table, string key)
    {
        if (Localization.isInitialized && Localization.TryGetString(table, key, out _))
            title.node.AddComponent<LocalizedText>().Set(table, key);
    }
}
