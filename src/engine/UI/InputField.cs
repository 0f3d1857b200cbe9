using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Single-line text entry. A press on the field focuses it and puts the caret under the pointer; a press anywhere
/// else, Enter or <see cref="DeactivateInputField"/> ends editing. While focused it takes the frame's typed text
/// (any script: glyphs are baked the first time they are drawn), Backspace, Delete, Left, Right, Home and End.
/// The limit counts characters as a player sees them (a letter with its accents is one); an optional counter
/// shows how many are used, and typing past the limit shakes the text instead of dropping keys unseen.
/// The placeholder shows only while the text is empty and is never part of it.
/// The text label scrolls sideways to keep the caret in view and is clipped to the field.
/// </summary>
public sealed class InputField : Component, IPointerDownHandler, IClipRegion, IRequiresRectTransform
{
    static InputField? s_focused;

    string _text = "";
    int _characterLimit;
    int _caret;
    float _scroll;
    bool _focused;
    bool _wasHeld;
    int _pressFrame = -1;
    float _blinkStart;
    Label? _textComponent;
    Image? _caretImage;
    Label? _counter;
    float _shakeStart = -1f;

    /// <summary>Raised with the new text whenever it changes (typing or <see cref="text"/>).</summary>
    public event Action<string>? onValueChanged;
    /// <summary>Raised with the text when Enter is pressed.</summary>
    public event Action<string>? onSubmit;
    /// <summary>Raised with the text whenever editing ends (Enter, a press elsewhere, deactivation).</summary>
    public event Action<string>? onEndEdit;
    /// <summary>Raised when typed characters were refused because the limit is reached.</summary>
    public event Action? onLimitRefused;

    /// <summary>Seconds and width in units of the shake that answers a refused key.</summary>
    public float shakeDuration { get; set; } = 0.3f;
    public float shakeDistance { get; set; } = 14f;
    /// <summary>Whether a refused key's shake is playing.</summary>
    public bool isShaking => _shakeStart >= 0f && Time.unscaledTime - _shakeStart < shakeDuration;

    /// <summary>Shows "used/limit" while a limit is set; it takes <see cref="counterFullColor"/> once full.</summary>
    public Label? counter
    {
        get => _counter;
        set { _counter = value; if (value != null) _counterColor = value.color; Refresh(); }
    }
    Color _counterColor;
    public Color counterFullColor { get; set; } = new(0.85f, 0.25f, 0.4f, 1f);

    public bool interactable { get; set; } = true;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder
    {
        get => _placeholder;
        set { _placeholder = value; Refresh(); }
    }
    Graphic? _placeholder;
    public Color caretColor { get; set; } = new(0.2f, 0.1f, 0.25f, 1f);
    public float caretWidth { get; set; } = 4f;
    /// <summary>Seconds of one on-off cycle of the caret (0: always on).</summary>
    public float caretBlinkRate { get; set; } = 1.1f;
    /// <summary>Room between the field's edges and its text.</summary>
    public Vector2 padding { get; set; } = new(24f, 8f);

    /// <summary>The label that shows the text; created on the field when none is given.</summary>
    public Label textComponent
    {
        get => _textComponent ?? CreateTextComponent();
        set
        {
            _textComponent = value;
            Prepare(value);
            Refresh();
        }
    }

    public bool isFocused => _focused;
    public static InputField? focused => s_focused;

    public string text
    {
        get => _text;
        set
        {
            string clean = Clamp(Sanitize(value ?? ""), _characterLimit);
            if (clean == _text) return;
            _text = clean;
            _caret = _text.Length;
            Changed();
        }
    }

