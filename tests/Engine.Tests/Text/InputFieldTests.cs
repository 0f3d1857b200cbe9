/*
 * Drives a text input field through a headless host with simulated taps, typing and key presses,
 * and checks its text, caret, focus, events and visuals. The constructor builds one field on a
 * canvas and records its events in three lists, which the tests compare with the expected
 * sequence. Most tests call Focus first, because typed text goes to the focused field. Some
 * results are there right after the input, while those that depend on drawing or time need Frame
 * or Step.
 */
using System.Numerics;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class InputFieldTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly Canvas _canvas;
    readonly InputField _field;
    readonly List<string> _changes = new(), _submits = new(), _ends = new();

    /// <summary>
    /// The fonts are loaded before the field exists, since its label measures text with them. Draw
    /// list building is switched on because one test reads the clip of the drawn commands.
    /// </summary>
    public InputFieldTests()
    {
        TextFixture.LoadFonts();
        _host = HeadlessHost.Start();
        EngineLoop.buildDrawListHeadless = true;
        _canvas = Canvas.Create();
        _field = MakeField("Name", new Vector2(0, 200));
        _field.onValueChanged += _changes.Add;
        _field.onSubmit += _submits.Add;
        _field.onEndEdit += _ends.Add;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The field is 600 by 100 units. The tests place fields at 200 and -200, far enough apart that
    /// a tap on one doesn't hit the other.
    /// </summary>
    InputField MakeField(string name, Vector2 position)
    {
        var n = new Node(name, _canvas.node);
        n.AddComponent<Image>().color = Color.white;
        n.rectTransform!.sizeDelta = new Vector2(600, 100);
        n.rectTransform.anchoredPosition = position;
        return n.AddComponent<InputField>();
    }

    /// <summary>
    /// Checking focus here makes a missed tap fail at its cause, not later as missing text.
    /// </summary>
    void Focus()
    {
        _host.Tap(_field);
        Assert.True(_field.isFocused);
    }

    [Fact]
    public void Typing_reaches_a_field_only_after_a_press_on_it()
    {
        _host.Type("ignored");
        Assert.Equal("", _field.text);
        Focus();
        _host.Type("Xin chào ");
        _host.Type("bạn");
        Assert.Equal("Xin chào bạn", _field.text);
        Assert.Equal("Xin chào bạn", _field.textComponent.text);
        // There is one change per Type call, not per character, and the text typed before focus
        // raised none.
        Assert.Equal(new[] { "Xin chào ", "Xin chào bạn" }, _changes);
        // The caret counts UTF-16 units, the same as string length, and stands after the last
        // typed character.
        Assert.Equal(_field.text.Length, _field.caretPosition);
        Assert.Same(_field, InputField.focused);
    }

    [Theory]
    // limit, typed, kept
    [InlineData(5, "abcdefgh", "abcde")]
    [InlineData(3, "Việt Nam", "Việ")]
    [InlineData(3, "e\u0301e\u0301e\u0301e\u0301", "e\u0301e\u0301e\u0301")]  // a letter with its accent counts once
    [InlineData(2, "😀😀😀", "😀😀")]
    [InlineData(4, "코스프레 대결", "코스프레")]
    [InlineData(0, "no limit at all here", "no limit at all here")]
    public void The_character_limit_counts_what_a_player_sees(int limit, string typed, string kept)
    {
        _field.characterLimit = limit;
        Focus();
        _host.Type(typed);
        Assert.Equal(kept, _field.text);
        // One more key at the limit must change nothing, while a limit of 0 means no limit and
        // lets it in.
        _host.Type("x");
        Assert.Equal(limit == 0 ? kept + "x" : kept, _field.text);
    }

    [Fact]
    public void Setting_the_text_or_lowering_the_limit_keeps_it_within_the_limit_and_on_one_line()
    {
        _field.characterLimit = 6;
        // The line break turns into a space, and the first 6 characters, "line o", remain.
        _field.text = "line one\nline two";
        Assert.Equal("line o", _field.text);
        _field.characterLimit = 3;
        Assert.Equal("lin", _field.text);
        // Lowering the limit cuts the text, and that counts as a change of its own.
        Assert.Equal(new[] { "line o", "lin" }, _changes);
        _field.characterLimit = 0;
        // CR, LF and tab turn into a space each, which gives two spaces after "a"; the bell
        // character is dropped.
        _field.text = "a\r\nb\tc\u0007d";
        Assert.Equal("a  b cd", _field.text);
    }

    [Fact]
    public void Keys_edit_and_move_by_whole_characters()
    {
        Focus();
        // The emoji and the accented e take two UTF-16 units each. Two Backspaces must therefore
        // remove four units, and removing single units would leave half a character.
        _host.Type("ab😀e\u0301");
        _host.PressKey(Key.Backspace);
        Assert.Equal("ab😀", _field.text);
        _host.PressKey(Key.Backspace);
        Assert.Equal("ab", _field.text);
        _host.PressKey(Key.Left);
        Assert.Equal(1, _field.caretPosition);
        // The caret is at 1 after Left, so the new character goes between "a" and "b".
        _host.Type("한");
        Assert.Equal("a한b", _field.text);
        _host.PressKey(Key.Home);
        _host.PressKey(Key.Delete);
        Assert.Equal("한b", _field.text);
        _host.PressKey(Key.End);
        // Right at the end of the text leaves the caret where it is.
        _host.PressKey(Key.Right);
        Assert.Equal(2, _field.caretPosition);
        _host.PressKey(Key.Home);
        _host.PressKey(Key.Backspace); // nothing before the caret
        Assert.Equal("한b", _field.text);
        Assert.Equal(0, _field.caretPosition);
    }

    [Fact]
    public void Enter_submits_and_a_press_elsewhere_ends_editing()
    {
        Focus();
        _host.Type("Mai");
        _host.PressKey(Key.Enter);
        Assert.False(_field.isFocused);
        Assert.Equal(new[] { "Mai" }, _submits);
        Assert.Equal(new[] { "Mai" }, _ends);
        // Enter has taken the focus away, so this text reaches no field.
        _host.Type("more");
        Assert.Equal("Mai", _field.text);

        Focus();
        _host.TapAt(new Vector2(540, 1700));
        Assert.False(_field.isFocused);
        // A press elsewhere raises the end event again but no submit, so submits stay at one.
        Assert.Equal(new[] { "Mai", "Mai" }, _ends);
        Assert.Single(_submits);

        // Focus moves from one field to another.
        var other = MakeField("Other", new Vector2(0, -200));
        // The field has to be focused again so that the single tap on the other one moves focus
        // directly between them.
        Focus();
        _host.Tap(other);
        Assert.True(other.isFocused);
        Assert.False(_field.isFocused);
        _host.Type("z");
        Assert.Equal("z", other.text);
        Assert.Equal("Mai", _field.text);

        other.interactable = false;
        // A frame runs between disabling the field and checking that it has lost focus.
        _host.Frame();
        Assert.False(other.isFocused);
        _host.Tap(other);
        Assert.False(other.isFocused);
    }

    [Fact]
    public void A_press_puts_the_caret_under_the_pointer()
    {
        _field.text = "WWWWWWWW";
        var label = _field.textComponent;
        // Turns a caret index into a point to tap: the layout gives the position in the label's
        // space, raised 10 units above the baseline to fall within the letters, and the node
        // transforms it.
        Vector2 At(int index)
        {
            var (x, baseline, _) = label.layout.GetCaret(index);
            return label.node.TransformPoint(new Vector2(x, baseline + 10));
        }
        // A tap slightly right of boundary 3 must choose that boundary, not the next one.
        _host.TapAt(At(3) + new Vector2(4, 0));
        Assert.True(_field.isFocused);
        Assert.Equal(3, _field.caretPosition);
        // Beyond the last letter the caret stops at the text length, 8.
        _host.TapAt(At(8) + new Vector2(20, 0));
        Assert.Equal(8, _field.caretPosition);
        _host.TapAt(label.node.TransformPoint(new Vector2(label.rectTransform!.rect.xMin + 1, 0)));
        Assert.Equal(0, _field.caretPosition);
    }

    [Fact]
    public void Typed_characters_get_their_glyphs_baked_when_first_drawn()
    {
        const string rare = "뷁똠";
        var glyphs = rare.Select(c => FontLibrary.regular.Resolve(c, false)).ToArray();
        // Baked glyphs are stored by pixel size, so this must follow the label's font size and
        // screen scale; another size would make both atlas checks look up the wrong entry.
        int px = GlyphAtlas.BakeSize(_field.textComponent.fontSize * Screen.viewport.scale);
        // The glyphs must be absent beforehand, or the later check would prove nothing. Another
        // test that draws these characters at this size could break it.
        Assert.All(glyphs, g => Assert.False(FontLibrary.atlas.Contains(g.face, g.glyph, px, false)));
        Focus();
        _host.Type(rare);
        _host.Frame();
        Assert.All(glyphs, g => Assert.True(FontLibrary.atlas.Contains(g.face, g.glyph, px, false)));
        Assert.Equal(0, _field.textComponent.layout.missingGlyphs);
        Assert.Equal(2, _field.textComponent.quads.Count);
    }

    [Fact]
    public void The_caret_blinks_while_focused_and_long_text_scrolls_to_keep_it_in_view()
    {
        var caret = _field.textComponent.node.Find("Caret")!;
        Assert.False(caret.activeSelf);
        Focus();
        Assert.True(caret.activeSelf);
        // At 0.6 of the blink rate the caret is in its hidden half; the next step brings the total
        // to 1.1, in the visible half of the following cycle.
        _host.Step(_field.caretBlinkRate * 0.6f);
        Assert.False(caret.activeSelf);
        _host.Step(_field.caretBlinkRate * 0.5f);
        Assert.True(caret.activeSelf);

        _host.Type("A rather long player name that cannot fit");
        var label = _field.textComponent;
        // The label slides left under the fixed clip rectangle, so a negative X means the text has
        // scrolled.
        Assert.True(label.rectTransform!.anchoredPosition.X < 0);
        var clip = _field.GetClipRect();
        var caretWorld = caret.rectTransform!.worldRect;
        Assert.InRange(caretWorld.center.X, clip.xMin, clip.xMax);
        // The text is clipped to the field when drawn.
        _host.Frame();
        Assert.Contains(EngineLoop.drawList.commands.ToArray(), c => c.clipped && c.clip == clip);

        _host.PressKey(Key.Home);
        Assert.Equal(0, label.rectTransform.anchoredPosition.X);
        _host.PressKey(Key.Enter);
        Assert.False(caret.activeSelf);
    }

    [Fact]
    public void A_placeholder_shows_only_while_the_field_is_empty()
    {
        var hint = new Node("Hint", _field.node).AddComponent<Label>();
        hint.text = "Enter a name";
        _field.placeholder = hint;
        _field.text = "";
        Assert.True(hint.node.activeSelf);
        Focus();
        _host.Type("K");
        Assert.False(hint.node.activeSelf);
        _host.PressKey(Key.Backspace);
        Assert.True(hint.node.activeSelf);
    }

    [Fact]
    public void The_limit_is_shown_by_a_counter_and_a_refused_key_shakes_the_text_back_into_place()
    {
        var counter = new Node("Counter", _field.node).AddComponent<Label>();
        counter.color = Color.white;
        _field.counter = counter;
        int refusals = 0;
        _field.onLimitRefused += () => refusals++;
        _field.characterLimit = 4;
        // The counter follows a new limit at once, without a frame.
        Assert.Equal("0/4", counter.text);
        Focus();
        _host.Type("Việt");
        Assert.Equal("4/4", counter.text);
        Assert.Equal(_field.counterFullColor, counter.color);
        // Filling the field exactly to its limit is not a refusal; the next key is.
        Assert.Equal(0, refusals);
        Assert.False(_field.isShaking);

        var label = _field.textComponent.rectTransform!;
        // The resting position is noted before the shake so that the label can be checked to
        // return to exactly this place.
        float rest = label.anchoredPosition.X;
        _host.Type("x");
        Assert.Equal("Việt", _field.text);
        Assert.Equal(1, refusals);
        Assert.True(_field.isShaking);
        float most = 0;
        // The offset can be small in any single frame, so the largest distance over 12 frames is
        // kept.
        for (int i = 0; i < 12; i++) { _host.Frame(); most = MathF.Max(most, MathF.Abs(label.anchoredPosition.X - rest)); }
        Assert.True(most > 3, $"the text barely moved ({most})");
        // Stepping the full duration on top of those frames makes sure the shake has run out.
        _host.Step(_field.shakeDuration);
        Assert.False(_field.isShaking);
        Assert.Equal(rest, label.anchoredPosition.X);

        _host.PressKey(Key.Backspace);
        Assert.Equal("3/4", counter.text);
        Assert.Equal(Color.white, counter.color);
        // Without a limit there is nothing to count towards, so the counter is hidden.
        _field.characterLimit = 0;
        Assert.False(counter.node.activeSelf);
    }
}
