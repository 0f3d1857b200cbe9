using System.Numerics;
using Engine;
using Korvel.Framework;
using static Game.Screens.Settings.MenuUI;
using Icon = Game.Screens.Settings.MenuArt.Icon;

namespace Game.Screens.Settings;

/// <summary>
/// The settings popup (three switches, one button per language, the version) and the debug panel behind it,
/// opened by the home screen's gear. Five quick taps on the version open the debug panel.
/// </summary>
public static class SettingsScreens
{
    public static readonly Template settingsPopup = new("Popups/Settings", BuildSettings);
    public static readonly Template debugPopup = new("Popups/Debug", BuildDebug);

    public static readonly Vector2 CardSize = new(900, 1080);

    /// <summary>Puts the scene's text holder into the game scene.</summary>
    public static void Build(Node screens)
    {
        new Node("LocalizationManager", screens).AddComponent<LocalizationManager>();
    }

    public static SettingsPopup? Open() => UIPopupHelper.Create(settingsPopup)?.GetComponent<SettingsPopup>();

    static Node BuildSettings()
    {
        var root = UITemplates.PopupRoot("PopupSettings", out var popup);
        var card = UITemplates.Card(root, CardSize, T("Settings", "title", "Settings"), out var title, out var close);
        Localize(title, "Settings", "title");
        close.onClick.AddListener(popup.Close);
        var settings = root.AddComponent<SettingsPopup>();
        settings._popup = popup;

        var rows = new (string name, string key, string english, Icon icon, Color tint, Func<Node, SettingsToggle> add)[]
        {
            ("RowMusic", "music", "Music", Icon.Music, UISkin.lavender, static n => n.AddComponent<SettingsToggleMusic>()),
            ("RowSound", "sound", "Sound", Icon.Sound, UISkin.peach, static n => n.AddComponent<SettingsToggleSound>()),
            ("RowVibration", "vibration", "Vibration", Icon.Vibration, UISkin.sky, static n => n.AddComponent<SettingsToggleVibration>()),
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
            if (toggle is SettingsToggleVibration) settings._rowVibration = row;
            settings._toggleRows.Add(row);
        }

        // Language: a header and a grid of buttons, each named in its own language.
        var header = Rect("LanguageHeader", card, new Vector2(780, 90), new Vector2(0, -60)).Landscape(SettingsLayout.LanguageHeader);
        Img(Rect("Line", header, new Vector2(780, 6), new Vector2(0, -44)), UISkin.Rounded(3, 0, 0), UISkin.panelOutline.WithAlpha(0.6f));
        IconBadge(header, MenuArt.GetIcon(Icon.Globe), UISkin.mint, 84, new Vector2(-150, 0));
        Text(header, "Label", "Settings", "language", "Language", 48, UISkin.plum, new Vector2(300, 80), new Vector2(40, 0));

        var languages = Localization.languages.Count > 0 ? Localization.languages : Localization.preferredOrder.Select(c => new LanguageInfo(c, c)).ToList();
        var grid = Rect("Languages", card, new Vector2(780, 300), new Vector2(0, -245)).Landscape(SettingsLayout.Languages);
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
        secret._template = debugPopup;
        Game.Screens.Shortcuts.ShortcutsScreens.KeysButton(card, new Vector2(-CardSize.X / 2f + 90, CardSize.Y / 2f - 70))
            .Landscape(new Vector2(-SettingsLayout.Card.X / 2f + 90, SettingsLayout.Card.Y / 2f - 70));
        UITemplates.LandscapeCard(card, SettingsLayout.Card);
        card.OnArrange(_ => settings.LayOutRows());
        return root;
    }

    // ---------- the debug panel ----------

