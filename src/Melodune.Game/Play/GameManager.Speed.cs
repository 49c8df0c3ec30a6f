/*
 * Brings the game back from the near-standstill that OnTouch sets on tutorial tiles. The public
 * resets pass their own flag by reference to Restore, which hides the hints, sets the flag and
 * starts SmoothTransition towards a scale and pitch of 1. OnTouch reads the same flags before
 * freezing.
 */
using System.Collections;
using Melodune.Game.Session;

namespace Melodune.Game.Play;

public sealed partial class GameManager
{
    public void ResetSpeed() => Restore(ref slowed, "reset perfect 00", "reset perfect");

    public void ResetSpeedLong() => Restore(ref slowedLong, "reset long 00", "reset long");

    public void ResetSpeedBounus() => Restore(ref slowedBonus, "reset Bonus 00", "reset bonus");

    /// <summary>Ends a tutorial freeze once: its flag keeps a second call (or that freeze) from coming again.</summary>
    private void Restore(ref bool dealtWith, string called, string restoring)
    {
        Debug.Log(called);
        if (dealtWith) return;
        Debug.Log(restoring);
        HideHints();
        dealtWith = true;
        StartCoroutine(SmoothTransition(1, 1, transitionDuration));
    }

    private void HideHints()
    {
        PerfectTapIntro?.SetActive(false);
        LongPressIntro?.SetActive(false);
        BonusIntro?.SetActive(false);
        TooEarlyIntro?.SetActive(false);
    }

    /// <summary>Brings the time scale and the song's pitch to their targets over <paramref name="duration"/> real seconds.</summary>
    public IEnumerator SmoothTransition(float targetTimeScale, float targetPitch, float duration)
    {
        float startScale = Time.timeScale;
        var music = ButtonManager.instance?.music;
        float startPitch = music?.pitch ?? 1;
        float elapsed = 0;
        while (elapsed < duration)
        {
            // Unscaled time drives the loop, because at a time scale near zero scaled deltas would
            // hardly advance it. Halfway through a one-second return from 0.0001, k is 0.5 and the
            // scale about 0.5.
            elapsed += Time.unscaledDeltaTime;
            float k = MathUtil.Clamp01(elapsed / duration);
            Time.timeScale = startScale + k * (targetTimeScale - startScale);
            if (music is not null) music.pitch = startPitch + k * (targetPitch - startPitch);
            yield return null;
        }
        // Lands on the exact targets, at once when the duration is zero.
        Time.timeScale = targetTimeScale;
        if (music is not null) music.pitch = targetPitch;
    }
}
