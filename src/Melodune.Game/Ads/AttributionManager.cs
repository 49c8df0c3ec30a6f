/*
 * Keeps one attribution component alive across scenes and connects the recorder for it. Awake
 * settles which component holds the slot and copies the key, so it must run before Start or a
 * resume calls AttributionConnect.
 */
namespace Melodune.Game.Ads;

/// <summary>Opens an attribution session at start and whenever the app comes back from a pause.</summary>
public sealed class AttributionManager : Component
{
    public static AttributionManager? instance { get => RunState.Current.ads.attributionManager; set => RunState.Current.ads.attributionManager = value; }

    public string ios_Key = "";
    public string android_Key = "";
    public string sdkKey = "";

    protected override void Awake()
    {
        if (!IsAlive(instance))
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (instance != this) Destroy(gameObject);
        sdkKey = android_Key;
    }

    protected override void Start()
    {
        if (instance == this) AttributionConnect();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only the return from a pause connects, and only for the component that holds the slot.
        if (!paused && instance == this) AttributionConnect();
    }

    public void AttributionConnect()
    {
        var sdk = AttributionRecorder.GetInstance(sdkKey);
        sdk.SetAppStoreType(AppStoreType.GooglePlay);
        sdk.Connect();
    }
}
