using System.Globalization;

namespace Melodune.SyncMeter;

/// <summary>The game's per-frame log: when each frame was shown and where the song was on the engine clock.</summary>
public sealed record FrameLog(string? file, double[] shown, double[] position, float[] pitch, int[] seeks)
{
    /// <summary>Reads the frames of the clip that played longest (the song), with its audio file.</summary>
    public static FrameLog Read(string path)
    {
        var lines = File.ReadAllLines(path);
        double frequency = double.Parse(lines[0].Split(' ')[1], CultureInfo.InvariantCulture);
        var groups = new List<(string? file, List<string[]> frames)>();
        foreach (var line in lines.Skip(1))
        {
            var p = line.Split(' ', 2);
            if (p[0] == "clip") groups.Add((null, new()));
            else if (p[0] == "file" && groups.Count > 0) groups[^1] = (p[1], groups[^1].frames);
            else if (p[0] == "f" && groups.Count > 0) groups[^1].frames.Add(line.Split(' '));
        }
        var best = groups.Where(g => g.file is not null).MaxBy(g => g.frames.Count);
        if (best.frames is null) return new FrameLog(null, [], [], [], []);
        var f = best.frames;
        return new FrameLog(best.file,
            f.Select(x => long.Parse(x[1], CultureInfo.InvariantCulture) / frequency).ToArray(),
            f.Select(x => double.Parse(x[2], CultureInfo.InvariantCulture)).ToArray(),
            f.Select(x => float.Parse(x[3], CultureInfo.InvariantCulture)).ToArray(),
            f.Select(x => int.Parse(x[4], CultureInfo.InvariantCulture)).ToArray());
    }

    /// <summary>
    /// Song position shown at clock reading <paramref name="t"/>. The screen holds each frame for a frame's time
    /// and frames reach it a few ms early or late; a straight line through the frames of the half second around
    /// <paramref name="t"/> gives the position the field stands for at that moment.
    /// </summary>
    public double ShownAt(double t)
    {
        const double around = 0.5;
        int a = Array.BinarySearch(shown, t - around);
        if (a < 0) a = ~a;
        double n = 0, sx = 0, sy = 0, sxx = 0, sxy = 0;
        for (int i = a; i < shown.Length && shown[i] <= t + around; i++)
        {
            double x = shown[i] - t, y = position[i];
            n++; sx += x; sy += y; sxx += x * x; sxy += x * y;
        }
        if (n < 3) return double.NaN;
        double slope = (n * sxy - sx * sy) / (n * sxx - sx * sx);
        return (sy - slope * sx) / n;
    }

    /// <summary>True when between the two readings the song ran at normal speed without a jump.</summary>
    public bool Steady(double from, double to)
    {
        int a = Array.BinarySearch(shown, from);
        if (a < 0) a = Math.Max(0, ~a - 1);
        for (int i = a + 1; i < shown.Length && shown[i - 1] <= to; i++)
        {
            if (pitch[i] != 1 || pitch[i - 1] != 1) return false;
            double dt = shown[i] - shown[i - 1], dp = position[i] - position[i - 1];
            if (Math.Abs(dp - dt) > 0.05) return false;
        }
        return true;
    }
}
