using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Tavorine.Bench -- --filter '*'
if (args.Length > 0 && args[0] == "probe-load")
    Tavorine.Bench.LoadProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 128, args.Length > 2 ? int.Parse(args[2]) : 4);
else if (args.Length > 0 && args[0] == "probe-game")
    Tavorine.Bench.LoadProbe.RunGame(args.Length > 1 ? int.Parse(args[1]) : 128, args.Length > 2 ? int.Parse(args[2]) : 4);
else if (args.Length > 0 && args[0] == "probe-decision")
    Tavorine.Bench.DecisionRatioProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 400);
else if (args.Length > 0 && args[0] == "probe-scale")
    Tavorine.Bench.ScaleProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 200);
else if (args.Length > 0 && args[0] == "probe-alloc")
    Tavorine.Bench.AllocProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 2000);
else
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
