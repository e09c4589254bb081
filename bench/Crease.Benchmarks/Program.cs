using BenchmarkDotNet.Running;

namespace Crease.Benchmarks;

/// <summary>Runs the benchmarks picked on the command line (BenchmarkDotNet's own options).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
