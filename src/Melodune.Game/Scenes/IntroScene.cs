using Melodune.Game.Play;
using Melodune.Game.UiKit;

namespace Melodune.Game.Scenes;

/// <summary>
/// The intro scene: the intro clip across the screen, a line of text under it, and the loading screen shown as
/// the clip ends. A hidden test body with <see cref="movement"/> stands on a floor out of sight.
/// </summary>
internal static class IntroScene
{
    public const string ClipPath = "Video/intro";
    public const string BottomLine = "Sing along: tap and hold the lyrics on the beat.";

    public static void Build()
    {
        var canvas = UIBuilder.Canvas("Canvas").transform;
        Ui.Box(canvas, "Backdrop", Palette.SkyBottom).Fill();
        var screen = Ui.Box(canvas, "Video", Color.white);
        screen.Fill();
        screen.preserveAspect = true;
        screen.raycastTarget = false;

        var controller = new GameObject("VideoController").AddComponent<VideoController>();
        var clip = Resources.Load<VideoClip>(ClipPath);
        if (clip is null) Debug.LogWarning("Intro clip not found: " + ClipPath);
        else
        {
            var player = screen.gameObject.AddComponent<VideoPlayer>();
            player.clip = clip;
            player.targetImage = screen;
            controller.VC = player;
        }

        var bottom = SplashScene.BottomText(canvas, BottomLine);
        bottom.SetActive(false);
        controller.bottomTxt = bottom;
        controller.loading = SplashScene.LoadingScreen(canvas);

        TestBody();
    }

    // Kept inactive: it shows the rigid body and the controller at work when a test turns it on.
    private static void TestBody()
    {
        var root = new GameObject("TestBody");
        root.SetActive(false);
        var floor = new GameObject("Floor", root.transform);
        floor.transform.localPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
        var body = new GameObject("Body", root.transform);
        body.transform.localPosition = new Vector3(0, 0.5f, 0);
        body.AddComponent<BoxCollider>();
        body.AddComponent<Rigidbody>();
        body.AddComponent<movement>();
    }
}
