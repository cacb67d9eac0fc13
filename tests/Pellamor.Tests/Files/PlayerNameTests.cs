/*
 * Checks PlayerProfile.Checked, which returns a pair: the name to show and no reason, or no name
 * and the reason for refusing it.
 */
using Pellamor.LocalServices;

namespace Pellamor.Tests.Files;

public class PlayerNameTests
{
    [Theory]
    [InlineData("  Ada  ", "Ada")]
    [InlineData("Łukasz Жанна", "Łukasz Жанна")]
    [InlineData("Rene\u0301e", "Ren\u00e9e")]   // composed: the same name however the editor wrote it
    [InlineData("👩‍🚀 Sally", "👩‍🚀 Sally")]
    public void A_name_is_shown_trimmed_and_composed(string raw, string shown)
    {
        // The e followed by U+0301 must come back as the single character U+00E9, and the joiner
        // inside the emoji must survive.
        Assert.Equal((shown, null), PlayerProfile.Checked(raw));
    }

    [Theory]
    [InlineData("", "is empty")]
    [InlineData("\u200b\u200b", "U+200B")]
    [InlineData("\u202eevil", "U+202E")]
    [InlineData("a\u2066b", "U+2066")]
    [InlineData("Ada\u0000", "U+0000")]
    [InlineData("a\u0301\u0302\u0303\u0304\u0305", "more than 3 marks")]
    [InlineData("abcdefghijklmnopqrstuvwxyzabcdefg", "longer than 32")]
    [InlineData("a\u3000b", "U+3000")]
    [InlineData("\u200dAda", "U+200D")]
    public void A_name_that_does_not_show_or_reorders_the_text_is_refused_with_why(string raw, string why)
    {
        // The rows sit close to the rules: the long name has 33 characters against a limit of 32,
        // and U+200D is refused at the start of a name though it is accepted within an emoji.
        var (name, reason) = PlayerProfile.Checked(raw);
        Assert.Null(name);
        Assert.Contains(why, reason);
    }

    [Fact]
    public void A_lone_surrogate_is_refused_as_not_text()
    {
        // Not in a theory's data, which would turn it into a replacement character on the way.
        Assert.Equal((null, "is not valid text (a lone surrogate)"), PlayerProfile.Checked("Ada\ud800"));
    }
}
