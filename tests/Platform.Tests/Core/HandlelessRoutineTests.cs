/*
 * Covers routines started with RunRoutine, which gives the caller no handle. A routine takes its
 * first step when it is started and one more in each frame, until its body ends or it is stopped
 * by name or with all others. The tests read the engine's RunningCount and the counters of
 * hand-written bodies to see that routines end, are disposed once per run and leave bookkeeping
 * that later starts reuse.
 */
using System.Collections;
using Platform.Scene;
using Platform.Timing;

namespace Platform.Tests.Core;

/// <summary>Routines started without a handle: stepped like the others, stopped by name or all at once, their bookkeeping reused.</summary>
public sealed class HandlelessRoutineTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly Host _host;

    public HandlelessRoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    public void Dispose() => _f.Dispose();

    public sealed class Host : Behaviour
    {
        public readonly List<string> Steps = new();

        public IEnumerator Ticks(string name, int count)
        {
            for (var i = 0; i < count; i++)
            {
                // The frame number shows when a step ran; the tests rely on the number of entries
                // and on the name and index in front.
                Steps.Add($"{name}{i}@{Engine!.Clock.FrameCount}");
                yield return null;
            }
        }
    }

    /// <summary>A routine body that can run again: a frame's wait, then done; disposed when its routine ends.</summary>
    private sealed class Reusable : IEnumerator, IDisposable
    {
        private int _step;

        public int Disposals { get; private set; }

        public object? Current => null;

        public Reusable Again()
        {
            _step = 0;
            return this;
        }

        /// <summary>
        /// The first call returns true and waits a frame, the second returns false and ends the
        /// routine; Again rewinds the same object, so a restart needs no new body.
        /// </summary>
        public bool MoveNext() => _step++ == 0;

        public void Reset() => _step = 0;

        public void Dispose() => Disposals++;
    }

    public enum Stop
    {
        ByName,
        All,
    }

    /// <summary>A routine body that waits a frame at a time for ever; disposed when its routine is stopped.</summary>
    private sealed class Forever : IEnumerator, IDisposable
    {
        public int Steps { get; private set; }

        public int Disposals { get; private set; }

        public object? Current => null;

        /// <summary>
        /// It never returns false, so a disposal can only come from stopping the routine.
        /// </summary>
        public bool MoveNext()
        {
            Steps++;
            return true;
        }

        public void Reset()
        {
        }

        public void Dispose() => Disposals++;
    }

    [Theory]
    [InlineData(Stop.ByName)]
    [InlineData(Stop.All)]
    public void A_handleless_routine_is_stopped_and_disposed_like_any_other_and_its_bookkeeping_serves_the_next(Stop how)
    {
        var forever = new Forever();
        _host.RunRoutine(forever);
        // A hundred ticks outlast the test's frames, so this routine ends by being stopped, not by
        // running out.
        _host.RunRoutine(_host.Ticks("t", 100));
        _f.Frames(2);
        Assert.Equal(2, _f.Engine.Routines.RunningCount);

        if (how == Stop.ByName)
        {
            // A hand-written body goes by the name of its class, an iterator by the name of its
            // method.
            _host.StopRoutine(nameof(Forever));
            _host.StopRoutine("Ticks");
        }
        else
        {
            _host.StopAllRoutines();
        }

        var steps = forever.Steps;
        _f.Frames(3);
        Assert.Equal(0, _f.Engine.Routines.RunningCount);
        Assert.Equal(1, forever.Disposals);
        Assert.Equal(steps, forever.Steps);
        // One step came at the start and one in each of the two frames; the three frames after the
        // stop added none.
        Assert.Equal(3, _host.Steps.Count);

        // The stopped routines' bookkeeping now runs new bodies, which step as before.
        _host.RunRoutine(_host.Ticks("u", 2));
        _f.Frames(2);
        // Three earlier entries plus u0 at the start and u1 in the first frame make five.
        Assert.Equal(5, _host.Steps.Count);
        Assert.StartsWith("u1@", _host.Steps[^1]);
    }

    [Fact]
    public void Steady_handleless_starts_reuse_their_bookkeeping_and_allocate_nothing()
    {
        var bodies = new[] { new Reusable(), new Reusable() };
        // These rounds let the bookkeeping and other first-time allocations happen before the
        // measuring begins.
        for (var i = 0; i < 4; i++)
        {
            _host.RunRoutine(bodies[0].Again());
            _host.RunRoutine(bodies[1].Again());
            _f.Frames(2);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            _host.RunRoutine(bodies[0].Again());
            _host.RunRoutine(bodies[1].Again());
            _f.Frames(2);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Four warm-up rounds and fifty measured ones each end the body once.
        Assert.Equal(54, bodies[0].Disposals);
        Assert.Equal(0, _f.Engine.Routines.RunningCount);
    }
}
