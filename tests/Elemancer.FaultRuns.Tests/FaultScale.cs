namespace Elemancer.FaultRuns.Tests;

/// <summary>
/// How big the fault runs are. By default they are the short forms every test run and CI make; with the environment
/// variable ELEMANCER_FAULT_RUNS=full they are the long ones (200 levels of soak, 50 kills, 1,000 content mutations,
/// thirty minutes of input storm).
/// </summary>
internal static class FaultScale
{
    public static bool Full => Environment.GetEnvironmentVariable("ELEMANCER_FAULT_RUNS") == "full";

    public static int Pick(int quick, int full) => Full ? full : quick;
}
