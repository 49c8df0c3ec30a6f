using Melodune.Game.Models;

namespace Melodune.Models.Tests.Catalogue;

/// <summary>The orders the player can put My Music in, over the search's own parts.</summary>
public sealed class MusicSortTests
{
    private sealed record Row(string title, string artist, float rating, int length, int played, int price = 0, bool ad = false);

    private static readonly Row[] List =
    [
        new("Zebra Road", "Lo Band", 6.5f, 200_000, 0, price: 40),
        new("apple", "Mira", 4.0f, 90_000, 3),
        new("Banana Split", "Loam", 7.1f, 120_000, 5, price: 30, ad: true),
        new("Cherry", "Kit", 2.2f, 150_000, 0, price: 20),
        new("Almond", "Rolo", 5.0f, 60_000, 7),
        new("Date", "Ash", 3.1f, 100_000, 0),
    ];

    private static string Order(MusicSort sort, string text = "") => string.Join(", ", MusicSortOrder.Order(List,
        r => new SortFacts(r.title, r.artist, r.rating, r.length, r.played), playable: r => r.price == 0 && !r.ad, priced: r => r.price != 0 && !r.ad,
        text, sort, StringComparer.OrdinalIgnoreCase).Select(r => r.title));

    [Theory]
    // The playable rows come first, the ad row next, the rows for sale last, each part in the chosen order.
    [InlineData(MusicSort.title, "", "Almond, apple, Date, Banana Split, Cherry, Zebra Road")]
    [InlineData(MusicSort.artist, "", "Date, apple, Almond, Banana Split, Cherry, Zebra Road")]
    [InlineData(MusicSort.difficulty, "", "Date, apple, Almond, Banana Split, Cherry, Zebra Road")]
    [InlineData(MusicSort.length, "", "Almond, apple, Date, Banana Split, Cherry, Zebra Road")]
    // The song opened last first; songs never opened after them, by title.
    [InlineData(MusicSort.recent, "", "Almond, apple, Date, Banana Split, Cherry, Zebra Road")]
    // With search text the matches (title or artist, any case) come first, then the rest, each in the chosen order.
    [InlineData(MusicSort.difficulty, "lo", "Almond, Zebra Road, Banana Split, Cherry, Date, apple")]
    [InlineData(MusicSort.length, "a", "Almond, apple, Date, Banana Split, Zebra Road, Cherry")]
    public void Each_part_of_the_list_stands_in_the_chosen_order(MusicSort sort, string text, string expected) =>
        Assert.Equal(expected, Order(sort, text));

    [Fact]
    public void By_title_the_order_is_the_searchs_own()
    {
        foreach (var text in new[] { "", "lo", "ch", "zzz" })
            Assert.Equal(string.Join(", ", Game.Models.Catalogue.SearchOrder(List, r => (r.title, r.artist), r => r.price == 0 && !r.ad,
                r => r.price != 0 && !r.ad, text, StringComparer.OrdinalIgnoreCase).Select(r => r.title)), Order(MusicSort.title, text));
    }
}
