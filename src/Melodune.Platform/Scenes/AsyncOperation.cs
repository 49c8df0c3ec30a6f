namespace Melodune.Platform;

public sealed class AsyncOperation(string sceneName)
{
    public string sceneName { get; } = sceneName;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false, a background load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation { get; set; } = true;
}
