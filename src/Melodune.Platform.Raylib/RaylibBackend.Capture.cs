namespace Melodune.Platform.Raylib;

public sealed unsafe partial class RaylibBackend
{
    /// <summary>Reads the finished frame and writes each requested PNG under its name only once complete.</summary>
    private void WriteCaptures()
    {
        Rlgl.DrawRenderBatchActive();
        var img = RL.LoadImageFromScreen();
        try
        {
            int w = img.Width, h = img.Height;
            var rgba = new ReadOnlySpan<byte>(img.Data, w * h * 4).ToArray();
            for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            var png = Png.Encode(w, h, rgba);
            foreach (var path in _captures)
            {
                try { AtomicFile.WriteAllBytes(path, png); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    _engine?.Log.Write(LogLevel.Error, $"Screen capture '{path}' could not be written: {ex.Message}");
                }
            }
        }
        finally
        {
            RL.UnloadImage(img);
            _captures.Clear();
        }
    }
}
