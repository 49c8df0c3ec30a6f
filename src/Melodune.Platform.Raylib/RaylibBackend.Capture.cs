namespace Melodune.Platform.Raylib;

public sealed unsafe partial class RaylibBackend
{
    private readonly List<Task> _writes = new();
    // The log belongs to the main thread: a worker's failures wait here for the next frame.
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _captureErrors = new();

    /// <summary>
    /// Reads the finished frame; the PNG is encoded and written by a worker, each file under its name only once
    /// complete, so the frame does not wait for the encoder. The pixels stay in the native image the worker
    /// frees: a managed copy of a whole screen is a large-object allocation that sets off a full collection
    /// inside the frame.
    /// </summary>
    private void WriteCaptures()
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        var paths = _captures.ToArray();
        _captures.Clear();
        _writes.RemoveAll(t => t.IsCompleted);
        _writes.Add(Task.Run(() =>
        {
            try
            {
                var rgba = new Span<byte>(img.Data, img.Width * img.Height * 4);
                for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
                var png = Png.Encode(img.Width, img.Height, rgba);
                foreach (var path in paths)
                {
                    try { AtomicFile.WriteAllBytes(path, png); }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                    {
                        _captureErrors.Enqueue($"Screen capture '{path}' could not be written: {ex.Message}");
                    }
                }
            }
            finally { RL.UnloadImage(img); }
        }));
    }

    private void ReportCaptureErrors()
    {
        while (_captureErrors.TryDequeue(out var message)) _engine?.Log.Write(LogLevel.Error, message);
    }

    // Captures asked for before the window closes are on disk before the game ends.
    private void FinishCaptures()
    {
        foreach (var t in _writes) t.GetAwaiter().GetResult();
        _writes.Clear();
        ReportCaptureErrors();
    }
}
