using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

using Elemancer.Bench;

// Runs the benchmarks named on the command line, e.g. `dotnet run -c Release --project bench/Elemancer.Bench -- --filter *Frame*`;
// `bare-window` instead opens a bare window, shows one frame and prints when it was shown (bench/frame.sh sets the game's start against it).
if (args is ["bare-window"])
{
    BareWindow.Run();
    return;
}

RunBenchmarks(args);

// Apart, so that a bare window's start does not load the benchmark library.
[MethodImpl(MethodImplOptions.NoInlining)]
static void RunBenchmarks(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(PhysicsStepBenchmarks).Assembly).Run(args);
