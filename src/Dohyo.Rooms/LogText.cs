using System.Globalization;
using System.Text;

namespace Dohyo.Rooms;

/// <summary>Text that a peer chose, made safe for one log line.</summary>
public static class LogText
{
    /// <summary>
    /// Control characters (line breaks, escapes, tabs), format characters that can hide or reorder text, lone
    /// surrogates and backslashes are written as escapes, so a peer cannot start a line of its own or hide part of
    /// one; longer text is cut after <paramref name="maxLength"/> characters and says so.
    /// </summary>
    public static string Escape(string? text, int maxLength = 80)
    {
        if (text is null)
        {
            return "(null)";
        }

        var b = new StringBuilder(Math.Min(text.Length, maxLength) + 8);
        var shown = Math.Min(text.Length, maxLength);
        for (var i = 0; i < shown; i++)
        {
            var c = text[i];
            switch (c)
            {
                case '\\':
                    b.Append(@"\\");
                    break;
                case '\n':
                    b.Append(@"\n");
                    break;
                case '\r':
                    b.Append(@"\r");
                    break;
                case '\t':
                    b.Append(@"\t");
                    break;
                default:
                    var category = char.GetUnicodeCategory(c);
                    if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator
                        || (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < shown && char.IsLowSurrogate(text[i + 1])) && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1]))))
                    {
                        b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    }
                    else
                    {
                        b.Append(c);
                    }

                    break;
            }
        }

        if (text.Length > maxLength)
        {
            b.Append(CultureInfo.InvariantCulture, $"... ({text.Length} characters)");
        }

        return b.ToString();
    }
}
