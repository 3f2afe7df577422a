namespace Elemancer.Engine.Tests.Storage;

/// <summary>A clock that always reads <paramref name="now"/>, in UTC: names of damaged files set aside come out the same.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
}
