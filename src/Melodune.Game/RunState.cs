namespace Melodune.Game;

/// <summary>
/// Every class-wide value of the game, in one object per engine. The app is one engine, so these values survive
/// scene reloads and are gone when the app ends; a new engine (a test, a tool run) starts from the values below.
/// Components keep their class-wide names (<c>ButtonManager.warning</c>, <c>GameManager.score</c>) as static
/// members that forward here.
/// </summary>
/// <remarks>
/// To add state for a subsystem: add a sealed class for it at the end of this file with its fields and start
/// values, give <see cref="RunState"/> one readonly field of it, and let the component's static members forward
/// to that field. Keep no class-wide value anywhere else.
/// </remarks>
public sealed class RunState
{
    /// <summary>The state of the running engine, made the first time it is asked for.</summary>
    public static RunState Current
    {
        get
        {
            // Read by every row every frame. The engine's generic lookup goes through shared generic code (a
            // runtime dictionary look-up per call); the last engine's state kept here is one comparison.
            var engine = Engine.Current;
            return _last is { } last && last.engine == engine ? last.state : Remember(engine);
        }
    }

    /// <summary>The state of <paramref name="engine"/>, for what is built for that engine.</summary>
    public static RunState For(Engine engine) => engine.State<RunState>();

    // One object holds both halves, so an engine on another thread never reads one engine's state for another's.
    private sealed class Held(Engine engine, RunState state)
    {
        public readonly Engine engine = engine;
        public readonly RunState state = state;
    }

    private static Held? _last;

    private static RunState Remember(Engine engine)
    {
        var state = engine.State<RunState>();
        _last = new Held(engine, state);
        return state;
    }

    public readonly InstanceState instances = new();
    public readonly SessionState session = new();
    public readonly PlayState play = new();
    public readonly SettingsState settings = new();
    public readonly OnlineState online = new();
    public readonly AdsState ads = new();
    public readonly WalletState wallet;
    public readonly RewardsState rewards = new();
    public readonly CatalogueState catalogue = new();
    public readonly LinkState links;

    public RunState()
    {
        links = new LinkState(this);
        wallet = new WalletState(new Models.Wallet(() => instances.saveData!.cloudProfile, Catalogue.WalletChange.Journal, () => new DateTimeOffset(Clock.Now)));
        // What the player may play shows in every list: they are rebuilt on the next frame.
        wallet.model.SongsChanged += _ => catalogue.done = true;
    }
}

/// <summary>The one component of each class that records itself when it is created.</summary>
public sealed class InstanceState
{
    public Session.ButtonManager? buttonManager;
    /// <summary>The play field's view of the session controller.</summary>
    public Play.IRunHost? runHost => buttonManager;
    public Play.GameManager? gameManager;
    public Play.TileManager? tileManager;
    public Play.BarManager? barManager;
    public Play.SaveData? saveData;
    public Play.ReadData? readData;
    public Play.LaneKeys? laneKeys;
    public Play.Timer? timer;
    public Session.ChangeTheme? changeTheme;
    public Play.VideoController? videoController;
}

/// <summary>What the session controller carries from one scene load to the next.</summary>
public sealed class SessionState
{
    public int currentSongno;
    public bool merge;
    /// <summary>One of the <see cref="Session.RestartLevelText"/> texts, or null before the first exit.</summary>
    public string? restartLevel;
    /// <summary>Rewinds since the engine started, for the tools' reports.</summary>
    public int rewinds;
    /// <summary>The run playing is a practice run: it keeps no score, star or mission.</summary>
    public bool practiceRun;
    /// <summary>The results offered a guest the name sheet in this launch: they offer it once.</summary>
    public bool nameSheetOffered;
}

/// <summary>Counters of the play field shared by its components.</summary>
public sealed class PlayState
{
    /// <summary>The track id of the run picked for the field.</summary>
    public string track = "";
    /// <summary>The run picked is in Rockstar mode, not Legend.</summary>
    public bool lrn;
    /// <summary>How long the run picked lasts, in milliseconds.</summary>
    public float ms;
    /// <summary>Game-over countdowns since the engine started, for the tools' reports.</summary>
    public int gameOvers;
    /// <summary>The scoring of the run on the field; <c>GameManager.score</c> and its counters forward here.</summary>
    public readonly Models.Run run = new();
    /// <summary>Seconds left on the "Get Ready" countdown.</summary>
    public float countDown;
    /// <summary>True while the game-over countdown runs.</summary>
    public bool gameOverCountingDown;
    // Every lane object asks whether a touch hit it; one ray per touch position and frame answers them all.
    public long rayFrame = -1;
    public readonly List<(Vector2 position, Platform.Collider? hit)> rayHits = new(4);
    /// <summary>The layouts' own random draws, made when the first layout is written.</summary>
    public System.Random? layoutRandom;
    /// <summary>The player's imported songs, after the chart's records; replaced whole when one comes or goes.</summary>
    public IReadOnlyList<Play.ReadData.Song> importedSongs = [];
}

