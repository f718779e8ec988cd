namespace Velto.Desktop.Gfx;

/// <summary>Where a line of text may break: at spaces, and between CJK characters except before closing and after opening marks.</summary>
internal static class LineBreaks
{
    public static int CodepointAt(string s, int i, out int length)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        length = 1;
        return c;
    }

    public static bool IsCjk(int cp) => cp >= 0x2E80 && cp < 0xA000 || cp >= 0xF900 && cp < 0xFB00 || cp >= 0xFF00 && cp < 0xFFF0;

    // Closing marks stay with the text before them, opening marks with the text after them.
    static bool NoBreakBefore(int cp) => cp switch
    {
        '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '」' or '』' or '】' or '》' or '〉' or '”' or '’'
            or '…' or '～' or ',' or '.' or '!' or '?' or ':' or ';' or ')' or ']' or '%' => true,
        _ => false,
    };

    static bool NoBreakAfter(int cp) => cp switch
    {
        '（' or '「' or '『' or '【' or '《' or '〈' or '“' or '‘' or '(' or '[' => true,
        _ => false,
    };

    public static bool CanBreakBetween(int prev, int cp) =>
        (IsCjk(cp) || IsCjk(prev)) && prev != ' ' && !NoBreakBefore(cp) && !NoBreakAfter(prev);
}
