using System.Globalization;
using System.Text;

namespace Skyhaul.Engine.Host;

/// <summary>
/// Makes a log line safe to print: every control character (line breaks, escape, delete, the C1
/// controls), the Unicode line separators and the bidirectional overrides become a visible escape
/// such as \n or \u001B. Everything else, colour tags included, is left as it is.
/// </summary>
public static class LogText
{
    public static string Escape(string line)
    {
        var first = FirstUnsafe(line);
        if (first < 0)
        {
            return line;
        }
        var escaped = new StringBuilder(line.Length + 16);
        escaped.Append(line, 0, first);
        for (var i = first; i < line.Length; i++)
        {
            var c = line[i];
            if (!IsUnsafe(c))
            {
                escaped.Append(c);
                continue;
            }
            escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return escaped.ToString();
    }

    private static int FirstUnsafe(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (IsUnsafe(line[i]))
            {
                return i;
            }
        }
        return -1;
    }

    private static bool IsUnsafe(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029'
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069';
}
