namespace Melodune.Game.Play;

/// <summary>The intro scene: plays the intro clip, then opens "Gameplay" behind a loading screen.</summary>
public sealed class VideoController : Component
{
    /// <summary>Declared for the scene's use; nothing sets or reads it.</summary>
    public static VideoController? instance
    {
        get => RunState.Current.instances.videoController;
        set => RunState.Current.instances.videoController = value;
    }

    public const float BottomTextDelay = 0.8f;

    public VideoPlayer? VC;
    public GameObject? loading;
    public GameObject? bottomTxt;

    protected override void Awake() => AppCulture.Apply();

    protected override void Start()
    {
        Application.targetFrameRate = 60;
        // Without a player the intro stays on screen: nothing else moves the app on.
        if (VC is null) return;
        VC.prepareCompleted += OnVideoPrepared;
        // A clip that cannot be read would hold the app on a blank intro for ever: go on as if it had ended.
        VC.errorReceived += (source, _) => CheckOver(source);
        VC.Prepare();
    }

    public void OnVideoPrepared(VideoPlayer source)
    {
        source.loopPointReached += CheckOver;
        Invoke(DisplayBottomText, BottomTextDelay);
        source.Play();
    }

    public void DisplayBottomText() => bottomTxt?.SetActive(true);

    public void CheckOver(VideoPlayer source)
    {
        loading?.SetActive(true);
        SceneManager.LoadScene(SceneNames.Gameplay);
    }
}
