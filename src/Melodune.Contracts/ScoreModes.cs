namespace Melodune.Contracts;

/// <summary>The play modes as the score service names them.</summary>
public static class ScoreModes
{
    public const string Rockstar = "Rockstar";
    public const string Legend = "Legend";

    public static readonly IReadOnlyList<string> All = [Rockstar, Legend];
}
