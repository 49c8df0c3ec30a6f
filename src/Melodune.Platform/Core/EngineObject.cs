namespace Melodune.Platform;

/// <summary>Base of everything that lives in a scene; carries the static object operations game code calls.</summary>
public abstract class EngineObject
{
    public abstract string name { get; set; }

    /// <summary>True once destroyed (immediately or at the end of the frame).</summary>
    public bool destroyed { get; internal set; }

    /// <summary>Waiting in the end-of-frame destroy list, so asking again does not search it.</summary>
    internal bool destroyQueued;

    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        Engine.Current.Destroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        Engine.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is not null) Engine.Current.Scenes.MarkPersistent(go.transform.root.gameObject);
    }

    public static T? FindObjectOfType<T>() where T : Component => Engine.Current.FindObjectOfType<T>();

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.destroyed;
}
