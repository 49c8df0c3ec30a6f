using System.Collections;

namespace Melodune.Game.Play;

public sealed partial class GameManager
{
    public void ResetSpeed()
    {
        Debug.Log("reset perfect 00");
        if (slowed) return;
        Debug.Log("reset perfect");
        HideHints();
        slowed = true;
        StartCoroutine(SmoothTransition(1, 1, transitionDuration));
    }

    public void ResetSpeedLong()
    {
        Debug.Log("reset long 00");
        if (slowedLong) return;
        Debug.Log("reset long");
        HideHints();
        slowedLong = true;
        StartCoroutine(SmoothTransition(1, 1, transitionDuration));
    }

    public void ResetSpeedBounus()
    {
        Debug.Log("reset Bonus 00");
        if (slowedBonus) return;
        Debug.Log("reset bonus");
        HideHints();
        slowedBonus = true;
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
