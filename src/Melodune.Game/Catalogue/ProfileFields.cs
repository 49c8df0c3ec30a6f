/*
 * Names the collection and fields of the stored player document as compile-time constants, so
 * reading and writing code can share one spelling; changing a value changes which stored field is
 * addressed.
 */
namespace Melodune.Game.Catalogue;

/// <summary>The player's document: its collection and the names of its fields.</summary>
public static class ProfileFields
{
    public const string Collection = "users";
    public const string Email = "email";
    public const string Name = "name";
    public const string Country = "country";
    public const string Date = "date";
    public const string Coins = "coins";
    public const string Diamonds = "diamonds";
    public const string Theme1Purchased = "theme1Purchased";
    public const string Theme2Purchased = "theme2Purchased";
    public const string PurchasedBundles = "purchasedBundles";
    public const string PurchasedSongs = "purchasedSongs";
    public const string RockstarHighScore = "ROCKSTAR_HighScore";
    public const string LegendHighScore = "LEGEND_HighScore";
    public const string RockstarCompleted = "rockstarCompleted";
    /// <summary>
    /// A value rather than a field name, equal to the userName a fresh or reset CloudProfile
    /// carries.
    /// </summary>
    public const string GuestName = "Guest User";
}
