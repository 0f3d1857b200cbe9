using System.Numerics;
using Engine;
using Engine.Text;
using Korvel.Framework;

namespace Game.Screens.Shortcuts;

/// <summary>The card that lists the game's keys. It lives beside the rest of the popups; F1 opens it anywhere.</summary>
public sealed class ShortcutsCard : MonoCached
{
    public UIPopupBehaviour popup => GetComponent<UIPopupBehaviour>()!;
}

/// <summary>
/// Builds the keyboard card: the keys on the left of each row, what they do on the right, the wardrobe's own
/// keys under their heading. Tall, one column; wide, the general keys and the wardrobe's side by side.
/// </summary>
public static class ShortcutsScreens
{
    public static readonly Template popup = new("Popups/Shortcuts", Build);

    static readonly Vector2 CardSize = new(960, 1600);
    static readonly Vector2 WideCardSize = new(1720, 820);
    const float RowHeight = 84f, RowWidth = 820f, KeyWidth = 330f;

    /// <summary>The rows: the keys as printed on a keyboard, and the key of what they do in the "Shortcuts" table.</summary>
    static readonly (string keys, string action, string english)[] General =
    [
        ("Tab · Shift+Tab", "move", "Move between buttons"),
        ("Arrows", "move_near", "Move to the nearest button"),
        ("Enter · Space", "press", "Press"),
        ("Esc", "back", "Back"),
        ("Page Up/Down · Home/End", "scroll", "Scroll a list"),
        ("F11 · Alt+Enter", "fullscreen", "Fullscreen"),
        ("F1", "help", "These shortcuts"),
        ("Pad: D-pad · A · B", "pad", "Move · Press · Back"),
    ];

    static readonly (string keys, string action, string english)[] Wardrobe =
    [
        ("← → · A D", "wear_next", "Wear the next item"),
        ("↑ ↓ · W S", "next_slot", "Open the next slot"),
        ("1 – 9", "go_slot", "Open one of the first slots"),
        ("R", "shuffle", "Shuffle"),
        ("P", "photo", "Take a photo"),
        ("Ctrl+Z · Ctrl+Y", "undo_redo", "Undo · Redo"),
        ("Ctrl+C · Ctrl+V", "codes", "Copy · wear an outfit code"),
    ];

    static string T(string key, string english) => ScreenHooks.Text("Shortcuts", key, english);

    /// <summary>Opens the card unless it is open already.</summary>
    public static ShortcutsCard? Open()
    {
        if (Objects.FindObjectOfType<ShortcutsCard>() is { popup.isOnStack: true }) return null;
        return UIPopupHelper.Create<ShortcutsCard>(popup);
    }

    static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupShortcuts", out _);
        root.AddComponent<ShortcutsCard>();
        var card = UITemplates.Card(root, CardSize, T("title", "Keyboard shortcuts"), out var title, out var close);
        // One line in the ribbon (its shadow copy too), smaller for the longer languages.
        foreach (var l in card.Find("Ribbon")!.GetComponentsInChildren<Label>(true))
        {
            l.wrap = false;
            l.bestFit = true;
            l.minSize = 30;
            l.maxSize = title.fontSize;
        }
        close.onClick.AddListener(static () => UIPopupBehaviour.top?.Close());
        UITemplates.LandscapeCard(card, WideCardSize);

        var general = Column(card, "General", null, General, new Vector2(0, CardSize.Y / 2f - 120));
        general.Landscape(new Vector2(-420, WideCardSize.Y / 2f - 120));
        float wardrobeTop = CardSize.Y / 2f - 120 - (General.Length + 0.6f) * RowHeight;
        var wardrobe = Column(card, "Wardrobe", T("wardrobe", "In the wardrobe"), Wardrobe, new Vector2(0, wardrobeTop));
        wardrobe.Landscape(new Vector2(420, WideCardSize.Y / 2f - 120));
        return root;
    }

    /// <summary>A column of rows hanging from its top edge at <paramref name="top"/>.</summary>
    static Node Column(Node card, string name, string? heading, (string keys, string action, string english)[] rows, Vector2 top)
    {
        int count = rows.Length + (heading != null ? 1 : 0);
        var col = UITemplates.Rect(name, card, new Vector2(RowWidth, count * RowHeight), top);
        col.rectTransform!.pivot = new Vector2(0.5f, 1f);
        int i = 0;
        if (heading != null)
        {
            var h = UITemplates.Text(col, "Heading", heading, 40, UISkin.pinkDeep, FontKind.Title, new Vector2(RowWidth, RowHeight - 10), Row(i++, count));
            h.wrap = false;
        }
        foreach (var (keys, action, english) in rows)
        {
            var at = Row(i++, count);
            var row = UITemplates.Rect("Row_" + action, col, new Vector2(RowWidth, RowHeight - 12), at);
            var pill = UITemplates.Rect("Keys", row, new Vector2(KeyWidth, RowHeight - 20), new Vector2(-RowWidth / 2f + KeyWidth / 2f, 0));
            UITemplates.Img(pill, UISkin.Rounded((RowHeight - 20) / 2f, 3, 2), Color.Lerp(UISkin.white, UISkin.lavender, 0.35f));
            var k = UITemplates.FittedText(pill, "Text", keys, 32, UISkin.plum, new Vector2(KeyWidth - 30, RowHeight - 28), Vector2.Zero, FontKind.Title, minScale: 0.6f);
            k.wrap = false;
            var what = UITemplates.FittedText(row, "Action", T(action, english), 34, UISkin.plum, new Vector2(RowWidth - KeyWidth - 40, RowHeight - 16),
                new Vector2(KeyWidth / 2f + 20, 0), FontKind.Regular, minScale: 0.6f);
            what.alignment = TextAlignment.MiddleLeft;
        }
        return col;
    }

    /// <summary>A round button with a small keyboard drawn on it that opens the card (the settings card carries one).</summary>
    public static Node KeysButton(Node parent, Vector2 position)
    {
        var b = UITemplates.Rect("BtnShortcuts", parent, new Vector2(100, 100), position);
        UITemplates.Img(b, UISkin.Rounded(50, 5, 3), UISkin.lavender, raycast: true);
        var board = UITemplates.Rect("Board", b, new Vector2(64, 42), Vector2.Zero);
        UITemplates.Img(board, UISkin.Rounded(8, 0, 0), UISkin.white);
        // Two rows of keys and a space bar.
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < 4; k++)
                UITemplates.Img(UITemplates.Rect("Key", board, new Vector2(9, 8), new Vector2(-21 + k * 14, 11 - row * 12)), UISkin.Rounded(2, 0, 0), UISkin.lavenderDeep);
        UITemplates.Img(UITemplates.Rect("Space", board, new Vector2(34, 7), new Vector2(0, -13)), UISkin.Rounded(3, 0, 0), UISkin.lavenderDeep);
        UITemplates.Press(b).onClick.AddListener(static () => Open());
        UITooltip.On(b, () => T("title", "Keyboard shortcuts"));
        return b;
    }

    // Row centres inside a column whose pivot is its top edge: y runs down from 0.
    static Vector2 Row(int i, int count) => new(0, count * RowHeight / 2f - (i + 0.5f) * RowHeight);
}

/// <summary>F1 opens the shortcuts card from any screen, unless a text field has the keys.</summary>
public sealed class ShortcutsKey : MonoCached
{
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F1) && InputField.focused == null && EventSystem.enabled) ShortcutsScreens.Open();
    }
}
