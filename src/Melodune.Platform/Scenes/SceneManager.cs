/*
 * Forwards static scene calls to the current engine's registry, looked up on each use; LoadScene
 * and ReloadActiveScene only queue the load.
 */
namespace Melodune.Platform;

public static class SceneManager
{
    private static SceneRegistry S => Engine.Current.Scenes;

    public static void LoadScene(string name) => S.Load(name);
    public static AsyncOperation LoadSceneAsync(string name) => S.LoadAsync(name);
    public static string activeSceneName => S.activeScene;
    public static void ReloadActiveScene() => S.Load(S.activeScene);
}
