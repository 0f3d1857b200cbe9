/*
 * Checks the markup parser behind labels: which tags take effect, which stay visible as text, and
 * what style each character ends up with. RichText.Parse fills a list of codepoints and a list of
 * styles, and an item refers to its style by index. Parse, Plain and StyleOf wrap that for the
 * tests, so a case can be stated as markup and expected text or style. The parser has to accept
 * any input without throwing, which the last test tries with random strings.
 */
using Engine.Text;

namespace Engine.Tests.Text;

public class RichTextTests
{
    /// <summary>
    /// The alpha of 200 tells the base colour apart from a tag colour, which is opaque unless the
    /// tag gives an alpha.
    /// </summary>
    static readonly Color32 Base = new(10, 20, 30, 200);

    static (List<TextItem> items, List<TextStyle> styles) Parse(string text)
    {
        var items = new List<TextItem>();
        var styles = new List<TextStyle>();
        RichText.Parse(text, true, new TextStyle(40, Base), items, styles);
        return (items, styles);
    }

    /// <summary>
    /// Builds from codepoints, as a character outside the basic plane is one item but two chars.
    /// </summary>
    static string Plain(List<TextItem> items) => string.Concat(items.Select(i => char.ConvertFromUtf32(i.codepoint)));

    /// <summary>
    /// Looks up the first visible item with this character, so the letter should appear once
    /// outside the tags. Letters inside a tag that applies don't count, and First throws if there
    /// is no match.
    /// </summary>
    static TextStyle StyleOf(string text, char ch)
    {
        var (items, styles) = Parse(text);
        return styles[items.First(i => i.codepoint == ch).style];
    }

    /// <summary>
    /// A closing tag applies when a matching tag is open. That is why &lt;/color&gt; stays visible
    /// after the rejected &lt;color=nope&gt;, and why &lt;/b&gt; alone does. In "&lt;&lt;b&gt;&gt;"
    /// the inner tag applies and the outer signs remain.
    /// </summary>
    [Theory]
    // markup, what a player reads
    [InlineData("<b>bold</b> plain", "bold plain")]
    [InlineData("<color=orange>x</color>y", "xy")]
    [InlineData("<color=\"orange\">Velvet</color>\nnext", "Velvet\nnext")]
    [InlineData("<COLOR=#FF000080>x</Color>", "x")]
    [InlineData("<size=60>big</size>", "big")]
    [InlineData("<i>it</i>", "it")]
    [InlineData("tags <b>left open", "tags left open")]
    // malformed or unknown: shown as written
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("<size=-3>x", "<size=-3>x")]
    [InlineData("<size=100000>x", "<size=100000>x")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<b", "<b")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<unknown>x</unknown>", "<unknown>x</unknown>")]
    [InlineData("<>", "<>")]
    [InlineData("<<b>>", "<>")]
    [InlineData("<b\n>x", "<b\n>x")]
    public void Tags_that_apply_vanish_and_anything_else_stays_as_text(string markup, string shown)
    {
        Assert.Equal(shown, RichText.Strip(markup));
        // Strip and Parse must agree on which tags vanish.
        Assert.Equal(shown, Plain(Parse(markup).items));
    }

    [Fact]
    public void Each_tag_sets_its_part_of_the_style_and_closing_restores_the_one_before()
    {
        const string text = "a<b>b<color=#FF8800>c<size=60>d</size>e</color>f</b>g";
        Assert.Equal(new TextStyle(40, Base), StyleOf(text, 'a'));
        Assert.True(StyleOf(text, 'b').bold);
        var c = StyleOf(text, 'c');
        Assert.True(c.bold && c.tagColor);
        // FF, 88 and 00 are 255, 136 and 0, and six digits leave the alpha at 255.
        Assert.Equal(new Color32(255, 136, 0, 255), c.color);
        var d = StyleOf(text, 'd');
        Assert.Equal(60f, d.size);
        Assert.True(d.tagColor && d.bold);
        Assert.Equal(c, StyleOf(text, 'e'));
        var f = StyleOf(text, 'f');
        Assert.True(f.bold && !f.tagColor);
        Assert.Equal(new TextStyle(40, Base), StyleOf(text, 'g'));
    }

    [Fact]
    public void Closing_an_outer_tag_ends_the_tags_opened_inside_it()
    {
        // </b> also closes the colour opened after it, although that has no closing tag, so the b
        // returns to the base style.
        const string text = "<b><color=red>a</b>b";
        Assert.Equal(new TextStyle(40, Base), StyleOf(text, 'b'));
    }

    /// <summary>
    /// Names ignore case and may stand in quotes. A three-digit colour doubles each digit, so #0F0
    /// reads as 00FF00.
    /// </summary>
    [Theory]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("'Orange'", 255, 165, 0, 255)]
    [InlineData("#0F0", 0, 255, 0, 255)]
    [InlineData("#11223344", 0x11, 0x22, 0x33, 0x44)]
    public void Colours_by_name_and_hex(string value, int r, int g, int b, int a)
    {
        Assert.True(RichText.TryParseColor(value, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    [Fact]
    public void Without_rich_text_markup_is_read_literally_and_source_indices_point_into_the_string()
    {
        var items = new List<TextItem>();
        var styles = new List<TextStyle>();
        RichText.Parse("<b>x</b>", false, new TextStyle(40, Base), items, styles);
        Assert.Equal("<b>x</b>", Plain(items));

        var (parsed, _) = Parse("<b>한</b>\U0001F600z");
        // Indices count UTF-16 units of the source with its tags: 한 follows the three of <b>, the
        // emoji follows </b> at 8 and takes two units, so z is at 10.
        Assert.Equal(new[] { 3, 8, 10 }, parsed.Select(i => i.sourceIndex));
        Assert.Equal(0x1F600, parsed[1].codepoint);
    }

    [Fact]
    public void Random_markup_never_throws()
    {
        // A fixed seed repeats the same 2000 strings, of 1 to 39 characters, on every run.
        var rng = new Random(3);
        const string alphabet = "<>/=#\"' bcolorsizeiF0a9한\n";
        var items = new List<TextItem>();
        var styles = new List<TextStyle>();
        for (int n = 0; n < 2000; n++)
        {
            var chars = new char[rng.Next(1, 40)];
            for (int k = 0; k < chars.Length; k++) chars[k] = alphabet[rng.Next(alphabet.Length)];
            var text = new string(chars);
            RichText.Parse(text, true, new TextStyle(40, Base), items, styles);
            // A character yields at most one item. The lists are reused, so the bound also
            // requires Parse to empty them first.
            Assert.InRange(items.Count, 0, text.Length);
            RichText.Strip(text);
        }
    }
}
