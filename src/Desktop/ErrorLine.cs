using System.Globalization;
using System.Text;

namespace Velto.Desktop;

/// <summary>The one error line a bad start gives: what a value holds is shown escaped, so a newline in it never splits the line.</summary>
public static class ErrorLine
{
    public static void Write(string text) => Console.Error.WriteLine("error: " + Escape(text));

    /// <summary>Control characters as \n, \r, \t or \uXXXX; everything else as it is.</summary>
    public static string Escape(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) { sb?.Append(c); continue; }
            sb ??= new StringBuilder(text, 0, i, text.Length + 8);
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb?.ToString() ?? text;
    }
}
