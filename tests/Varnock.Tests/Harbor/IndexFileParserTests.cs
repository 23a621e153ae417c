/*
 * Checks `IndexFileParser.Parse` against a regular expression that serves as the definition of an
 * entry. `ByExpression` splits each match into its fields, and for both the listed and the random
 * texts the two readers must give equal lists in the same order. The last test uses text too
 * costly for the expression, so its expected entries are written out.
 */
using System.Text.RegularExpressions;
using Harbor;

namespace Varnock.Tests.Harbor;

public sealed class IndexFileParserTests
{
    // The expression that defines an entry; the parser must find exactly what it finds.
    private static readonly Regex Defining = new(@"\<([^\r\n]+?)>");

    /// <summary>
    /// An entry needs at least one character before its close: `&lt;&gt;` gives nothing,
    /// `&lt;&gt;&gt;` gives `&gt;`, and `&lt;&lt;a&gt;` gives `&lt;a`.
    /// </summary>
    private static List<string[]> ByExpression(string text) =>
        Defining.Matches(text).Select(m => m.Groups[1].Value.Split('|')).ToList();

    public static TheoryData<string> Lines => new()
    {
        "",
        "<a|b|c>",
        "<Assets/x.prefab|main_a.bundle>\n<Assets/y.png|main_b.bundle>\n",
        "<a>\r\n<b>\r<c>",
        "<>",
        "<>>",
        "<<a>",
        "<a<b>c>",
        "<|>",
        "<||>",
        "noise <a> more noise <b|>",
        "<unclosed\n<next>",
        "<unclosed\r\n>",
        "<\n>",
        "<\r>",
        "<",
        "<<",
        "<<<>",
        ">>><a>",
        "<a>\n<",
        "<<<<<<<<<<x",
        "<中文|路径>",
        "<a\u0085b>",
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Entries_are_what_the_defining_expression_matches(string text)
    {
        Assert.Equal(ByExpression(text), IndexFileParser.Parse(text));
    }

    [Fact]
    public void Seeded_random_texts_give_the_same_entries_as_the_defining_expression()
    {
        var random = new Random(2024);
        // Doubled delimiters make up 6 of the 11 characters, so short texts often form entries.
        const string alphabet = "<<>>||ab\r\n ";
        for (var i = 0; i < 5000; i++)
        {
            var text = new string(Enumerable.Range(0, random.Next(0, 40)).Select(_ => alphabet[random.Next(alphabet.Length)]).ToArray());
            Assert.Equal(ByExpression(text), IndexFileParser.Parse(text));
        }
    }

    [Fact]
    public async Task A_megabyte_of_unmatched_openings_is_read_at_once()
    {
        // The expression takes quadratic time here (hours for a megabyte); the bound only catches a return to it.
        var text = new string('<', 1 << 20) + "\n<last>";

        // Runs on a pool thread so that the wait can time out while the parser is still busy.
        var entries = await Task.Run(() => IndexFileParser.Parse(text)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal([["last"]], entries);
    }
}
