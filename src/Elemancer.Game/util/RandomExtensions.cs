namespace Elemancer.Game.Util;

/// <summary>Random numbers as the game's pieces ask for them.</summary>
public static class RandomExtensions
{
    /// <summary>
    /// A number from <paramref name="min"/> up to <paramref name="max"/>: pass the world's seeded source
    /// (<c>World.Random</c>) so that a run replays the same way.
    /// </summary>
    public static float Range(this Random random, float min, float max) => min + ((max - min) * random.NextSingle());
}
