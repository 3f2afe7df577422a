using System.Globalization;
using System.Numerics;

using Elemancer.Engine.Logging;

namespace Elemancer.Game.Util;

/// <summary>Number formatting, vector helpers, fuzzy text comparison and list shuffling.</summary>
public static class ExtensionMethods
{
    /// <summary>Suffixes of <see cref="ConvertFloat"/>: "", k, M, B, T, then aa..az and ba..bz.</summary>
    static readonly string[] Suffixes = BuildSuffixes();

    static string[] BuildSuffixes()
    {
        var list = new List<string> { "", "k", "M", "B", "T" };
        foreach (char first in "ab")
        {
            for (char second = 'a'; second <= 'z'; second++)
            {
                list.Add(string.Concat(first, second));
            }
        }

        return [.. list];
    }

    /// <summary>Maps <paramref name="value"/> from [from1, to1] onto [from2, to2], without clamping.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    /// <summary>
    /// Abbreviates a score: 899 stays "899", 1234 becomes "1.2k", 1000000 "1M". Each step divides by a
    /// thousand and drops (does not round) everything below the first decimal.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The score is not a finite number.</exception>
    public static string ConvertFloat(float score)
    {
        if (!float.IsFinite(score))
        {
            throw new ArgumentOutOfRangeException(nameof(score), score, "only finite numbers can be abbreviated");
        }

        int i = 0;
        while (i < Suffixes.Length - 1 && score >= 900f)
        {
            i++;
            score = MathF.Floor(score / 100f) / 10f;
        }

        string number = score != MathF.Floor(score)
            ? score.ToString("F1", CultureInfo.CurrentCulture)
            : score.ToString(CultureInfo.CurrentCulture);
        return number + Suffixes[i];
    }

    public static Vector3 SetX(this Vector3 v, float value) => v with { X = value };

    public static Vector3 SetY(this Vector3 v, float value) => v with { Y = value };

    public static Vector3 SetZ(this Vector3 v, float value) => v with { Z = value };

    /// <summary>Rounds each component to <paramref name="decimalPlaces"/> decimals, halves to the even neighbour.</summary>
    public static Vector3 Round(this Vector3 vector3, int decimalPlaces = 2)
    {
        float m = 1f;
        for (int i = 0; i < decimalPlaces; i++)
        {
            m *= 10f;
        }

        return new Vector3(MathF.Round(vector3.X * m) / m, MathF.Round(vector3.Y * m) / m, MathF.Round(vector3.Z * m) / m);
    }

    /// <summary>Lower-case text without "the", "-", "&amp;", quotes and spaces, for loose comparisons.</summary>
    public static string SetWordNormal(string text) =>
        text.ToLower(CultureInfo.CurrentCulture)
            .Replace("the", "", StringComparison.Ordinal)
            .Replace("-", "", StringComparison.Ordinal)
            .Replace("&", "", StringComparison.Ordinal)
            .Replace("\"", " ", StringComparison.Ordinal)
            .Replace(" ", "", StringComparison.Ordinal);

    /// <summary>
    /// Similarity of two texts in percent: 100 minus the edit distance as a share of the second text's
    /// length (after <see cref="SetWordNormal"/>); 0 when either is empty; negative for a much longer first text.
    /// The compared texts are written to <paramref name="log"/> as an error line when one is given.
    /// </summary>
    public static float PourcentageWordSame(string txt1, string txt2, Log? log = null)
    {
        txt1 = SetWordNormal(txt1);
        txt2 = SetWordNormal(txt2);
        log?.Error("text 1 : " + txt1 + " // text 2 : " + txt2);
        if (txt1.Length == 0 || txt2.Length == 0)
        {
            return 0f;
        }

        return 100 - (EditDistance(txt1, txt2) * 100 / txt2.Length);
    }

    /// <summary>
    /// How well <paramref name="txt2"/> matches the phrase <paramref name="wordToCut"/> or one of its words
    /// (split at spaces and commas): the first score reaching <paramref name="pourcentAccepted"/>, else the last one.
    /// </summary>
    public static float CheckWordPerWords(string txt2, string wordToCut, float pourcentAccepted, Log? log = null)
    {
        float s = PourcentageWordSame(txt2, wordToCut, log);
        log?.Error("Same : " + s.ToString(CultureInfo.InvariantCulture));
        if (s >= pourcentAccepted)
        {
            return s;
        }

        foreach (string part in wordToCut.Split([' ', ',']))
        {
            s = PourcentageWordSame(txt2, part, log);
            if (s >= pourcentAccepted)
            {
                return s;
            }
        }

        return s;
    }

    /// <summary>
    /// Shuffles <paramref name="list"/> in place with <paramref name="random"/>: pass the world's seeded source
    /// (<c>World.Random</c>) so that a run replays the same way.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list, Random random)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>Insertions, deletions and substitutions (each of cost 1) that turn <paramref name="a"/> into <paramref name="b"/>.</summary>
    static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int substitution = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(substitution, Math.Min(previous[j], current[j - 1]) + 1);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }
}
