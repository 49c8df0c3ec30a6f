namespace Melodune.Game.Catalogue;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name

/// <summary>
/// The catalogue manager: builds every song list from the chart (database.Lists.cs) and keeps the song claims
/// (database.Claims.cs).
/// </summary>
public sealed partial class database : Component
{
    public static database? instance { get => RunState.Current.catalogue.database; set => RunState.Current.catalogue.database = value; }

    /// <summary>Asks for every song list to be rebuilt on the next frame.</summary>
    public static bool done { get => RunState.Current.catalogue.done; set => RunState.Current.catalogue.done = value; }

    protected override void Awake()
    {
        instance = this;
    }
}
