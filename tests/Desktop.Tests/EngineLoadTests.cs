using System.Runtime.CompilerServices;
using Platform;
using Platform.Desktop;
using Platform.Diagnostics;
using Platform.Storage;

namespace Desktop.Tests;

/// <summary>
/// The engine built on a thread of its own while the window opens: the waiting thread gets that engine as its
/// own, or exactly what the build threw, and the build has as much stack as the main thread it stands in for.
/// </summary>
public sealed class EngineLoadTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-load-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_engine_is_built_on_another_thread_and_becomes_the_waiting_threads_own()
    {
        var builtOn = -1;
        var load = EngineLoad.Start(() =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            return NewEngine();
        });

        var engine = load.Wait();

        Assert.NotEqual(Environment.CurrentManagedThreadId, builtOn);
        Assert.Same(engine, Engine.CurrentOrNull);
        Assert.Same(engine.Logger, Log.Current);
        Assert.Same(engine, load.Wait());
    }

    [Fact]
    public void What_the_build_throws_comes_out_of_every_wait_unchanged()
    {
        var thrown = new InvalidDataException("scenes/game.json: $.objects[0]: unknown key 'postion'");
        var load = EngineLoad.Start(() => ThrowFromTheBuild(thrown));

        var first = Assert.Throws<InvalidDataException>(() => load.Wait());
        var second = Assert.Throws<InvalidDataException>(() => load.Wait());

        Assert.Same(thrown, first);
        Assert.Same(thrown, second);
        Assert.Equal("scenes/game.json: $.objects[0]: unknown key 'postion'", first.Message);

        // The trace still starts where the build threw, as it would have on the waiting thread.
        Assert.Contains(nameof(ThrowFromTheBuild), first.StackTrace, StringComparison.Ordinal);
    }

    [Fact]
    public void The_build_has_the_stack_of_a_main_thread()
    {
        // The scene loader refuses files that nest deeper than the stack it has left. A new thread's stack is
        // the system's default, which is smaller than the main thread's on some (macOS gives 512 KiB), so a file
        // that loads on the main thread could be refused on the build's.
        var load = EngineLoad.Start(() =>
        {
            var usable = UsableStack(0);
            Assert.True(usable >= 7 * 1024 * 1024, $"The build's thread has {usable / 1024} KiB of stack to use.");
            return NewEngine();
        });

        load.Wait();
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    private Engine NewEngine() => new(new EngineOptions { Files = new AppFiles(_folder), Logger = new Logger() });

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Engine ThrowFromTheBuild(Exception ex) => throw ex;

    // Takes the stack in 64 KiB steps for as long as the runtime says enough is left; returns how much it took.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static unsafe long UsableStack(long taken)
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            return taken;
        }

        const int Step = 64 * 1024;
        var block = stackalloc byte[Step];
        block[0] = 1;
        return UsableStack(taken + Step) + block[0] - 1;
    }
}
