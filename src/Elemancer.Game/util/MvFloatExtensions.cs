namespace Elemancer.Game.Util;

public static class MvFloatExtensions
{
    /// <summary>Whole seconds as minutes and seconds, "mm:ss"; minutes grow past two digits (6000 gives "100:00").</summary>
    public static string ToStringTime(this float that)
    {
        int t = (int)that;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", t / 60, t % 60);
    }
}
