using BenchmarkDotNet.Running;

using Elemancer.Bench;

// Runs the benchmarks named on the command line, e.g. `dotnet run -c Release --project bench/Elemancer.Bench -- --filter *Frame*`.
BenchmarkSwitcher.FromAssembly(typeof(PhysicsStepBenchmarks).Assembly).Run(args);
