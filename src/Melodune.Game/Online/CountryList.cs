using System.Globalization;

namespace Melodune.Game.Online;

/// <summary>The registration form's countries: an empty first entry, five favourites, then every other region once, sorted.</summary>
public static class CountryList
{
    private static readonly string[] Favourites = ["United States", "United Kingdom", "Canada", "France", "Germany"];

    // Reading the platform's locale data takes a noticeable moment the first time; it never changes while the game runs.
    private static readonly Lazy<IReadOnlyList<string>> All = new(Read);

    /// <summary>True once the list has been read, so <see cref="Build"/> returns at once.</summary>
    public static bool isReady => All.IsValueCreated;

    public static List<string> Build() => [.. All.Value];

    private static List<string> Read()
    {
        var names = new List<string> { "" };
        foreach (var culture in CultureInfo.GetCultures(CultureTypes.SpecificCultures))
        {
            string name;
            try { name = new RegionInfo(culture.Name).EnglishName; }
            catch (ArgumentException) { continue; }
            if (name.Length > 0 && !names.Contains(name)) names.Add(name);
        }
        names.Sort(1, names.Count - 1, StringComparer.InvariantCulture);
        // The favourites go first even when the locale data lacks one of them, so each is there exactly once.
        foreach (var f in Favourites) names.Remove(f);
        names.InsertRange(1, Favourites);
        return names;
    }
}
