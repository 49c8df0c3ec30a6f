using System.Collections;
using Melodune.Game.Play;

namespace Melodune.Game.Session;

public sealed partial class ButtonManager
{
    /// <summary>Moves the run back one second in game time and waits for the player to continue.</summary>
    public IEnumerator Rewind()
    {
        yield return new WaitForSeconds(0.2f);
        Debug.Log("REWINDD");
        RunState.Current.session.rewinds++;
        rewinding = true;
        rewindSound?.Play();

        float rewindSpeed = 1.0f;
        float elapsedTime = 0.0f;
        // Within the first second of the song there is less than a second to go back: the song stops at its
        // start and the bar goes back by the same amount, so the two stay together.
        float back = music.clip is null ? rewindSpeed : Math.Min(rewindSpeed, music.time);
        Vector3 startPos = bar.transform.position;
        Vector3 endPos = new(startPos.X, startPos.Y, startPos.Z - 3.0f * back);

        while (elapsedTime < rewindSpeed)
        {
            elapsedTime += Time.deltaTime;
            float k = Math.Clamp(elapsedTime / rewindSpeed, 0f, 1f);
            bar.transform.position = startPos + k * (endPos - startPos);
            yield return null;
        }
        bar.transform.position = endPos;
        music.time = Math.Max(0f, music.time - back);

        Show(TapToPlayContinue);
        rewinding = false;
        Go(Models.RunPhase.Waiting);
    }

    /// <summary>The free revive of the game-over panel.</summary>
    public void Continue()
    {
        GameManager.instance.TapSound();
        Hide(GameOver);
        Go(Models.RunPhase.Rewinding);
        StartCoroutine(Rewind());
    }
}
