using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Keepfire.Bench -- --filter '*' --job short
BenchmarkSwitcher.FromAssembly(typeof(Keepfire.Bench.JsonBenchmarks).Assembly).Run(args);