/// <summary>Values the executable sets from its configuration when it starts.</summary>
public sealed class SettingsState
{
    public Play.LaneKeyBindings laneKeys = new();
    /// <summary>The keys before the player's own, taken the first time the player's keys are applied.</summary>
    public Play.LaneKeyBindings? defaultKeys;
    /// <summary>The game's store page, appended to the share text.</summary>
    public string storePageUrl = "https://melodune.example/store";
    public string privacyPolicyUrl = "https://melodune.example/privacy-policy";
    public string termsOfUseUrl = "https://melodune.example/terms-and-conditions";
    /// <summary>Reads the player's audio and pictures for an import; none, and the game imports nothing.</summary>
    public IMediaDecoder? mediaDecoder;
}

/// <summary>The online panels' class-wide values.</summary>
public sealed class OnlineState
{
    public Online.GoogleLogin? googleLogin;
    public Online.NetworkAPImanager? networkAPImanager;
    public Online.LeaderBoard? leaderBoard;
    /// <summary>The OAuth client id of the app's Google project; empty when none is configured.</summary>
    public string webClientId = "";
    public Online.UserAuthenticator? userAuthenticator;
    public Online.loginManager? loginManager;
    public Online.User? currentUser;
    /// <summary>True after a successful email or Google sign-in.</summary>
    public bool isLoggedIn;
    /// <summary>Where the embedded server writes its mails when it has no mail server; null otherwise.</summary>
    public string? mailOutbox;
}

/// <summary>The ad manager, the attribution recorder and the settings of the house-ad network.</summary>
public sealed class AdsState
{
    public Ads.AdManager? adManager;
    public Ads.AttributionManager? attributionManager;
    public Ads.HouseAdSettings settings = new();
}

/// <summary>The wallet component and its rewarded-video cooldown, which survives scene reloads.</summary>
public sealed class WalletState
{
    public WalletState(Models.Wallet model) => this.model = model;

    public Progression.CoinsManager? coinsManager;
    /// <summary>The rules of the balances; the only code that changes them.</summary>
    public readonly Models.Wallet model;
    /// <summary>The video reward's cooldown is running.</summary>
    public bool ad;
    /// <summary>Seconds of game time elapsed in the cooldown.</summary>
    public float sec;
}

/// <summary>The daily missions and the login calendar; what they keep lives in the preferences store.</summary>
public sealed class RewardsState
{
    public Progression.MissionManager? missionManager;
    public Progression.DailyRewards? dailyRewards;
    /// <summary>The rules of the missions and the calendar, on the device clock and the engine's random source.</summary>
    public readonly Models.Rewards model = new(() => Clock.UtcNow, () => Clock.Now, GameRandom.Range);
}

/// <summary>The catalogue manager and its request to rebuild every song list.</summary>
public sealed class CatalogueState
{
    public Catalogue.database? database;
    public Catalogue.Search? search;
    /// <summary>Set when every song list must be rebuilt on the next frame.</summary>
    public bool done;
    /// <summary>Song and bundle pictures by id, loaded once for the app and shared by every row; null when missing.</summary>
    public readonly Dictionary<string, Sprite?> pictures = new(StringComparer.Ordinal);

    /// <summary>How often each picture was read from the resources; more than once means a row missed the cache.</summary>
    public readonly Dictionary<string, int> pictureReads = new(StringComparer.Ordinal);

    /// <summary>The lists' rules over the chart records last asked for; made again when the chart changes.</summary>
    public Models.Catalogue? model;

    /// <summary>Whether the imported songs' audio is found through the resources of this engine.</summary>
    public bool importedAudio;

    public Models.Catalogue ModelOf(IReadOnlyList<Models.ChartRecord> records) =>
        model is { } m && ReferenceEquals(m.records, records) ? m : model = new Models.Catalogue(records);
}

/// <summary>
/// The components above a subsystem that it calls through an interface of its own, so that it never names them:
/// the run state joins them, as it holds them all.
/// </summary>
public sealed class LinkState(RunState state)
{
    public Play.IRunMissions? runMissions => state.rewards.missionManager;
    public Play.ISongCompletions? songCompletions => state.catalogue.database;
    public Play.IBannerAds? bannerAds => state.ads.adManager;
    public Catalogue.ISignInFlag? signInFlag => state.online.googleLogin;
    public Catalogue.IPlayerNames? playerNames => state.online.leaderBoard;
    public Session.IResultMissions? resultMissions => state.rewards.missionManager;
    public Session.IScoreBoard? scoreBoard => state.online.leaderBoard;
    public Session.IProfileStore? profileStore => state.catalogue.database;
    public Session.IImportedBests importedBests { get; } = new Catalogue.Imports.ImportedBests();
}
