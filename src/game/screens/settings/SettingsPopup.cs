using System.Numerics;
using Engine;
using Korvel.Framework;
using Game.Screens.Settings;
using static Game.Screens.Settings.MenuUI;
using Icon = Game.Screens.Settings.MenuArt.Icon;

namespace Game;

/// <summary>
/// The settings popup (three switches, one button per language, the version). It builds itself and hands out its
/// parts. The screens write their texts when they are built, so a language chosen here reloads the game scene
/// once the popup has gone: every screen then comes back in the new language.
/// </summary>
public sealed class SettingsPopup : MonoCached
{
    /// <summary>The shown switch rows are spaced by the pitch around the centre (in a wide window, left of the languages).</summary>
    const float RowPitch = 144f, RowsCentreY = 216f;

    readonly List<SettingsLanguageButton> _languageButtons = new();
    readonly List<Node> _toggleRows = new();

    public UIPopupBehaviour popup { get; private set; } = null!;
    public Node card { get; private set; } = null!;
    /// <summary>The switch rows top to bottom.</summary>
    public IReadOnlyList<Node> toggleRows => _toggleRows;
    /// <summary>The vibration row, offered only where something can vibrate.</summary>
    public Node rowVibration { get; private set; } = null!;
    public Node rowFullscreen { get; private set; } = null!;
    /// <summary>The block of language buttons, one per language, each named in its own language.</summary>
    public Node languages { get; private set; } = null!;
    public IReadOnlyList<SettingsLanguageButton> languageButtons => _languageButtons;
    /// <summary>The version line; five quick taps on it open the debug panel.</summary>
    public Label version { get; private set; } = null!;
    string _languageAtOpen = "";
    bool _reloadPending;

    public bool languageChanged => !string.Equals(Localization.selectedLanguage, _languageAtOpen, StringComparison.OrdinalIgnoreCase);

    protected override void Awake()
    {
        _languageAtOpen = Localization.selectedLanguage;
        Localization.languageChanged += OnLanguageChanged;
        popup.onClosed.AddListener(OnClosed);
        rowVibration.SetActive(Vibration.hasDevice);
        rowFullscreen.SetActive(WindowMode.available);
        LayOutRows();
    }

