using System.Collections;
using System.Globalization;

namespace Melodune.Game.Session;

/// <summary>
/// The splash: loads "Gameplay" in the background and lets it in once the splash has been up for a second;
/// should loading take longer than two seconds, the splash gives way to the loading screen.
/// </summary>
public sealed class StartLoadingHandler : Component
{
    public const float MinimumSplashSeconds = 1.0f;
    public const float LoadingScreenAfter = 2.0f;

    public GameObject? Loading;
    public GameObject? BottomText;
    public GameObject? StartBG;

    protected override void Start()
    {
        Time.timeScale = 1;
        StartCoroutine(LoadGameplay());
        Invoke(ShowLoading, LoadingScreenAfter);
    }

    private IEnumerator LoadGameplay()
    {
        var load = SceneManager.LoadSceneAsync(SceneNames.Gameplay);
        load.allowSceneActivation = false;
        float timer = 0;
        while (!load.isDone)
        {
            // Tested before this frame's time is added: the scene may go at the first frame past one second.
            if (timer >= MinimumSplashSeconds)
            {
                Debug.Log(timer.ToString(CultureInfo.InvariantCulture) + " Time");
                load.allowSceneActivation = true;
            }
            timer += Time.deltaTime;
            yield return null;
        }
    }

    private void ShowLoading()
    {
        BottomText?.SetActive(false);
        StartBG?.SetActive(false);
        Loading?.SetActive(true);
    }
}
