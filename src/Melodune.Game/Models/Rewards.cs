using System.Globalization;

namespace Melodune.Game.Models;

/// <summary>How the calendar's day moved at a check.</summary>
public enum CalendarStep
{
    /// <summary>No day was stored (first start, or a date that does not read back): day 1, every claim cleared.</summary>
    First,
    /// <summary>A day or more was missed: the streak starts again at day 1, every claim cleared.</summary>
    StreakBroken,
    /// <summary>The next UTC day: the streak goes on.</summary>
    NextDay,
    /// <summary>Still the day stored last: its claim holds.</summary>
    SameDay,
}

/// <summary>The calendar's check: the day now on offer and how it was reached.</summary>
/// <param name="WrongClock">The stored day lay more than a day ahead of the clock: it counted as yesterday's.</param>
public readonly record struct CalendarChecked(int RewardDay, CalendarStep Step, bool WrongClock);

/// <summary>A mission drawn from a list of templates: its text and, when it names one, the index of its song.</summary>
public readonly record struct MissionDrawn(string Text, int? Song);

/// <summary>
/// The rules of the daily missions and the login calendar, on the clocks and the random source it is given: the
/// calendar's day, its gifts, the mission day, the draws, and the rule for times stored under a wrong clock.
/// </summary>
public sealed class Rewards(Func<DateTime> utcNow, Func<DateTime> localNow, Func<int, int, int> random)
{
    public const int MaxDays = 7;
    public const string SongPlaceholder = "<songname>";
    public const string FallbackMission = "Get \"Perfect\" continuously 10 times in Rockstar mode";
    public const int GiftDiamond = 0, GiftUnlock1Day = 1, GiftCoins = 2, GiftCoinsAmount = 50;
    public static readonly TimeSpan MissionDay = TimeSpan.FromDays(1);

    /// <summary>No wait the rewards store is longer than a day, so a stored time further ahead was written under a wrong clock.</summary>
    public static readonly TimeSpan Slack = TimeSpan.FromDays(1);

    public DateTime UtcNow => utcNow();
    public DateTime Now => localNow();

    /// <summary>True when <paramref name="stored"/> lies more than a day after <paramref name="now"/>.</summary>
    public static bool IsFromWrongClock(DateTime stored, DateTime now) => stored - now > Slack;

    /// <summary>
    /// A wait as hours and minutes ("{0:D2}h {1:D2}m"), led by the days when it is a day or longer, so that a
    /// long wait is never shown as a short one.
    /// </summary>
    public static string WaitText(TimeSpan left)
    {
        if (left < TimeSpan.Zero) left = TimeSpan.Zero;
        string hm = string.Format(CultureInfo.InvariantCulture, "{0:D2}h {1:D2}m", left.Hours, left.Minutes);
        return left.Days > 0 ? left.Days.ToString(CultureInfo.InvariantCulture) + "d " + hm : hm;
    }

    /// <summary>A streak day outside the calendar (past day 7, or a damaged file) starts again at day 1.</summary>
    public static int ValidDay(int day) => day is >= 1 and <= MaxDays ? day : 1;

    /// <summary>
    /// The calendar's day at a check, from the date stored at the last step (null when none reads back) and the
    /// day stored with it (0 when none). A step dated more than a day ahead was taken under a wrong clock: it
    /// counts as yesterday's, so today is a new day and the streak goes on.
    /// </summary>
    public CalendarChecked CheckDay(DateTime? lastStep, int storedDay)
    {
        if (lastStep is not { } last) return new CalendarChecked(1, CalendarStep.First, false);
        var now = utcNow();
        bool later = now.Date > last.Date;
        bool wrongClock = !later && IsFromWrongClock(last, now);
        if (!later && !wrongClock) return new CalendarChecked(ValidDay(storedDay == 0 ? 1 : storedDay), CalendarStep.SameDay, false);
        if (later && (now.Date - last.Date).TotalDays >= 2) return new CalendarChecked(1, CalendarStep.StreakBroken, false);
        return new CalendarChecked(ValidDay(storedDay + 1), CalendarStep.NextDay, wrongClock);
    }

    /// <summary>The day's gift, doubled by <paramref name="m"/> = 2; the last day gives a song to pick instead.</summary>
    public static (int coins, int diamonds) DayReward(int day, int m) => day switch
    {
        1 => (20 * m, 0),
        2 => (35 * m, 0),
        3 => (0, 2 * m),
        4 => (50 * m, 0),
        5 => (0, 3 * m),
        6 => (75 * m, 0),
        _ => (0, 0),
    };

    /// <summary>When the next calendar day comes: the next UTC midnight.</summary>
    public DateTime NextDayStart() => utcNow().Date.AddDays(1);

    /// <summary>The gift of a mission day: its coins and diamonds (the one-day song pays none).</summary>
    public static (int coins, int diamonds) GiftReward(int gift) => gift switch
    {
        GiftCoins => (GiftCoinsAmount, 0),
        GiftDiamond => (0, 1),
        _ => (0, 0),
    };

    /// <summary>A stored gift of one of the three kinds, or a new one drawn.</summary>
    public int Gift(int? stored) => stored is >= GiftDiamond and <= GiftCoins ? stored.Value : random(0, 3);

    /// <summary>
    /// One template and, when it names a song, one of <paramref name="songs"/> songs. With no song to name, only
    /// the templates that name none are drawn from; a list without one gives the ten-Perfects mission.
    /// </summary>
    public MissionDrawn Draw(IReadOnlyList<string> templates, int songs, Func<int, string> songTitle)
    {
        if (songs == 0)
        {
            var songless = templates.Where(t => !t.Contains(SongPlaceholder, StringComparison.Ordinal)).ToList();
            if (songless.Count == 0) return new MissionDrawn(FallbackMission, null);
            return new MissionDrawn(songless[random(0, songless.Count)], null);
        }
        if (templates.Count == 0) return new MissionDrawn(FallbackMission, null);
        string template = templates[random(0, templates.Count)];
        if (!template.Contains(SongPlaceholder, StringComparison.Ordinal)) return new MissionDrawn(template, null);
        int song = random(0, songs);
        return new MissionDrawn(template.Replace(SongPlaceholder, songTitle(song), StringComparison.Ordinal), song);
    }
}
