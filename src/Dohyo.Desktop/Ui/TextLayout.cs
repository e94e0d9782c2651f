namespace Dohyo.Desktop.Ui;

/// <summary>Line breaking for labels: at line breaks, then greedily at spaces so no line is wider than the box.</summary>
internal static class TextLayout
{
    /// <summary>
    /// The lines of a text for a box of the given width. A single word wider than the box keeps a line of
    /// its own rather than being cut.
    /// </summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                lines.Add(string.Empty);
                continue;
            }

            var line = words[0];
            for (var i = 1; i < words.Length; i++)
            {
                var candidate = line + " " + words[i];
                if (measure(candidate) <= width)
                {
                    line = candidate;
                }
                else
                {
                    lines.Add(line);
                    line = words[i];
                }
            }

            lines.Add(line);
        }

        return lines;
    }
}
