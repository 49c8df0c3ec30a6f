/*
 * Keeps a list of moving tiles and a countdown to the next one. Start loads and loops a song if
 * one is found, then fills the lanes; from then on Update spawns a tile each beat, moves all of
 * them toward the bar and removes those that reach it. Spawn adds every tile to the list, which is
 * what Update walks.
 */
using Melodune.Platform;

namespace Melodune.Demo;

/// <summary>Sends a lyric tile down a random lane every beat and bursts the bar's particles as it crosses.</summary>
public sealed class DemoTiles : Component
{
    private static readonly string[] Words =
    {
        "Sand", "and", "silver", "under", "a\nlow", "moon", "we", "run", "where", "the", "dunes", "sing", "♫",
        "Ça", "brûle", "ñandú", "łódź", "the\nnight", "is", "ours",
    };
    /// <summary>
    /// Indexed by the lane number, so it needs one colour for each lane Spawn can draw.
    /// </summary>
    private static readonly Color[] LaneColors = { new(1f, 0.45f, 0.55f), new(1f, 0.8f, 0.35f), new(0.45f, 0.85f, 1f) };
    private const float Speed = 6f;
    private const float Beat = 0.5f;

    private readonly List<Transform> _tiles = new();
    /// <summary>
    /// Seconds to the next tile; it starts at 0, so the first Update spawns one.
    /// </summary>
    private float _next;
    private int _word;

    public ParticleSystem? sparks { get; set; }
    public AudioSource? music { get; set; }

    protected override void Start()
    {
        // The first song of the catalogue, rendered by the synthesizer in the background on first play.
        var songs = Engine.Current.Resources.FullPath("Songs");
        if (music is not null && songs is not null && Directory.Exists(songs))
        {
            // Directory.GetFiles promises no order; the ordinal sort makes the choice the same
            // everywhere.
            var first = Directory.GetFiles(songs, "*.song.json").Order(StringComparer.Ordinal).FirstOrDefault();
            if (first is not null)
            {
                // Cuts the double extension: "dune.song.json" loads "Songs/dune".
                music.clip = Resources.Load<AudioClip>("Songs/" + Path.GetFileName(first)[..^".song.json".Length]);
                music.loop = true;
                music.Play();
            }
        }
        // Steps of 6 * 0.5 * 1.5 = 4.5 put five tiles at 4, 8.5, 13, 17.5 and 22, so the lanes do
        // not start empty.
        for (float z = 4; z < 24; z += Speed * Beat * 1.5f) Spawn(z);
    }

    protected override void Update()
    {
        _next -= Time.deltaTime;
        if (_next <= 0)
        {
            // Adding keeps the overshoot: -0.01 becomes 0.49, so late frames do not make the beat
            // drift.
            _next += Beat;
            // From 26 a tile runs 24.8 units to the bar, about 4.1 seconds at this speed.
            Spawn(26);
        }
        // Runs backwards so that RemoveAt does not shift tiles still to be visited.
        for (int i = _tiles.Count - 1; i >= 0; i--)
        {
            var t = _tiles[i];
            t.position += new Vector3(0, 0, -Speed * Time.deltaTime);
            // 1.2 is the bar's z in DemoScene; the two must change together.
            if (t.position.Z > 1.2f) continue;
            if (sparks is not null) { sparks.transform.position = new Vector3(t.position.X, 0.2f, 1.2f); sparks.Play(); }
            Destroy(t.gameObject);
            // Dropped from the list along with its object, so the next frame does not move a
            // destroyed tile.
            _tiles.RemoveAt(i);
        }
    }

    private void Spawn(float z)
    {
        int lane = GameRandom.Range(0, 3);
        var tile = new GameObject("Tile");
        // Lanes 0, 1 and 2 become x -1, 0 and 1, the centres of DemoScene's strips.
        tile.transform.position = new Vector3(lane - 1, 0.1f, z);
        var box = tile.AddComponent<BoxRenderer>();
        box.size = new Vector3(0.86f, 0.2f, 1.3f);
        box.material.color = LaneColors[lane];
        box.material.emission = LaneColors[lane].WithAlpha(0.15f);
        var label = new GameObject("Label", tile.transform);
        label.transform.localPosition = new Vector3(0, 0.11f, 0);
        var text = label.AddComponent<Text>();
        text.text = Words[_word++ % Words.Length];
        text.fontSize = 34;
        text.color = new Color(0.1f, 0.05f, 0.2f);
        _tiles.Add(tile.transform);
    }
}
