// Benchmarks of the platform, the library and the game. `dotnet run -c Release --project bench` lists them and
// asks which to run; `-- --filter '*'` runs all of them, `-- --filter '*FrameLoop*'` those whose names match.
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
