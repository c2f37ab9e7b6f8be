// Benchmarks of the platform, the library and the game. `dotnet run -c Release --project bench` lists them and
// asks which to run; `-- --filter '*'` runs all of them, `-- --filter '*FrameLoop*'` those whose names match.
// The probes run instead when named first (`-- probes` lists them): `-- fuzz-scenes`, `-- soak`, `-- pointer-storm`, `-- startup`.
using Bench.Probes;
using BenchmarkDotNet.Running;

return args.Length > 0 && Probe.TryRun(args, Console.Out, out var code)
    ? code
    : RunBenchmarks(args);

static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return 0;
}
