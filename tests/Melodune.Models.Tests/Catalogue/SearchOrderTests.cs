using Model = Melodune.Game.Models.Catalogue;

namespace Melodune.Models.Tests.Catalogue;

/// <summary>The order the My Music search gives its rows.</summary>
public sealed class SearchOrderTests
{
    private sealed record Row(string title, string artist, int price = 0, bool ad = false);

    private static readonly Row[] List =
    [
        new("Zebra Road", "Lo Band", 40),
        new("apple", "Mira"),
        new("Banana Split", "Loam", 30, ad: true),
        new("Cherry", "Kit", 20),
        new("Almond", "Rolo"),
    ];

    private static string Order(string text) => string.Join(", ", Model.SearchOrder(List, r => (r.title, r.artist),
        playable: r => r.price == 0 && !r.ad, priced: r => r.price != 0 && !r.ad, text, StringComparer.OrdinalIgnoreCase).Select(r => r.title));

    [Theory]
    // Matches on title or artist, ignoring case, first; each part keeps the order it stood in.
    [InlineData("LO", "Zebra Road, Banana Split, Almond, apple, Cherry")]
    [InlineData("ch", "Cherry, Zebra Road, apple, Banana Split, Almond")]
    [InlineData("nothing", "Zebra Road, apple, Banana Split, Cherry, Almond")]
    // Cleared: playable rows by title, then ad rows, then rows with a price, each by title.
    [InlineData("", "Almond, apple, Banana Split, Cherry, Zebra Road")]
    public void Search_text_brings_matches_first_and_a_cleared_search_restores_the_lists_order(string text, string expected)
    {
        Assert.Equal(expected, Order(text));
    }
}
