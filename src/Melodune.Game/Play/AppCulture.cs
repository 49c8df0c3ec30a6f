using System.Globalization;

namespace Melodune.Game.Play;

/// <summary>The culture every scene of the game runs in, so decimals are always read with a point.</summary>
internal static class AppCulture
{
    public static void Apply()
    {
        var culture = new CultureInfo("en-US");
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }
}
