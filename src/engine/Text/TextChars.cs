namespace Engine.Text;

/// <summary>Character classes that line breaking and glyph lookup need.</summary>
internal static class TextChars
{
    /// <summary>Drawn as nothing and takes no room: controls (except tab and newline), zero-width marks, variation selectors.</summary>
    public static bool IsInvisible(int cp) =>
        cp < 0x20 && cp != '\t' && cp != '\n'
        || cp == 0x7F
        || cp is >= 0x200B and <= 0x200F
        || cp is >= 0x2060 and <= 0x2064
        || cp == 0xFEFF
        || cp is >= 0xFE00 and <= 0xFE0F
        || cp is >= 0xE0100 and <= 0xE01EF
        || cp == 0x00AD;

    public static bool IsSpace(int cp) =>
        cp is ' ' or '\t' or 0x3000 or 0x1680 || cp is >= 0x2000 and <= 0x200A || cp is 0x205F;

    /// <summary>Non-breaking spaces: room like a space, but never a line break.</summary>
    public static bool IsNoBreakSpace(int cp) => cp is 0x00A0 or 0x202F or 0x2007;

    /// <summary>Hangul syllables and jamo.</summary>
    public static bool IsHangul(int cp) => cp is >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xAC00 and <= 0xD7AF;

    /// <summary>Scripts written without spaces, where a line may break between any two characters.</summary>
    public static bool IsIdeographic(int cp) =>
        cp is >= 0x2E80 and <= 0x2FDF      // CJK radicals
        || cp is >= 0x3000 and <= 0x303F   // CJK symbols and punctuation
        || cp is >= 0x3040 and <= 0x30FF   // hiragana, katakana
        || cp is >= 0x31F0 and <= 0x31FF
        || cp is >= 0x3200 and <= 0x33FF
        || cp is >= 0x3400 and <= 0x4DBF
        || cp is >= 0x4E00 and <= 0x9FFF
        || cp is >= 0xF900 and <= 0xFAFF
        || cp is >= 0xFE30 and <= 0xFE4F
        || cp is >= 0xFF00 and <= 0xFFEF   // full-width forms
        || cp is >= 0x20000 and <= 0x3FFFF;

    /// <summary>Closing punctuation and small kana that must not start a line.</summary>
    public static bool IsNoBreakBefore(int cp) => cp switch
    {
        '!' or '?' or '.' or ',' or ':' or ';' or ')' or ']' or '}' or '%' or 0x2026 or 0x2025 or 0x00BB => true,
        '、' or '。' or '，' or '．' or '！' or '？' or '：' or '；' or '）' or '］' or '｝' or '」' or '』' or '】'
            or '〉' or '》' or '〕' or '〗' or '〙' or '〟' or '’' or '”' or '・' or 'ー' or '々' or '〻' or '゛' or '゜'
            or 'ゝ' or 'ゞ' or 'ヽ' or 'ヾ' or '～' or '〜' => true,
        'ぁ' or 'ぃ' or 'ぅ' or 'ぇ' or 'ぉ' or 'っ' or 'ゃ' or 'ゅ' or 'ょ' or 'ゎ' or 'ゕ' or 'ゖ'
            or 'ァ' or 'ィ' or 'ゥ' or 'ェ' or 'ォ' or 'ッ' or 'ャ' or 'ュ' or 'ョ' or 'ヮ' or 'ヵ' or 'ヶ' => true,
        _ => IsCombining(cp),
    };

    /// <summary>Opening punctuation that must not end a line.</summary>
    public static bool IsNoBreakAfter(int cp) => cp switch
    {
        '(' or '[' or '{' or 0x00AB or '（' or '［' or '｛' or '「' or '『' or '【' or '〈' or '《' or '〔' or '〖' or '〘' or '〝'
            or '‘' or '“' or '$' or '#' => true,
        _ => false,
    };

    /// <summary>Combining marks: drawn over the previous character, never separated from it.</summary>
    public static bool IsCombining(int cp) =>
        cp is >= 0x0300 and <= 0x036F
        || cp is >= 0x1AB0 and <= 0x1AFF
        || cp is >= 0x1DC0 and <= 0x1DFF
        || cp is >= 0x20D0 and <= 0x20FF
        || cp is >= 0xFE20 and <= 0xFE2F
        || cp is 0x3099 or 0x309A;

    public static bool IsBreakAfterDash(int cp) => cp is '-' or 0x2010 or 0x2013 or 0x2014 or '/';
}
