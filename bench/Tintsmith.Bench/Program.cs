/*
 * Dispatches on the first argument: two named modes run and return, defaulting to 9 and 7 when
 * args[1] is no integer; otherwise BenchmarkDotNet gets the arguments.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "--press-during-map-build")
{
    Tintsmith.Bench.PressDuringMapBuild.Run(args.Length > 1 && int.TryParse(args[1], out var n) ? n : 9, args.Contains("--verbose"));
    return;
}
if (args.Length > 0 && args[0] == "--open-model")
{
    Tintsmith.Bench.OpenModelTiming.Run(args.Length > 1 && int.TryParse(args[1], out var opens) ? opens : 7, args.Contains("--verbose"));
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
