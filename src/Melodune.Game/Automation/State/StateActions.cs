/*
 * Holds the table of action words and carries one action from its text to its effect on the game.
 * Validate and Run both go through Resolve, which splits the text, finds the entry, counts the
 * arguments and runs the entry's check; Validate stops there, while Run calls the handler and then
 * lets the game settle. Nothing is kept between the two, so an action that was validated is
 * resolved again when it runs. Handlers can therefore count on the number of arguments and, where
 * the entry has a check, on their form.
 */
using System.Globalization;
using Melodune.Game.Session;

namespace Melodune.Game.Automation.State;

/// <summary>
/// The tool's actions, each the scene's own public operation as a button would call it. A subsystem adds its
/// actions to <see cref="Table"/> with a handler in a file of its own (StateActions.Wallet.cs, …).
/// </summary>
public static partial class StateActions
{
    /// <summary>
    /// minArgs and maxArgs are inclusive and count the words after the action's name. Resolve
    /// enforces them before check or run is called, so both may index the arguments up to minArgs
    /// without testing.
    /// </summary>
    private sealed record Entry(int minArgs, int maxArgs, string usage, Action<StateContext, IReadOnlyList<string>> run)
    {
        /// <summary>Checks the arguments' form before the game starts; throws <see cref="StateToolException"/>.</summary>
        public Action<IReadOnlyList<string>>? check { get; init; }
    }

    /// <summary>
    /// Where a check calls the same parser as the handler, as "wait" does with Seconds, the two
    /// cannot disagree on what is valid; the check drops the parsed value. An entry without a check
    /// has only its argument count tested up front, so "unlock" on a hidden panel fails when it
    /// runs. Names are matched with case.
    /// </summary>
    private static readonly Dictionary<string, Entry> Table = new(StringComparer.Ordinal)
    {
        ["wait"] = new(1, 1, "wait SECONDS", (c, a) => c.Wait(Seconds(a[0]))) { check = a => Seconds(a[0]) },
        ["focus-lost"] = new(0, 0, "focus-lost", (c, _) => Focus(c, false)),
        ["focus-gained"] = new(0, 0, "focus-gained", (c, _) => Focus(c, true)),
        ["quit"] = new(0, 0, "quit", (c, _) => Quit(c)),
        ["pref"] = new(2, 2, "pref KEY VALUE", (c, a) => Pref(a[0], a[1])),
        ["setData"] = new(0, 0, "setData", (_, _) => SetData()),
        ["setName"] = new(1, 1, "setName NAME", (_, a) => SetName(a[0])),
        ["UnlockLegendMode"] = new(1, 1, "UnlockLegendMode TRACK", (_, a) => UnlockLegendMode(a[0])),
        ["score"] = new(3, 3, "score TRACK Rockstar|Legend SCORE", (_, a) => Score(a[0], a[1], ScoreValue(a[2]))) { check = CheckScore },
        ["diamonds"] = new(1, 1, "diamonds N", (c, a) => SetBalance(a[0], diamonds: true)) { check = a => Balance(a[0]) },
        ["coins"] = new(1, 1, "coins N", (c, a) => SetBalance(a[0], diamonds: false)) { check = a => Balance(a[0]) },
        ["coin-pack"] = new(1, 1, "coin-pack 200|500|1250|3000", (c, a) => CoinPack(a[0])) { check = a => CoinPackButton(a[0]) },
        ["video-coins"] = new(0, 0, "video-coins", (c, _) => VideoCoins(c)),
        ["collect"] = new(0, 0, "collect", (c, _) => Collect()),
        ["mission"] = new(1, 2, "mission TYPE [TRACK]", (_, a) => Mission(a)) { check = a => MissionTypeNamed(a[0]) },
        ["gift"] = new(0, 0, "gift", (_, _) => Progression.MissionManager.instance.OnGiftButtonClick()),
        ["claim-day"] = new(0, 0, "claim-day", (_, _) => Press(Progression.DailyRewards.instance.claimButton)),
        ["claim-day-2x"] = new(0, 0, "claim-day-2x", (c, _) => ClaimDouble(c)),
        ["unlock"] = new(1, 1, "unlock TRACK", (_, a) => ShownRowTap(Catalogue.database.instance?.LockSongContent, a[0], "unlock")),
        ["unlock-1day"] = new(1, 1, "unlock-1day TRACK", (_, a) => ShownRowTap(Catalogue.database.instance?.LockSong1DayContent, a[0], "unlock-1day")),
        ["buy"] = new(1, 1, "buy TRACK", (_, a) => Buy(a[0])),
        ["buy-bundle"] = new(1, 1, "buy-bundle ID", (_, a) => BuyBundle(a[0])),
        ["ad-play"] = new(1, 1, "ad-play TRACK", (c, a) => AdPlay(c, a[0])),
        ["search"] = new(1, 1, "search TEXT", (_, a) => ButtonManager.instance.Recent?.GetComponent<Catalogue.MyMusic>()?.SearchSongs(a[0])),
        ["sort"] = new(1, 1, "sort title|artist|difficulty|length|recent", (_, a) => SortMyMusic(a[0])) { check = a => SortOf(a[0]) },
        ["open"] = new(1, 1, "open TRACK", (_, a) => RowTap(Catalogue.database.instance?.homeContent, a[0], "home")),
        ["theme"] = new(1, 1, "theme 0|1|2", (_, a) => PickTheme(a[0])) { check = a => CheckTheme(a[0]) },
        ["panel"] = new(1, 1, "panel OPERATION", (_, a) => RouterOperation(a[0])) { check = a => CheckRouterOperation(a[0]) },
        ["register"] = new(4, 4, "register EMAIL PASSWORD NAME COUNTRY", (_, a) => Register(a[0], a[1], a[2], a[3])),
        ["login"] = new(2, 2, "login EMAIL PASSWORD", (_, a) => Login(a[0], a[1])),
        ["verify-mail"] = new(0, 0, "verify-mail", (c, _) => VerifyMail(c)),
        ["forget"] = new(1, 1, "forget EMAIL", (_, a) => Forget(a[0])),
        ["logout"] = new(0, 0, "logout", (_, _) => Logout()),
        ["delete-account"] = new(0, 0, "delete-account", (_, _) => DeleteAccount()),
    };

