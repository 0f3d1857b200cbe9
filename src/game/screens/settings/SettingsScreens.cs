/*
 * Declares the templates of the settings popup and the debug panel, builds the debug panel, and
 * holds the small components the two popups attach. Open creates the settings popup from its
 * template; that popup puts a DebugPanelOpener on its version line and hands it debugPopup, and
 * enough quick taps there create the panel through BuildDebug. The builder makes plain nodes
 * first, then attaches a behaviour to each and fills its fields by hand. Positions are given
 * twice, once for the tall card and once through Landscape for a wide window, so a moved row needs
 * both changed.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using static Game.Screens.Settings.MenuUI;

namespace Game.Screens.Settings;

/// <summary>
/// The settings popup (it builds itself: <see cref="SettingsPopup"/>), opened by the home screen's gear, and the
/// debug panel behind it. Five quick taps on the version open the debug panel.
/// </summary>
public static class SettingsScreens
{
    public static readonly Template settingsPopup = new("Popups/Settings", SettingsPopup.Build);
    public static readonly Template debugPopup = new("Popups/Debug", BuildDebug);

    /// <summary>
    /// Static fields initialise in textual order, so this is still zero while the two templates
    /// above are constructed. SettingsPopup.Build reads it, so a builder must not run before this
    /// class has finished initialising.
    /// </summary>
    public static readonly Vector2 CardSize = new(900, 1080);

    /// <summary>Puts the scene's text holder into the game scene.</summary>
    public static void Build(Node screens)
    {
        new Node("LocalizationManager", screens).AddComponent<LocalizationManager>();
    }

    /// <summary>
    /// Null when no popup was created or when its root carries no SettingsPopup, so callers have to
    /// check the result.
    /// </summary>
    public static SettingsPopup? Open() => UIPopupHelper.Create(settingsPopup)?.GetComponent<SettingsPopup>();

    // ---------- the debug panel ----------

    static Node BuildDebug()
    {
        var root = UITemplates.PopupRoot("PopupDebug", out var popup);
        var card = UITemplates.Card(root, new Vector2(900, 1240), "Debug", out _, out var close);
        close.onClick.AddListener(popup.Close);

        // Each row brings its own lambda because the component type differs; the loop needs only
        // the shared DebugToggle to hand it the lamp.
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
            // Tall card: rows at y 400, 272, 144 and 16. Wide card: 192, 64, -64 and -192, which
            // is centred on zero for exactly four rows, so a fifth toggle needs a new
            // DebugRowsTop.
            var row = Row(card, "Row" + name, new Vector2(780, 112), new Vector2(0, 400 - i * 128), UISkin.lavender)
                .Landscape(new Vector2(SettingsLayout.LeftX, SettingsLayout.DebugRowsTop - i * SettingsLayout.DebugRowPitch));
            Plain(row, "Label", text, 42, UISkin.plum, new Vector2(520, 70), new Vector2(-110, 0), alignment: TextAlignment.MiddleLeft);
            var lampNode = Rect("Btn" + name, row, new Vector2(150, 80), new Vector2(290, 0));
            Img(Rect("Rim", lampNode, new Vector2(150, 80), Vector2.Zero), UISkin.Rounded(40, 4, 3), UISkin.white);
            var lamp = Img(Rect("Lamp", lampNode, new Vector2(126, 58), Vector2.Zero), UISkin.Rounded(29, 0, 3), DebugToggle.OffColor);
            // Draws nothing visible; it is the raycast target on the same node as the toggle,
            // covering the whole 150×80 switch, rim included.
            Img(lampNode, null, Color.clear, raycast: true);
            Press(lampNode);
            // The lamp is assigned after AddComponent has returned, so code that runs during the
            // add still finds _graphic unset.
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
            // Two columns filled left to right, with i / 2 as the row. The fifth button (i = 4)
            // lands alone at the left, x -196, y -170 - 2 * 150 = -470.
            var b = UITemplates.PillButton(card, name, text, face, deep, new Vector2(370, 116), new Vector2(i % 2 == 0 ? -196 : 196, -170 - (i / 2) * 150));
            float side = i % 2 == 0 ? -SettingsLayout.DebugButtonHalfGap : SettingsLayout.DebugButtonHalfGap;
            // The same grid moved to the right half: columns at x 204 and 596, rows at y 150, 0
            // and -150.
            b.node.Landscape(new Vector2(SettingsLayout.RightX + side, SettingsLayout.DebugButtonsTop - (i / 2) * SettingsLayout.DebugButtonPitch));
            add(b.node);
        }
        // Starts empty; DebugStatsText writes the line on its first Update.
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

    /// <summary>
    /// Polls the selection instead of listening for it, so the name follows the button however the
    /// choice was made. The label is looked up until found and then kept, and the colour is written
    /// only when it differs.
    /// </summary>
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

    /// <summary>
    /// The two seconds run from the first tap of a run, not between taps. Taps at 0, 0.5, 1, 1.5
    /// and 2 s open the panel; if the fifth comes at 2.1 s, it becomes the first tap of a new run.
    /// Unscaled time keeps the count working while the game's time scale is zero.
    /// </summary>
    public void OnPointerClick(PointerEventData e)
    {
        if (_count == 0 || Time.unscaledTime - _first > 2f)
        {
            _count = 0;
            _first = Time.unscaledTime;
        }
        if (++_count < Taps) return;
        // Cleared before opening, so a sixth tap starts a new run and does not open a second
        // panel.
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
    /// <summary>
    /// Composes the line every frame but assigns it only when it changed. The claim time is shown
    /// to the minute, so a change within the same minute is not visible.
    /// </summary>
    protected override void Update()
    {
        if (text == null) return;
        string s = $"W {DataPlayer.pkWinCount} · L {DataPlayer.pkLoseCount} · daily {DataDailyReward.time:yyyy-MM-dd HH:mm}";
        if (text.text != s) text.text = s;
    }
}
