namespace Melodune.Game.Models;

/// <summary>The three tile layouts a song can be played with.</summary>
public enum FieldLayout { Rockstar, Merged, Legend }

/// <summary>What a tile asks of the player: a tap in order, a hold in order, or a bonus tap in any order.</summary>
public enum TileKind { Lyric, Long, Bonus }

/// <summary>One tile of a laid-out field: when it meets the bar (seconds of song time), its lane, its kind, how long it is held.</summary>
public readonly record struct FieldTile(float time, int lane, TileKind kind, float hold);

/// <summary>
/// The field a layout lays out for a song, as data: the rows the play field's layouts write (which lines get a row,
/// merged or long, and where the bonus tiles fill the gaps), without the scene. The lanes and the bonus places
/// the layouts draw at random are drawn here from a seed of the track, so a song's field, and what is computed
/// from it, is the same at every start. The start tile is no part of it.
/// </summary>
public static class FieldPlan
{
    private const float DepthPerSecond = 3f;
    private const float MaxSongSeconds = 3600;
    private const float FillPastSongEnd = 5;
    private const double TripleGap = 0.15, PairGap = 0.3;

    public static IReadOnlyList<FieldTile> Lay(ChartRecord song, FieldLayout layout) => new Planner(song, Seed(song.track)).Lay(layout);

    /// <summary>The layout a Rockstar run of the song is played with.</summary>
    public static FieldLayout RockstarLayoutOf(ChartRecord song) => song.combine ? FieldLayout.Merged : FieldLayout.Rockstar;

    // A stable hash of the track id (string hashes change between processes).
    private static int Seed(string track)
    {
        uint h = 2166136261;
        foreach (char c in track) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }

    private sealed class Planner(ChartRecord song, int seed)
    {
        private readonly Random _random = new(seed);
        private readonly List<FieldTile> _tiles = new();
        private IReadOnlyList<LyricLine> Lines => song.lyrics;
        private int _lastLane;

        public IReadOnlyList<FieldTile> Lay(FieldLayout layout)
        {
            switch (layout)
            {
                case FieldLayout.Rockstar: Rockstar(song.introLength ?? 0); break;
                case FieldLayout.Legend: Legend(); break;
                default: Merged(); break;
            }
            // Rows past the run's end never reach the bar: a Rockstar run ends with its part, a Legend run with the song.
            float end = (layout == FieldLayout.Legend ? song.songDurationms : song.introLength) is > 0 and var ms ? ms / 1000f : float.MaxValue;
            _tiles.RemoveAll(t => t.time > end);
            _tiles.Sort((a, b) => a.time.CompareTo(b.time));
            return _tiles;
        }

        private void Rockstar(int introLength)
        {
            int rowCutOff = introLength / 1000;
            float bonusCutOff = introLength / 1000f;
            for (int i = 0; i < Lines.Count - 1; i++)
            {
                float t = Lines[i].start;
                if (t > rowCutOff) return;
                float tileDist = DepthPerSecond * (Lines[i + 1].start - t);
                Row(i, t, OtherLane());
                if (tileDist > 2) RockstarFill(t, tileDist, i == 0 ? 0 : t > 60 ? 1f : t > 30 ? 0.7f : t > 10 ? 0.4f : 0f, bonusCutOff);
            }
        }

        private void Legend()
        {
            for (int i = 0; i < Lines.Count - 1; i++)
            {
                float t = Lines[i].start;
                float tileDist = DepthPerSecond * (Lines[i + 1].start - t);
                Row(i, t, OtherLane());
                if (tileDist > 2) LegendFill(t, tileDist);
            }
        }

        private void Merged()
        {
            int margin = 1, i = 0;
            while (i < Lines.Count - margin)
            {
                float t = Lines[i].start, n = Lines[i + 1].start;
                float dist = n - t;
                if (dist < TripleGap && i + 2 < Lines.Count)
                {
                    _tiles.Add(new FieldTile(n, _random.Next(0, 3), TileKind.Lyric, 0));
                    i += 3;
                    margin = 3;
                    continue;
                }
                _tiles.Add(new FieldTile(t, _random.Next(0, 3), TileKind.Lyric, 0));
                if (dist < PairGap)
                {
                    i += 2;
                    margin = Math.Max(margin, 2);
                    continue;
                }
                if (DepthPerSecond * dist > 2) LegendFill(t, DepthPerSecond * dist);
                i++;
            }
        }

        private void Row(int i, float t, int lane)
        {
            float length = Lines[i].end is { } e ? e - t : 0;
            bool isLong = length >= 1;
            _tiles.Add(new FieldTile(t, lane, isLong ? TileKind.Long : TileKind.Lyric, isLong ? length : 0));
        }

        private void RockstarFill(float t, float tileDist, float fraction, float bonusCutOff)
        {
            int g = (int)tileDist;
            foreach (int k in Offsets(t, 1, g - 1, (int)MathF.Ceiling(fraction * g)))
            {
                if (t + (k + 1) / 3f > bonusCutOff) return;
                Bonus(t, k);
            }
        }

        private void LegendFill(float t, float tileDist)
        {
            int count = (int)tileDist;
            foreach (int k in Offsets(t, 1, count - 2, count)) Bonus(t, k);
        }

        private void Bonus(float t, int k) => _tiles.Add(new FieldTile((DepthPerSecond * t + k + 1) / DepthPerSecond, OtherLane(), TileKind.Bonus, 0));

        private float FillEnd => song.songDurationms is > 0 and var ms ? Math.Min(ms / 1000f + FillPastSongEnd, MaxSongSeconds) : MaxSongSeconds;

        private List<int> Offsets(float t, int from, int to, int take)
        {
            double lastInSong = Math.Floor(DepthPerSecond * (double)FillEnd - DepthPerSecond * (double)t - 1 + 1e-3);
            if (lastInSong < to) to = (int)Math.Max(lastInSong, from - 1);
            var offsets = new List<int>();
            for (int k = from; k <= to; k++) offsets.Add(k);
            for (int p = 0; p < offsets.Count; p++)
            {
                int q = _random.Next(p, offsets.Count);
                (offsets[p], offsets[q]) = (offsets[q], offsets[p]);
            }
            if (take < offsets.Count) offsets.RemoveRange(Math.Max(0, take), offsets.Count - Math.Max(0, take));
            return offsets;
        }

        private int OtherLane()
        {
            int lane;
            do lane = _random.Next(0, 3);
            while (lane == _lastLane);
            return _lastLane = lane;
        }
    }
}
