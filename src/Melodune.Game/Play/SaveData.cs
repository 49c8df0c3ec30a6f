namespace Melodune.Game.Play;

/// <summary>Survives scene loads and holds the one in-memory player profile.</summary>
public sealed class SaveData : Component
{
    public static SaveData instance = null!;

    public CloudProfile cloudProfile = new();

    internal static void ResetClassWide() => instance = null!;

    protected override void Awake()
    {
        ClassWideState.Sync();
        if (IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
