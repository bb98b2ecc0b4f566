using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Runs the evaluator and simulation benchmarks; pass BenchmarkDotNet options such as --filter '*' or --job short.</summary>
public static class Program
{
    /// <summary>Hands the command line to BenchmarkDotNet's switcher.</summary>
    /// <param name="args">BenchmarkDotNet command-line options.</param>
    public static void Main(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, EvaluationsPerSecondConfig.Create());
    }
}
