namespace Melodune.Platform;

/// <summary>What runs under the engine: a window with devices, or nothing at all (headless).</summary>
public interface IBackend
{
    void Attach(Engine engine);
    void Detach();

    /// <summary>Input read since the last frame.</summary>
    InputFrame PollInput();

    /// <summary>Draws the frame and brings the audio device in line with the engine's sources.</summary>
    void Render();

    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>
    /// Where the device sounds <paramref name="source"/> at this frame, on the source's own clock; null when no
    /// device plays it (the engine's own clock then stands for the device).
    /// </summary>
    double? HeardTime(AudioSource source) => null;
    void OpenUrl(string url);

    /// <summary>Writes the next frame to <paramref name="path"/> (PNG), complete before it appears under that name.</summary>
    void CaptureScreen(string path);

    /// <summary>Puts text on the clipboard.</summary>
    void SetClipboard(string text);
    string GetClipboard();
}
