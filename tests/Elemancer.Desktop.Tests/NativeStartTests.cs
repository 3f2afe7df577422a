using Elemancer.Desktop.Platform;

namespace Elemancer.Desktop.Tests;

/// <summary>
/// Native start-up steps that never end: the caller goes on without them, and what such a step makes when it ends
/// after all is undone. The steps here wait on events the test sets, never on the clock.
/// </summary>
public sealed class NativeStartTests
{
    // A bound that only a fault reaches.
    static readonly TimeSpan Hung = TimeSpan.FromSeconds(30);

    [Fact]
    public void AStepThatHasNotEndedIsGivenUpAndUndoneWhenItEndsLate()
    {
        using var release = new ManualResetEventSlim();
        using var undone = new ManualResetEventSlim();

        bool finished = NativeStart.Within(TimeSpan.Zero, () => release.Wait(), abandoned: undone.Set);

        Assert.False(finished);
        Assert.False(undone.IsSet);
        release.Set();
        Assert.True(undone.Wait(Hung));
    }

    [Fact]
    public void AStepThatEndsInTimeIsKeptAndItsFaultComesBack()
    {
        int undone = 0;

        Assert.True(NativeStart.Within(Hung, () => { }, abandoned: () => undone++));
        var e = Assert.Throws<IOException>(() => NativeStart.Within(Hung, () => throw new IOException("no device"), abandoned: () => undone++));

        Assert.Equal("no device", e.Message);
        Assert.Equal(0, undone);
    }

    [Fact]
    public void AWatchedStepThatHasNotEndedIsReportedFromAnotherThread()
    {
        using var reported = new ManualResetEventSlim();
        int thread = 0;

        using (NativeStart.Watch(TimeSpan.Zero, () => { thread = Environment.CurrentManagedThreadId; reported.Set(); }))
        {
            Assert.True(reported.Wait(Hung));
        }

        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void AWatchedStepThatEndsInTimeIsNeverReported()
    {
        bool reported = false;

        using (NativeStart.Watch(Hung, () => reported = true))
        {
        }

        Assert.False(reported);
    }
}
