/*
 * Registers a generator that turns a resource path into a clip if a description file for it exists
 * under the given root. The length is read at once, while rendering waits in a callback that the
 * clip holds. Both stages log a failure and give null instead of throwing the expected exceptions.
 */
using Melodune.Platform;
using Melodune.Synth;

namespace Melodune;

/// <summary>
/// Songs and sounds shipped as descriptions are rendered by our synthesizer into a WAV cache on first play;
/// their length is read from the description, so loading a clip costs nothing until it sounds.
/// </summary>
public static class SynthAudio
{
    public static void Register(Engine engine, string cacheDir)
    {
        var log = engine.Log;
        AtomicFile.RemoveLeftovers(cacheDir);
        engine.Resources.AddAudioGenerator((path, root) =>
        {
            // The song suffix is tried first, so a song wins over an effect of the same path. For
            // path "a/b" the file tried is root/a/b plus the suffix.
            foreach (var suffix in new[] { AudioCache.SongSuffix, AudioCache.EffectSuffix })
            {
                var description = Path.Combine(root, path + suffix);
                if (!File.Exists(description)) continue;
                double length;
                try { length = AudioCache.GetLengthSeconds(description); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException
                                              or InvalidDataException or ArgumentException or OverflowException or KeyNotFoundException
                                              or InvalidOperationException or NullReferenceException)
                {
                    log.Write(LogLevel.Error, $"Audio for '{path}' could not be read: {e.Message}");
                    // An unreadable song description ends the search here; the effect suffix is
                    // not tried after it.
                    return null;
                }
                // The callback captures this pass's description, so it renders the same file whose
                // length was read.
                return new AudioClip(Path.GetFileName(path), (float)length, () =>
                {
                    try { return AudioCache.GetOrRender(description, cacheDir); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidDataException)
                    {
                        log.Write(LogLevel.Error, $"Audio for '{path}' could not be rendered: {e.Message}");
                        return null;
                    }
                });
            }
            return null;
        });
    }
}
