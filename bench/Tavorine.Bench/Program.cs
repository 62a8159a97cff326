using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Tavorine.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
