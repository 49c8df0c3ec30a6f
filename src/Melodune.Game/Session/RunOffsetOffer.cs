using System.Globalization;
using Melodune.Game.Comfort;

namespace Melodune.Game.Session;

/// <summary>On the results: when a run's presses lean clearly early or late, offers that lean as the new offset.</summary>
internal sealed class RunOffsetOffer(ButtonManager bm)
{
    /// <summary>A run's presses must lean this far, on average, before the results offer to move the offset.</summary>
    public const double ClearlyOffMs = 40;
    public const int OfferAfterPresses = 10;

    private int _offeredOffsetMs;

    /// <summary>
    /// The offset that would have put this run's presses on the centre of the Perfect window on average, or null
    /// when the run is short or its presses already sit near the centre.
    /// </summary>
    public static int? Proposal(IReadOnlyList<Models.HitTiming> hits, int currentOffsetMs)
    {
        // A plain loop: the query form compiled its generic iterators at the end of every tool run.
        double sum = 0;
        int count = 0;
        for (int i = 0; i < hits.Count; i++)
        {
            var h = hits[i];
            if (!h.judged) continue;
            double ms = h.offsetMs;
            if (!(Math.Abs(ms) < 500)) continue;
            sum += ms;
            count++;
        }
        if (count < OfferAfterPresses) return null;
        double mean = sum / count;
        if (Math.Abs(mean) < ClearlyOffMs) return null;
        // Late presses mean the song reaches the player late: play it that much earlier.
        int proposed = Math.Clamp((int)Math.Round(currentOffsetMs - mean), -ComfortPrefs.MaxOffsetMs, ComfortPrefs.MaxOffsetMs);
        return proposed == currentOffsetMs ? null : proposed;
    }

    public void Offer(Play.GameManager gm)
    {
        var offer = bm.runOffsetOffer;
        offer?.gameObject.SetActive(false);
        if (ButtonManager.practiceRun || offer is null) return;
        if (Proposal((IReadOnlyList<Models.HitTiming>)gm.hitTimings, ComfortPrefs.currentOffsetMs) is not { } ms) return;
        _offeredOffsetMs = ms;
        if (offer.GetComponentInChildren<Text>(includeInactive: true) is { } caption)
            caption.text = $"Use this run's average timing as your offset ({ms.ToString("+0;-0;0", CultureInfo.InvariantCulture)} ms)";
        offer.gameObject.SetActive(true);
    }

    public void Use()
    {
        ComfortPrefs.SetOffset(_offeredOffsetMs);
        bm.runOffsetOffer?.gameObject.SetActive(false);
    }
}