    static Node BuildDebug()
    {
        var root = UITemplates.PopupRoot("PopupDebug", out var popup);
        var card = UITemplates.Card(root, new Vector2(900, 1240), "Debug", out _, out var close);
        close.onClick.AddListener(popup.Close);

        var toggles = new (string name, string text, Func<Node, DebugToggle> add)[]
        {
            ("AdInterSkip", "Skip interstitials", static n => n.AddComponent<DebugToggleAdInterSkip>()),
            ("AdRewardSkip", "Skip rewarded ads", static n => n.AddComponent<DebugToggleAdRewardSkip>()),
            ("UIHidden", "Hide UI", static n => n.AddComponent<DebugToggleUIHidden>()),
            ("Tutorial", "Show PK tutorial", static n => n.AddComponent<DebugToggleTutorial>()),
        };
        for (int i = 0; i < toggles.Length; i++)
        {
            var (name, text, add) = toggles[i];
            var row = Row(card, "Row" + name, new Vector2(780, 112), new Vector2(0, 400 - i * 128), UISkin.lavender)
                .Landscape(new Vector2(SettingsLayout.LeftX, SettingsLayout.DebugRowsTop - i * SettingsLayout.DebugRowPitch));
            Plain(row, "Label", text, 42, UISkin.plum, new Vector2(520, 70), new Vector2(-110, 0), alignment: TextAlignment.MiddleLeft);
            var lampNode = Rect("Btn" + name, row, new Vector2(150, 80), new Vector2(290, 0));
            Img(Rect("Rim", lampNode, new Vector2(150, 80), Vector2.Zero), UISkin.Rounded(40, 4, 3), UISkin.white);
            var lamp = Img(Rect("Lamp", lampNode, new Vector2(126, 58), Vector2.Zero), UISkin.Rounded(29, 0, 3), DebugToggle.OffColor);
            Img(lampNode, null, Color.clear, raycast: true);
            Press(lampNode);
            add(lampNode)._graphic = lamp;
        }

        var buttons = new (string name, string text, Color face, Color deep, Action<Node> add)[]
        {
            ("BtnWin", "+1 win", UISkin.mint, UISkin.mintDeep, static n => n.AddComponent<DebugButtonMatchCount>()._winCount = 1),
            ("BtnLose", "+1 loss", UISkin.lavender, UISkin.lavenderDeep, static n => n.AddComponent<DebugButtonMatchCount>()._loseCount = 1),
            ("BtnSkipDay", "Skip a day", UISkin.peach, Color.FromHex("#E08A55"), static n => n.AddComponent<DebugButtonSkipDay>()._day = 1),
            ("BtnClearData", T("Settings", "clear_data", "Clear data"), UISkin.pink, UISkin.pinkDeep, static n => n.AddComponent<DebugClearData>()),
            // Greyed and dead like the others outside developer mode.
            ("BtnQuestComplete", "Finish quests", UISkin.sky, Color.FromHex("#4F9FD0"), static n => { n.AddComponent<DebugButton>(); n.AddComponent<UIButtonQuestComplete>(); }),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, face, deep, add) = buttons[i];
            var b = UITemplates.PillButton(card, name, text, face, deep, new Vector2(370, 116), new Vector2(i % 2 == 0 ? -196 : 196, -170 - (i / 2) * 150));
            float side = i % 2 == 0 ? -SettingsLayout.DebugButtonHalfGap : SettingsLayout.DebugButtonHalfGap;
            b.node.Landscape(new Vector2(SettingsLayout.RightX + side, SettingsLayout.DebugButtonsTop - (i / 2) * SettingsLayout.DebugButtonPitch));
            add(b.node);
        }
        var stats = Plain(card, "Stats", "", 34, UISkin.lavenderDeep, new Vector2(780, 60), new Vector2(0, -565), FontKind.Regular);
        stats.node.AddComponent<DebugStatsText>();
        stats.node.Landscape(SettingsLayout.DebugStats);
        UITemplates.LandscapeCard(card, SettingsLayout.DebugCard);
        return root;
    }
}

/// <summary>Keeps a language button's name white on the chosen (pink) face and plum on the others.</summary>
public sealed class LanguageLabelTint : MonoCached
{
    public SettingsLanguageButton? _button;
    Label? _label;

    protected override void LateUpdate()
    {
        _label ??= GetComponent<Label>();
        if (_label == null || _button == null || _button.isDestroyed) return;
        var want = _button.isSelected ? UISkin.white : UISkin.plum;
        if (_label.color != want) _label.color = want;
    }
}

/// <summary>Five taps within two seconds open the debug panel.</summary>
public sealed class DebugPanelOpener : MonoCached, IPointerClickHandler
{
    public const int Taps = 5;
    public Template? _template;
    int _count;
    float _first;

    public void OnPointerClick(PointerEventData e)
    {
        if (_count == 0 || Time.unscaledTime - _first > 2f)
        {
            _count = 0;
            _first = Time.unscaledTime;
        }
        if (++_count < Taps) return;
        _count = 0;
        if (_template != null) UIPopupHelper.Create(_template);
    }
}

/// <summary>The debug panel's clear-data button: wipes every record and quits, only in a developer run.</summary>
public sealed class DebugClearData : DebugButton
{
    public override void Button_OnClick()
    {
        base.Button_OnClick();
        KDataHelper.DeleteAll();
        Application.Quit();
    }
}

/// <summary>The PK record and the last daily claim, so the debug buttons' effect shows.</summary>
public sealed class DebugStatsText : UITextBase
{
    protected override void Update()
    {
        if (text == null) return;
        string s = $"W {DataPlayer.pkWinCount} · L {DataPlayer.pkLoseCount} · daily {DataDailyReward.time:yyyy-MM-dd HH:mm}";
        if (text.text != s) text.text = s;
    }
}
