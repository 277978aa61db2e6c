using BenchmarkDotNet.Running;

namespace Quillet.Benchmarks;

/// <summary>Runs the benchmarks chosen on the command line, e.g. <c>--filter '*EngineFrame*'</c>.</summary>
public static class BenchProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
