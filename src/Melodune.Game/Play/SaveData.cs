/*
 * Lets the first component to awake claim the slot in the current RunState; a later one destroys
 * its own game object while that holder lives.
 */
using Melodune.Game.Models;

namespace Melodune.Game.Play;

/// <summary>Survives scene loads and holds the one in-memory player profile.</summary>
public sealed class SaveData : Component
{
    public static SaveData instance { get => RunState.Current.instances.saveData!; set => RunState.Current.instances.saveData = value; }

    public CloudProfile cloudProfile = new();


    protected override void Awake()
    {
        // A registered instance that is no longer alive does not block a newcomer.
        if (IsAlive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }
}
