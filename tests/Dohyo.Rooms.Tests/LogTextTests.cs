/*
 * Checks that LogText.Escape makes text fit for one log line: line breaks, other control
 * characters, backslashes and lone surrogates become escapes, paired surrogates and foreign
 * letters pass unchanged, and text over the limit is cut.
 */
namespace Dohyo.Rooms.Tests;

public class LogTextTests
{
    [Theory]
    [InlineData("Hit", "Hit")]
    [InlineData("MatchStart\nroom service: all peers dropped", @"MatchStart\nroom service: all peers dropped")]
    [InlineData("a\r\nb\tc", @"a\r\nb\tc")]
    [InlineData("back\\slash", @"back\\slash")]
    [InlineData("\u001b[2Jcleared", @"\u001b[2Jcleared")]
    [InlineData("evil\u202eexe.txt", @"evil\u202eexe.txt")]
    [InlineData("line\u2028break", @"line\u2028break")]
    [InlineData("kept \ud83e\udd4b pair", "kept \ud83e\udd4b pair")]
    [InlineData("Épée 相撲", "Épée 相撲")]
    public void Text_a_peer_chose_keeps_to_one_readable_line(string text, string expected)
    {
        var escaped = LogText.Escape(text);

        Assert.Equal(expected, escaped);
        // char.IsControl is false for U+202E and U+2028, so only the exact comparison above covers
        // those two rows.
        Assert.DoesNotContain(escaped, char.IsControl);
    }

    [Fact]
    public void A_lone_half_of_a_surrogate_pair_is_written_as_an_escape()
    {
        // built at run time: a lone surrogate does not survive as attribute data
        var text = "lone " + (char)0xd800 + " half " + (char)0xdc00;

        Assert.Equal(@"lone \ud800 half \udc00", LogText.Escape(text));
    }

    [Fact]
    public void Long_text_is_cut_and_says_how_long_it_was()
    {
        // The suffix comes on top of the limit of 80 and gives the full length, 300.
        var escaped = LogText.Escape(new string('x', 300), 80);

        Assert.Equal(new string('x', 80) + "... (300 characters)", escaped);
    }
}
