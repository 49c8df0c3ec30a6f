using Melodune.Platform;

namespace Melodune.Demo;

/// <summary>
/// A small scene that shows the window backend at work until the game's own scenes take over: tiles with
/// lyric labels running in three lanes toward a glowing bar, a song, and a panel with a working button.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 4.2f, -4.5f);
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 28 * MathF.PI / 180);
        cam.AddComponent<Camera>().backgroundColor = new Color(0.06f, 0.05f, 0.14f);

        for (int lane = -1; lane <= 1; lane++)
        {
            var strip = new GameObject($"Lane {lane}");
            strip.transform.position = new Vector3(lane, -0.1f, 10);
            var box = strip.AddComponent<BoxRenderer>();
            box.size = new Vector3(0.94f, 0.05f, 28);
            box.material.color = lane == 0 ? new Color(0.16f, 0.14f, 0.3f) : new Color(0.12f, 0.11f, 0.24f);
        }

        var bar = new GameObject("Bar");
        bar.transform.position = new Vector3(0, 0.02f, 1.2f);
        var barBox = bar.AddComponent<BoxRenderer>();
        barBox.size = new Vector3(3.1f, 0.08f, 0.12f);
        barBox.unlit = true;
        barBox.material.color = new Color(0.5f, 0.9f, 1f);
        barBox.material.emission = new Color(0.3f, 0.5f, 0.6f);
        var glow = new GameObject("Bar Light", bar.transform);
        glow.transform.localPosition = new Vector3(0, 0.5f, 0);
        var light = glow.AddComponent<Light>();
        light.color = new Color(0.4f, 0.8f, 1f);
        light.intensity = 1.5f;
        light.range = 3.5f;
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.startColor = new Color(0.7f, 1f, 1f);

        var runner = new GameObject("Tiles").AddComponent<DemoTiles>();
        runner.sparks = sparks;
        runner.music = new GameObject("Music").AddComponent<AudioSource>();

        DemoPanel.Build();
    }
}
