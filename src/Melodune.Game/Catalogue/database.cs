using Melodune.Game.Play;
using Melodune.Game.Session;

namespace Melodune.Game.Catalogue;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name

/// <summary>
/// The catalogue manager: builds every song list from the chart (database.Lists.cs), keeps the song claims
/// (database.Claims.cs) and is the only code that reads, writes or deletes the player's cloud document. Its
/// working copy is <see cref="SaveData.cloudProfile"/>; the document operations are in database.Documents.cs.
/// </summary>
public sealed partial class database : Component, ISongCompletions, IProfileStore
{
    public static database? instance { get => RunState.Current.catalogue.database; set => RunState.Current.catalogue.database = value; }

    /// <summary>Asks for every song list to be rebuilt on the next frame.</summary>
    public static bool done { get => RunState.Current.catalogue.done; set => RunState.Current.catalogue.done = value; }

    /// <summary>The panel that asks a guest for a display name, and its input field.</summary>
    public GameObject? registerNamepanel;
    public InputField? nameInput;
    public GameObject? signUpPanel;

    /// <summary>Shown when a save reached the server but this device could not keep its copy.</summary>
    public GameObject? deviceCopyNotice;

    private ICloudDocuments? _db;

    protected override void Awake()
    {
        instance = this;
        _db = OnlineServices.Current.documents;
        if (_db is not null) _db.deviceCopyFailed += DeviceCopyFailed;
    }

    protected override void OnDestroy()
    {
        if (_db is not null) _db.deviceCopyFailed -= DeviceCopyFailed;
    }

    private void DeviceCopyFailed(string _) => deviceCopyNotice?.SetActive(true);

    protected override void OnApplicationFocus(bool focus)
    {
        if (!focus) setData();
    }

    protected override void OnApplicationQuit() => setData();

    GameObject? IProfileStore.registerNamepanel => registerNamepanel;
}