    /// <summary>Checks every action's words before the game starts, so a bad one costs nothing.</summary>
    public static void Validate(IEnumerable<string> actions)
    {
        // The resolved entry is dropped and no handler runs. The first bad action throws, so those
        // after it are not looked at.
        foreach (var action in actions) Resolve(action);
    }

    /// <summary>
    /// Runs one action against the live scene and returns once its effects have had frames to play
    /// out, so the next action starts from the settled state.
    /// </summary>
    public static void Run(StateContext context, string action)
    {
        var (entry, args) = Resolve(action);
        entry.run(context, args);
        // Reached only when the handler did not throw. Without it, the next action or the final
        // reading could come before routines and network calls had finished.
        context.Settle();
    }

    /// <summary>
    /// Turns an action's text into its table entry and arguments, or throws StateToolException. For
    /// the words "wait" and "2.5" the arguments are ["2.5"], one is within 1 to 1, and the check
    /// parses it; "wait" alone has none and fails with the usage text.
    /// </summary>
    private static (Entry entry, IReadOnlyList<string> args) Resolve(string action)
    {
        var words = ActionWords.Split(action);
        if (words.Count == 0) throw new StateToolException("an action is empty");
        if (!Table.TryGetValue(words[0], out var entry)) throw new StateToolException($"unknown action '{words[0]}'");
        var args = words.Skip(1).ToArray();
        if (args.Length < entry.minArgs || args.Length > entry.maxArgs)
            throw new StateToolException($"action '{action}': expected '{entry.usage}'");
        // Comes after the count test because checks index the arguments directly.
        entry.check?.Invoke(args);
        return (entry, args);
    }

    // Frames are stepped through the wait: a day of them is the most a state of the game needs.
    private const double MaxWaitSeconds = 24 * 60 * 60;

    /// <summary>
    /// Parses a wait from 0 to 86400 seconds, both ends included: "1.5" and "1e3" pass, "-1" and
    /// "86401" throw.
    /// </summary>
    private static double Seconds(string text)
    {
        // The invariant culture keeps the point as decimal mark on every machine. TryParse accepts
        // "NaN" and "Infinity", so IsFinite has to refuse them.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
            throw new StateToolException($"wait: '{text}' is not a number of seconds");
        return s <= MaxWaitSeconds ? s : throw new StateToolException($"wait: '{text}' is more than a day ({MaxWaitSeconds:0} s)");
    }

    private static void Focus(StateContext c, bool focused)
    {
        // As the desktop window reports it: leaving the window pauses the game, coming back resumes it.
        c.host.engine.App.ReportWindow(focused, minimised: false);
        // Gives the game a frame with the new focus state before the handler returns; the frames
        // of Settle follow.
        c.host.Step();
    }

    /// <summary>
    /// Plays the order of a player leaving: the window loses focus, a frame runs so the game can
    /// react to that, and only then is the quit requested.
    /// </summary>
    private static void Quit(StateContext c)
    {
        c.host.engine.App.ReportWindow(focused: false, minimised: false);
        c.host.Step();
        Application.Quit();
    }

    /// <summary>
    /// The form of the value picks the stored type, so it must match the type the game reads the
    /// key with. "7" and "007" are both stored as the integer 7, while "1.5" and "3000000000",
    /// which does not fit an int, are stored as text.
    /// </summary>
    private static void Pref(string key, string value)
    {
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) PlayerPrefs.SetInt(key, n);
        else PlayerPrefs.SetString(key, value);
    }
}
