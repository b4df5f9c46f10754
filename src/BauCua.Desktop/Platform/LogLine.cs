using System.Globalization;
using System.Text;
using BauCua.Engine;

namespace BauCua.Desktop;

/// <summary>
/// How one entry of the debug log is written: its level's letter, a blank, then the text as it was
/// written, except what a terminal or a reader of the file could be fooled by. A control character
/// (a NUL of a decoder, an escape that would work a terminal) is written as \uXXXX; a line break
/// starts a new line indented by two blanks, so that no text can pass for an entry of its own; the
/// tab stays. A text longer than the limit is cut, and says how many of its bytes were left out.
/// </summary>
internal static class LogLine
{
    public const string Continuation = "\n  ";

    public static string Format(LogLevel level, string text, int maxBytes)
    {
        var line = new StringBuilder(Prefix(level), Math.Min(text.Length, maxBytes) + 2);
        var bytes = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            var escaped = c != '\t' && c != '\n' && char.IsControl(c);
            // A lone surrogate is written as U+FFFD, in three bytes.
            var size = pair ? 4 : escaped ? 6 : c == '\n' ? Continuation.Length : c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
            if (bytes + size > maxBytes)
            {
                line.Append(CultureInfo.InvariantCulture, $" [… {Encoding.UTF8.GetByteCount(text.AsSpan(i))} more bytes left out]");
                break;
            }
            bytes += size;
            if (escaped)
                line.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            else if (c == '\n')
                line.Append(Continuation);
            else
                line.Append(c);
            if (pair)
                line.Append(text[++i]);
        }
        return line.ToString();
    }

    private static string Prefix(LogLevel level) =>
        level switch
        {
            LogLevel.Debug => "D ",
            LogLevel.Warning => "W ",
            LogLevel.Error => "E ",
            _ => "I ",
        };
}
