namespace Melodune.Platform;

/// <summary>The engine's random generator; seeded by the host so a run can be replayed.</summary>
public static class GameRandom
{
    private static System.Random R => Engine.Current.Random;

    /// <summary>Uniform integer in [min, maxExclusive).</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : R.Next(min, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);

    public static float value => (float)R.NextDouble();
}
