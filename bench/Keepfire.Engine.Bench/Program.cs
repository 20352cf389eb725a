using BenchmarkDotNet.Running;

namespace Keepfire.Engine.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Keepfire.Engine.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
