using System.Globalization;

namespace Melodune.Game.Online;

/// <summary>The registration form's countries: an empty first entry, five favourites, then every other region once, sorted.</summary>
public static class CountryList
{
    private static readonly string[] Favourites = ["United States", "United Kingdom", "Canada", "France", "Germany"];

    public static List<string> Build()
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
