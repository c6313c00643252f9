using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Runs the suites of every area: <c>dotnet run -c Release --project bench -- --filter '*Binding*'</c>.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
