using System.Collections;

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

    /// <summary>Seconds of game time the "too early" card stays after an early press on a tutorial tile.</summary>
    public const float TooEarlySeconds = 2.5f;
    private int _tooEarlyShown;

    /// <summary>Shows the "too early" card for a moment: the tile it speaks of has already been judged.</summary>
    internal void ShowTooEarly()
    {
        if (TooEarlyIntro is null) return;
        TooEarlyIntro.SetActive(true);
        StartCoroutine(HideTooEarlyLater(++_tooEarlyShown));
    }

    private IEnumerator HideTooEarlyLater(int shown)
    {
        yield return new WaitForSeconds(TooEarlySeconds);
        // A later showing keeps the card for its own full time.
        if (shown == _tooEarlyShown) TooEarlyIntro?.SetActive(false);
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
        var music = IRunHost.Current?.music;
        float startPitch = music?.pitch ?? 1;
        float elapsed = 0;
        while (elapsed < duration)
        {
            elapsed += Time.unscaledDeltaTime;
            float k = MathUtil.Clamp01(elapsed / duration);
            Time.timeScale = startScale + k * (targetTimeScale - startScale);
            if (music is not null) music.pitch = startPitch + k * (targetPitch - startPitch);
            yield return null;
        }
        Time.timeScale = targetTimeScale;
        if (music is not null) music.pitch = targetPitch;
    }
}