    /// <summary>Spaces the shown rows around the arrangement's centre; runs again when the window switches.</summary>
    public void LayOutRows()
    {
        var centre = Arrangements.landscape ? SettingsLayout.Rows : new Vector2(0, RowsCentreY);
        var shown = _toggleRows.Where(r => r != null && r.activeSelf).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            if (shown[i].rectTransform is not { } rt) continue;
            rt.anchoredPosition = new Vector2(centre.X, centre.Y + (shown.Count - 1) * 0.5f * RowPitch - i * RowPitch);
        }
    }

    protected override void OnDestroy() => Localization.languageChanged -= OnLanguageChanged;

    void OnLanguageChanged(string code)
    {
        foreach (var b in _languageButtons)
            if (b != null && !b.isDestroyed) b.Refresh();
    }

    void OnClosed()
    {
        if (!languageChanged || _reloadPending) return;
        _reloadPending = true;
        UIHooks.reloadScene();
    }

    /// <summary>Builds the popup with its card, switches, languages and version line.</summary>
    internal static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupSettings", out var popup);
        var card = UITemplates.Card(root, SettingsScreens.CardSize, T("Settings", "title", "Settings"), out var title, out var close);
        Localize(title, "Settings", "title");
        close.onClick.AddListener(popup.Close);
        var settings = root.AddComponent<SettingsPopup>();
        settings.popup = popup;
        settings.card = card;

        var rows = new (string name, string key, string english, Icon icon, Color tint, Func<Node, SettingsToggle> add)[]
        {
            ("RowMusic", "music", "Music", Icon.Music, UISkin.lavender, static n => n.AddComponent<SettingsToggleMusic>()),
            ("RowSound", "sound", "Sound", Icon.Sound, UISkin.peach, static n => n.AddComponent<SettingsToggleSound>()),
            ("RowVibration", "vibration", "Vibration", Icon.Vibration, UISkin.sky, static n => n.AddComponent<SettingsToggleVibration>()),
            ("RowFullscreen", "fullscreen", "Fullscreen", Icon.Fullscreen, UISkin.lavender, static n => n.AddComponent<SettingsToggleFullscreen>()),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, key, english, icon, tint, add) = rows[i];
            var row = Row(card, name, new Vector2(780, 124), new Vector2(0, 360 - i * 144), tint);
            IconBadge(row, MenuArt.GetIcon(icon), tint, 100, new Vector2(-318, 0));
            Text(row, "Label", "Settings", key, english, 48, UISkin.plum, new Vector2(380, 80), new Vector2(-60, 0), alignment: TextAlignment.MiddleLeft);
            var toggleNode = Rect("Toggle", row, MenuArt.ToggleSize, new Vector2(270, 0));
            var img = Img(toggleNode, MenuArt.Toggle(true), Color.white, raycast: true);
            Press(toggleNode);
            var toggle = add(toggleNode);
            toggle._imgIcon = img;
            toggle._txrOn = MenuArt.Toggle(true);
            toggle._txrOff = MenuArt.Toggle(false);
            if (toggle is SettingsToggleVibration) settings.rowVibration = row;
            if (toggle is SettingsToggleFullscreen) settings.rowFullscreen = row;
            settings._toggleRows.Add(row);
        }

        // Language: a header and a grid of buttons, each named in its own language.
        var header = Rect("LanguageHeader", card, new Vector2(780, 90), new Vector2(0, -60)).Landscape(SettingsLayout.LanguageHeader);
        Img(Rect("Line", header, new Vector2(780, 6), new Vector2(0, -44)), UISkin.Rounded(3, 0, 0), UISkin.panelOutline.WithAlpha(0.6f));
        IconBadge(header, MenuArt.GetIcon(Icon.Globe), UISkin.mint, 84, new Vector2(-150, 0));
        Text(header, "Label", "Settings", "language", "Language", 48, UISkin.plum, new Vector2(300, 80), new Vector2(40, 0));

        var languages = Localization.languages.Count > 0 ? Localization.languages : Localization.preferredOrder.Select(c => new LanguageInfo(c, c)).ToList();
        var grid = settings.languages = Rect("Languages", card, new Vector2(780, 300), new Vector2(0, -245)).Landscape(SettingsLayout.Languages);
        int rowsOf = (languages.Count + 1) / 2;
        for (int i = 0; i < languages.Count; i++)
        {
            var lang = languages[i];
            float x = languages.Count == 1 ? 0 : (i % 2 == 0 ? -192 : 192);
            float y = (rowsOf - 1) * 68 - (i / 2) * 136;
            var n = Rect("Lang_" + lang.code, grid, MenuArt.LanguageSize, new Vector2(x, y));
            var bg = Img(n, MenuArt.LanguageFace(false), Color.white, raycast: true);
            // The name ends clear of the chosen face's check badge; long names shrink to fit.
            var label = Plain(n, "Text", lang.name, 46, UISkin.plum, new Vector2(236, 80), new Vector2(-32, 4));
            Press(n);
            var b = n.AddComponent<SettingsLanguageButton>();
            b._popup = popup;
            b._locale = lang.code;
            b._imgBG = bg;
            b._sprSelected = MenuArt.LanguageFace(true);
            b._sprNormal = MenuArt.LanguageFace(false);
            label.node.AddComponent<LanguageLabelTint>()._button = b;
            settings._languageButtons.Add(b);
        }

        var version = Plain(card, "Version", "", 34, UISkin.lavenderDeep, new Vector2(600, 60), new Vector2(0, -448), FontKind.Regular);
        version.raycastTarget = true;
        var v = version.node.AddComponent<UITextVersion>();
        v._strVersion = new LocalizedString("Settings", "version");
        version.node.Landscape(SettingsLayout.Version);
        var secret = version.node.AddComponent<DebugPanelOpener>();
        secret._template = SettingsScreens.debugPopup;
        settings.version = version;
        Game.Screens.Shortcuts.ShortcutsScreens.KeysButton(card, new Vector2(-SettingsScreens.CardSize.X / 2f + 90, SettingsScreens.CardSize.Y / 2f - 70))
            .Landscape(new Vector2(-SettingsLayout.Card.X / 2f + 90, SettingsLayout.Card.Y / 2f - 70));
        UITemplates.LandscapeCard(card, SettingsLayout.Card);
        card.OnArrange(_ => settings.LayOutRows());
        return root;
    }
}
