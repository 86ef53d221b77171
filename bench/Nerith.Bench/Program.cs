using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. `dotnet run -c Release --project bench/Nerith.Bench -- --filter '*Loop*'`.
BenchmarkSwitcher.FromAssembly(typeof(Nerith.Bench.LoopBenchmarks).Assembly).Run(args);
