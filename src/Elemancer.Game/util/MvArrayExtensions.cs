using Elemancer.Engine.Scenes;

namespace Elemancer.Game.Util;

/// <summary>Shuffling and filtering of arrays.</summary>
public static class MvArrayExtensions
{
    /// <summary>Shuffles <paramref name="that"/> in place with <paramref name="random"/> (the world's seeded source) and returns it.</summary>
    public static T[] RandomSelf<T>(this T[] that, System.Random random)
    {
        that.Shuffle(random);
        return that;
    }

    /// <summary>A copy shuffled with <paramref name="random"/>; <paramref name="that"/> is left as it is.</summary>
    public static T[] Random<T>(this T[] that, System.Random random) => ((T[])that.Clone()).RandomSelf(random);

    /// <summary>A new array without the element at <paramref name="index"/>, in the same order.</summary>
    public static T[] RemoveAt<T>(this T[] that, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, that.Length);
        var result = new T[that.Length - 1];
        Array.Copy(that, 0, result, 0, index);
        Array.Copy(that, index + 1, result, index, that.Length - index - 1);
        return result;
    }

    /// <summary>A new array of the enabled behaviours only, in the same order.</summary>
    public static T[] RemoveDisable<T>(this T[] that) where T : Behaviour => Array.FindAll(that, b => b.Enabled);
}
