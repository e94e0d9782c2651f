/*
 * Pins down how TextLayout.Wrap breaks text, with a measuring function that counts characters so
 * that widths can be checked by hand. Fixed rows give exact lines, and a longer sentence is tested
 * for general rules.
 */
using Dohyo.Desktop.Ui;

namespace Dohyo.Desktop.Tests.Ui;

public class TextLayoutTests
{
    // one unit per character: easy to reason about widths
    private static float Width(string s) => s.Length;

    /// <summary>
    /// At width 14, "Invalid email" takes 13 and adding " or" would make 16, so the line breaks
    /// there.
    /// </summary>
    [Theory]
    [InlineData("Invalid email or password", 30, new[] { "Invalid email or password" })]
    [InlineData("Invalid email or password", 14, new[] { "Invalid email", "or password" })]
    [InlineData("Invalid email or password", 5, new[] { "Invalid", "email", "or", "password" })]
    [InlineData("Round 1\nFight!", 30, new[] { "Round 1", "Fight!" })]
    [InlineData("a\n\nb", 30, new[] { "a", "", "b" })]
    [InlineData("  spaced   out  ", 30, new[] { "spaced out" })]
    public void Lines_break_at_spaces_to_fit_the_box(string text, float width, string[] expected) =>
        Assert.Equal(expected, TextLayout.Wrap(text, width, Width));

    [Fact]
    public void No_line_is_wider_than_the_box_unless_it_is_a_single_word()
    {
        const string Text = "The connection to the room service was lost; you are back in the menu and your coins are safe";
        foreach (var width in new[] { 8f, 13f, 21f, 34f })
        {
            var lines = TextLayout.Wrap(Text, width, Width);
            Assert.All(lines, l => Assert.True(l.Length <= width || !l.Contains(' '), $"'{l}' is wider than {width}"));
            // Joining with single spaces must restore the sentence, which proves that no word is
            // lost, split or reordered.
            Assert.Equal(Text, string.Join(' ', lines));
        }
    }
}
