using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Melodune.Game.Catalogue;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name

public sealed partial class database
{
    public const string ClaimsKey = "adclaimsongs";
    public const float AdClaimSeconds = 3600, OneDaySeconds = 86400;

    /// <summary>Songs playable for a while without being owned: track id to the time of the claim (device clock).</summary>
    public Dictionary<string, DateTimeOffset> AdClaimSongs = new(StringComparer.Ordinal);

    private static Models.Wallet wallet => RunState.Current.wallet.model;

    /// <summary>Gives a claim of <paramref name="seconds"/> as a reward, with the reward's flag.</summary>
    public void GiveClaim(string track, float seconds, Action markPaid)
    {
        wallet.GiveClaim(AdClaimSongs, track, () =>
        {
            SaveClaims();
            AdTimeOver(track, seconds);
            markPaid();
        });
    }

    public void AdTimeOver(string track, float delay) => StartCoroutine(RemoveAfterTime(track, delay));

    /// <summary>Ends the claim after <paramref name="delay"/> seconds of game time, unless it has already ended.</summary>
    public IEnumerator RemoveAfterTime(string track, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!wallet.EndClaim(AdClaimSongs, track)) yield break;
        SaveClaims();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Track {0} removed after {1} seconds.", track, delay));
    }

    /// <summary>Records a claim made now, replacing an earlier one of the same song.</summary>
    public void RecordClaim(string track)
    {
        wallet.Claim(AdClaimSongs, track);
        SaveClaims();
    }

    public void SaveClaims()
    {
        PlayerPrefs.SetString(ClaimsKey, JsonSerializer.Serialize(AdClaimSongs));
        PlayerPrefs.Save();
    }

    /// <summary>At start: every recorded claim gets what is left of its hour; an older one ends now.</summary>
    private void LoadClaims()
    {
        if (!PlayerPrefs.HasKey(ClaimsKey)) return;
        AdClaimSongs = ReadClaims(PlayerPrefs.GetString(ClaimsKey));
        Debug.Log("Ad claim songs = " + AdClaimSongs.Count);
        if (AdClaimSongs.Count == 0) return;
        foreach (var (track, claimed) in AdClaimSongs.ToList())
        {
            double remaining = wallet.ClaimSecondsLeft(claimed, AdClaimSeconds);
            if (remaining > 0) StartCoroutine(RemoveAfterTime(track, (float)remaining));
            else
            {
                wallet.EndClaim(AdClaimSongs, track);
                SaveClaims();
                Debug.Log("Track " + track + " removed after exceeding the time limit.");
            }
        }
    }

    /// <summary>The stored claims; a damaged record is logged and read as none, so the game still starts.</summary>
    public static Dictionary<string, DateTimeOffset> ReadClaims(string json)
    {
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, DateTimeOffset>>(json);
            if (read is not null) return new Dictionary<string, DateTimeOffset>(read, StringComparer.Ordinal);
        }
        catch (JsonException e)
        {
            Debug.LogWarning("The song claims could not be read; none are kept: " + e.Message);
        }
        return new Dictionary<string, DateTimeOffset>(StringComparer.Ordinal);
    }
}
