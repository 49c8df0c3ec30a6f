namespace Melodune.Contracts;

/// <summary>The player's document: its collection, the names of its fields, and the name of a player who gave none.</summary>
public static class ProfileDocument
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
    public const string GuestName = "Guest User";
}
