/*
 * Static entry to the current engine's physics world; the trigger setting is stored there, so it
 * belongs to that engine.
 */
namespace Melodune.Platform;

public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.MaxValue) =>
        Engine.Current.Physics.Raycast(ray, out hit, maxDistance);

    public static bool queriesHitTriggers
    {
        get => Engine.Current.Physics.queriesHitTriggers;
        set => Engine.Current.Physics.queriesHitTriggers = value;
    }
}
