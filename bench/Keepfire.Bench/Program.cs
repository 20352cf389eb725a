using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Keepfire.Bench -- --filter '*' --job short
// --sizes prints the size of each document instead.
if (args.Length == 1 && args[0] == "--sizes")
{
    Console.WriteLine("Data " + Keepfire.Bench.Documents.BuiltData().Length + " B, FullData " + Keepfire.Bench.Documents.FullData().Length
        + " B, Save " + Keepfire.Bench.Documents.Save().Length + " B");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Keepfire.Bench.JsonBenchmarks).Assembly).Run(args);
