// Benchmarks of the platform and the game. Run all with `dotnet run -c Release --project bench`,
// or pick some with `-- --filter '*FrameLoop*'`.
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