    /// <summary>Most characters the text may have; 0 for no limit. Lowering it shortens the text.</summary>
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            string clamped = Clamp(_text, _characterLimit);
            if (clamped == _text) { Refresh(); return; }
            _text = clamped;
            _caret = Math.Min(_caret, _text.Length);
            Changed();
        }
    }

    /// <summary>UTF-16 index of the caret in <see cref="text"/>, always between two characters.</summary>
    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = SnapToBoundary(_text, Math.Clamp(value, 0, _text.Length));
            _blinkStart = Time.unscaledTime;
            Refresh();
        }
    }

    /// <summary>Number of characters as the limit counts them.</summary>
    public int characterCount => new StringInfo(_text).LengthInTextElements;

    protected internal override void Awake()
    {
        // The field must catch presses even without a visible background.
        if (GetComponent<Graphic>() == null)
        {
            var hit = AddComponent<Image>();
            hit.color = Color.clear;
        }
        if (_textComponent == null) CreateTextComponent();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (_focused) DeactivateInputField();
    }

    protected internal override void OnDestroy()
    {
        if (s_focused == this) s_focused = null;
    }

    Label CreateTextComponent()
    {
        var n = new Node("Text", node);
        var rt = n.rectTransform ?? n.AddComponent<RectTransform>();
        rt.Stretch();
        var label = n.AddComponent<Label>();
        label.alignment = TextAlignment.MiddleLeft;
        label.color = new Color(0.2f, 0.1f, 0.25f, 1f);
        _textComponent = label;
        Prepare(label);
        return label;
    }

    void Prepare(Label label)
    {
        var rt = label.rectTransform!;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.offsetMin = padding;
        rt.offsetMax = -padding;
        // What a player types is shown as typed: no markup, one line.
        label.richText = false;
        label.wrap = false;
        label.overflow = TextOverflow.Overflow;
        label.raycastTarget = false;
        label.text = _text;
    }

    Image CaretImage()
    {
        if (_caretImage != null && !_caretImage.isDestroyed) return _caretImage;
        var n = new Node("Caret", textComponent.node);
        _caretImage = n.AddComponent<Image>();
        _caretImage.raycastTarget = false;
        var rt = n.rectTransform!;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        n.SetActive(false);
        return _caretImage;
    }

    // ---------- focus ----------

    public void ActivateInputField()
    {
        if (!interactable || _focused || !isActiveAndEnabled) return;
        if (s_focused != null && s_focused != this) s_focused.DeactivateInputField();
        s_focused = this;
        _focused = true;
        _caret = _text.Length;
        _blinkStart = Time.unscaledTime;
        _wasHeld = Input.mouseHeld;
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        if (s_focused == this) s_focused = null;
        Refresh();
        Raise(onEndEdit, "end-edit");
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable) return;
        _pressFrame = Time.frameCount;
        ActivateInputField();
        var label = textComponent;
        var local = label.node.InverseTransformPoint(e.position);
        caretPosition = label.layout.GetSourceIndexAt(local, _text.Length);
    }

    // ---------- editing ----------

    protected internal override void Update()
    {
        bool held = Input.mouseHeld;
        bool pressedNow = held && !_wasHeld;
        _wasHeld = held;
        if (_shakeStart >= 0f && !isShaking) { _shakeStart = -1f; PlaceCaret(); }
        if (!_focused)
        {
            if (isShaking) PlaceCaret();
            return;
        }
        if (!interactable || (pressedNow && _pressFrame != Time.frameCount))
        {
            DeactivateInputField();
            return;
        }

        if (Input.inputString.Length > 0) Insert(Input.inputString);
        string before = _text;
        if (Input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            int start = PreviousBoundary(_text, _caret);
            _text = _text.Remove(start, _caret - start);
            _caret = start;
        }
        if (Input.GetKeyDown(Key.Delete) && _caret < _text.Length)
            _text = _text.Remove(_caret, NextBoundary(_text, _caret) - _caret);
        if (Input.GetKeyDown(Key.Left)) _caret = PreviousBoundary(_text, _caret);
        if (Input.GetKeyDown(Key.Right)) _caret = NextBoundary(_text, _caret);
        if (Input.GetKeyDown(Key.Home)) _caret = 0;
        if (Input.GetKeyDown(Key.End)) _caret = _text.Length;
        bool moved = Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Home) || Input.GetKeyDown(Key.End);
        if (_text != before) Changed();
        else if (moved) { _blinkStart = Time.unscaledTime; Refresh(); }
        else PlaceCaret();

        if (Input.GetKeyDown(Key.Enter))
        {
            Raise(onSubmit, "submit");
            DeactivateInputField();
        }
    }

    /// <summary>Puts text at the caret as if typed, as far as the limit allows.</summary>
    public void Insert(string typed)
    {
        typed = Sanitize(typed);
        if (typed.Length == 0) return;
        string before = _text;
        bool refused = false;
        var e = StringInfo.GetTextElementEnumerator(typed);
        while (e.MoveNext())
        {
            string piece = e.GetTextElement();
            string candidate = _text.Insert(_caret, piece);
            if (_characterLimit > 0 && new StringInfo(candidate).LengthInTextElements > _characterLimit) { refused = true; break; }
            _text = candidate;
            _caret += piece.Length;
        }
        if (_text != before) Changed();
        if (refused)
        {
            _shakeStart = Time.unscaledTime;
            Raise(onLimitRefused);
        }
    }

    void Changed()
    {
        _blinkStart = Time.unscaledTime;
        Refresh();
        Raise(onValueChanged, "value-changed");
    }

    void Raise(Action<string>? handler, string what)
    {
        try { handler?.Invoke(_text); }
        catch (Exception e) { Log.Exception(e, $"Input field {what} handler of {this}"); }
    }

    void Raise(Action? handler)
    {
        try { handler?.Invoke(); }
        catch (Exception e) { Log.Exception(e, $"Input field limit handler of {this}"); }
    }

    // ---------- drawing ----------

    void Refresh()
    {
        if (_node == null) return;
        var label = textComponent;
        label.text = _text;
        if (placeholder != null && placeholder.node != null) placeholder.node.SetActive(_text.Length == 0);
        if (_counter != null && !_counter.isDestroyed)
        {
            _counter.node.SetActive(_characterLimit > 0);
            int used = characterCount;
            _counter.text = string.Create(CultureInfo.InvariantCulture, $"{used}/{_characterLimit}");
            _counter.color = used >= _characterLimit ? counterFullColor : _counterColor;
        }
        PlaceCaret();
    }

    void PlaceCaret()
    {
        var label = textComponent;
        var caret = CaretImage();
        var rt = label.rectTransform!;
        var r = rt.rect;
        var layout = label.layout;
        var (x, baseline, _) = layout.GetCaret(_caret);
        if (layout.lines.Count == 0)
        {
            // No line to stand on: put the caret where the first character would start.
            var font = label.font;
            float size = label.fontSize;
            x = r.xMin;
            baseline = r.center.Y - (font.ascent + font.descent) * 0.5f * size;
        }

        // Scroll sideways so the caret stays inside the visible width.
        float cx = x - r.xMin;
        float visible = MathF.Max(0f, r.width - caretWidth);
        if (cx - _scroll > visible) _scroll = cx - visible;
        if (cx - _scroll < 0f) _scroll = cx;
        float textWidth = layout.textSize.X;
        _scroll = Math.Clamp(_scroll, 0f, MathF.Max(0f, textWidth - visible));
        float shift = -_scroll + ShakeOffset();
        var ap = rt.anchoredPosition;
        if (ap.X != shift) rt.anchoredPosition = new Vector2(shift, ap.Y);

        bool blinkOn = caretBlinkRate <= 0f || (Time.unscaledTime - _blinkStart) % caretBlinkRate < caretBlinkRate * 0.5f;
        bool show = _focused && blinkOn;
        if (caret.node.activeSelf != show) caret.node.SetActive(show);
        if (!show) return;
        float em = label.fontSize;
        var f = label.font;
        var crt = caret.rectTransform!;
        crt.sizeDelta = new Vector2(caretWidth, (f.ascent - f.descent) * em);
        // Just after the glyph before it, not over its last stroke.
        crt.anchoredPosition = new Vector2(x - r.xMin + caretWidth * 0.5f + 1f, baseline + f.descent * em - r.yMin);
        caret.color = caretColor;
    }

    // A few fading swings either way.
    float ShakeOffset()
    {
        if (!isShaking) return 0f;
        float t = (Time.unscaledTime - _shakeStart) / MathF.Max(0.01f, shakeDuration);
        return MathF.Sin(t * MathF.PI * 6f) * shakeDistance * (1f - t);
    }

    /// <summary>Extra room kept clear at the right end (an icon drawn inside the field), beyond the padding.</summary>
    public float clipInsetRight { get; set; }

    // Children draw inside the field less its padding, so scrolled-away text stays hidden.
    public bool clipActive => true;

    public Rect GetClipRect()
    {
        var rt = rectTransform!;
        var r = rt.rect;
        var inner = new Rect(r.xMin + padding.X, r.yMin, MathF.Max(0f, r.width - padding.X * 2f - clipInsetRight), r.height);
        var m = node.localToWorldMatrix;
        var a = Vector2.Transform(new Vector2(inner.xMin, inner.yMin), m);
        var b = Vector2.Transform(new Vector2(inner.xMax, inner.yMax), m);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    // ---------- text helpers ----------

    // One line: line breaks become spaces, other control characters are dropped.
    static string Sanitize(string s)
    {
        bool clean = true;
        foreach (char c in s) if (char.IsControl(c)) { clean = false; break; }
        if (clean) return s;
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (c is '\n' or '\r' or '\t') sb.Append(' ');
            else if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    static string Clamp(string s, int limit)
    {
        if (limit <= 0) return s;
        var info = new StringInfo(s);
        return info.LengthInTextElements <= limit ? s : info.SubstringByTextElements(0, limit);
    }

    static int PreviousBoundary(string s, int index)
    {
        int prev = 0;
        foreach (int b in Boundaries(s))
        {
            if (b >= index) break;
            prev = b;
        }
        return prev;
    }

    static int NextBoundary(string s, int index)
    {
        foreach (int b in Boundaries(s))
            if (b > index) return b;
        return s.Length;
    }

    static int SnapToBoundary(string s, int index)
    {
        int best = 0;
        foreach (int b in Boundaries(s))
        {
            if (b > index) break;
            best = b;
        }
        return best;
    }

    static IEnumerable<int> Boundaries(string s)
    {
        int at = 0;
        yield return 0;
        while (at < s.Length)
        {
            at += StringInfo.GetNextTextElementLength(s, at);
            yield return at;
        }
    }

    public override string ToString() => $"{base.ToString()} \"{_text}\"";
}
