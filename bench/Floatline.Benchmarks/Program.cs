using BenchmarkDotNet.Running;

namespace Floatline.Benchmarks;

internal static class Program
{
    // dotnet run -c Release --project bench/Floatline.Benchmarks -- --filter '*'
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
