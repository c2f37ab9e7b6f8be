/*
 * Picks one probe by the first command-line word, reads its optional arguments, runs it and turns
 * its outcome into an exit code. Arguments are positional, so TryCount and TryNumber take an index
 * and a fallback, and hand the fallback back when the command line is too short to reach that
 * index. When an argument is refused they print the reason and the usage text themselves, so a
 * case only has to return. The probes do their work in classes of their own, such as PointerStorm
 * or JointSwing; here their reports are printed and judged.
 */
using System.Globalization;

namespace Bench.Probes;

/// <summary>The probes that run from the benchmark program's command line: long runs of hostile input that tests keep short.</summary>
public static class Probe
{
    /// <summary>
    /// The defaults and limits here are typed by hand, so a changed fallback in TryRun has to be
    /// repeated here. That goes for joint-swing too, whose fallbacks are constants of the physics
    /// engine and whose 1.5 cm is JointSwing.Bar (0.015 units).
    /// </summary>
    public const string Usage = """
        Probes:
          fuzz-scenes [mutants=24000] [seed=1]   loads mutated data files; exit 0 when every refusal was a placed SceneDataException
          soak [levels=1000]                      the bot plays levels in a row; prints errors and memory; exit 0 with no error
          pointer-storm [events=10000] [seed=1]   random and odd pointer events, then the bot ends each level; exit 0 with no error and no stuck level
          startup [starts=10] [folder]            starts a published build (default: release/<this runtime>) for one frame in the current
                                                  display, as often again with a screenshot; prints the median and spread of
                                                  the time to the first frame shown; exit 0 when every start reported
          step-cost [level=6] [repeats=5] [compare-joints|timeline]  the bot wins a level; its frame time split into the stages of the physics step
                                           (compare-joints: every other play with Jitter's three constraints a joint, both timed;
                                           timeline: also per half second of the play, with the awake bodies)
          chain-rest [level=all] [seconds=10]     the bot wins each level, then the chain is left alone; a summary line per level at
                                                  the end; exit 0 when every body sleeps at the end
          ride-chain [figures=5] [grip=0.33] [seconds=20]
                                                  the game's figures hung in a chain in code, each held by a hand gripping the left
                                                  forearm of the one above, all starting still; each figure's energy every second
          joint-swing [substeps=6] [iterations=2] [relaxation=1] [socket-bias=0.2] [limit-bias=0.2]
                                                  the joint test's ragdoll swung by its hand on the test's path and 30 others
                                                  like it; the widest joint gaps; exit 0 when the test's swing keeps its joints
                                                  within 1.5 cm
          pair-census [level=6]                   the bot wins a level; the broad phase's pairs per step sorted by kind, with their contacts
          draw-frames [ragdolls=100] [frames=200] [plain] [shot=PATH] [window-msaa]
                                                  the drawing benchmark's frames in a window (run it in a virtual display), each
                                                  waited for; prints their median and mean time (with the plain loop's too); can
                                                  save the renderer's first frame as a PNG; multisampled off the screen as the
                                                  game's window is, or with window-msaa by the window itself as before
        """;

    /// <summary>Runs the probe that <paramref name="args"/> names; false when they name none.</summary>
    public static bool TryRun(string[] args, TextWriter output, out int code)
    {
        // Set first so that every early return below reports 2: the probe was recognised but could
        // not start. A probe that ran overwrites it with 0 or 1. The switch reads args[0]
        // directly, so the caller must pass at least one argument.
        code = 2;
        switch (args[0])
        {
            case "fuzz-scenes":
                {
                    // The || stops at the first refusal, so one bad argument prints one message
                    // and the usage text once. The seed goes through TryCount as well, so it must
                    // be 1 or more.
                    if (!TryCount(args, 1, 24000, output, out var mutants) || !TryCount(args, 2, 1, output, out var seed))
                    {
                        return true;
                    }

                    var report = SceneFuzz.Run(mutants, seed, done => output.WriteLine($"{done} mutants tried"));
                    output.WriteLine(report);
                    code = report.Clean ? 0 : 1;
                    return true;
                }

            case "soak":
                {
                    if (!TryCount(args, 1, 1000, output, out var levels))
                    {
                        return true;
                    }

                    var report = BotSoak.Run(levels, progress: output.WriteLine);
                    output.WriteLine(report);
                    // The level count is checked as well as the errors, so a soak that ended early
                    // without logging an error still exits with 1.
                    code = report.Errors == 0 && report.Levels == levels ? 0 : 1;
                    return true;
                }

            case "pointer-storm":
                {
                    if (!TryCount(args, 1, 10000, output, out var events) || !TryCount(args, 2, 1, output, out var seed))
                    {
                        return true;
                    }

                    var report = PointerStorm.Run(events, seed, progress: output.WriteLine);
                    output.WriteLine(report);
                    // Clean looks at stuck levels, logged errors and stray exceptions; warnings
                    // are printed but do not fail the run. With 500 events a level, the default
                    // 10000 events span 20 levels.
                    code = report.Clean ? 0 : 1;
                    return true;
                }

            case "startup":
                {
                    if (!TryCount(args, 1, 10, output, out var starts))
                    {
                        return true;
                    }

                    // A folder named on the command line is used as given; the search runs only
                    // without one. Finding no build leaves the code at 2, which keeps it apart
                    // from the 1 of a start that failed.
                    var release = args.Length > 2 ? args[2] : StartupProbe.FindRelease();
                    if (release is null)
                    {
                        output.WriteLine($"No published build found: make one with `dotnet publish game -c Release -r {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier} -o release/{System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}`, or name its folder.");
                        return true;
                    }

                    var report = StartupProbe.Run(release, starts, output.WriteLine);
                    output.WriteLine(report);
                    code = report.Failures.Count == 0 ? 0 : 1;
                    return true;
                }

            case "chain-rest":
                {
                    // The level may be left out or be the word "all", which TryCount would refuse
                    // as no number; the check on this flag below keeps it from being parsed. To
                    // set the seconds for all levels, write "chain-rest all 20".
                    var all = args.Length <= 1 || args[1] == "all";
                    var first = 1;
                    if (!all && !TryCount(args, 1, 1, output, out first))
                    {
                        return true;
                    }

                    if (!TryCount(args, 2, 10, output, out var seconds))
                    {
                        return true;
                    }

                    // For a single level, first and last are equal and the loop runs once. For
                    // all, it runs each number from 1 to the highest that Levels() gives.
                    var last = all ? Bench.Game.PlayBenchmark.Levels().Max() : first;
                    var asleep = true;
                    var summaries = new System.Text.StringBuilder();
                    for (var level = first; level <= last; level++)
                    {
                        var report = ChainRest.Run(level, seconds);
                        output.WriteLine(report);
                        summaries.AppendLine(report.Summary);
                        // A level the bot did not win fails the run even if its bodies sleep, and
                        // one failed level is enough to make the exit code 1.
                        asleep &= report.Won && report.AwakeAtEnd == 0;
                    }

                    // Held back until now so that the one-line results stand together below the
                    // long reports.
                    output.Write(summaries);

                    code = asleep ? 0 : 1;
                    return true;
                }

            case "ride-chain":
                {
                    // Seconds is the third argument, so setting it means giving the grip too, as
                    // in "ride-chain 5 0.33 20".
                    if (!TryCount(args, 1, 5, output, out var figures) || !TryCount(args, 3, 20, output, out var seconds))
                    {
                        return true;
                    }

                    var grip = args.Length > 2 ? float.Parse(args[2], CultureInfo.InvariantCulture) : 0.33f;
                    output.WriteLine(RideChain.Run(figures, grip, seconds));
                    // There is no pass mark here: the figures are for reading, so a finished run
                    // exits with 0.
                    code = 0;
                    return true;
                }

            case "step-cost":
                {
                    if (!TryCount(args, 1, 6, output, out var level) || !TryCount(args, 2, 5, output, out var repeats))
                    {
                        return true;
                    }

                    var mode = args.Length > 3 ? args[3] : "";
                    // The match is exact and case-sensitive. A mistyped mode is refused before the
                    // bot plays, rather than timed as a plain run.
                    if (mode is not ("" or "compare-joints" or "timeline"))
                    {
                        output.WriteLine($"step-cost: unknown option '{mode}' (compare-joints or timeline)");
                        return true;
                    }

                    output.WriteLine(StepCost.Run(level, repeats, compareJoints: mode == "compare-joints", timeline: mode == "timeline"));
                    code = 0;
                    return true;
                }

            case "pair-census":
                {
                    if (!TryCount(args, 1, 6, output, out var level))
                    {
                        return true;
                    }

                    output.WriteLine(PairCensus.Run(level));
                    code = 0;
                    return true;
                }

            case "draw-frames":
                {
                    // Both counts are read by position, so the word options have to follow them:
                    // "draw-frames plain" is refused because "plain" stands where the number of
                    // ragdolls belongs.
                    if (!TryCount(args, 1, 100, output, out var ragdolls) || !TryCount(args, 2, 200, output, out var frames))
                    {
                        return true;
                    }

                    // Cuts off the five characters of "shot=", so "shot=a.png" gives "a.png".
                    // Without the option the result is null and no picture is saved.
                    var shot = Array.Find(args, static a => a.StartsWith("shot=", StringComparison.Ordinal))?[5..];
                    // IndexOf gives -1 for a missing word, and index 0 is the probe's own name, so
                    // only a position above 0 means the option was given.
                    output.WriteLine(DrawFrames.Run(ragdolls, frames, withPlain: Array.IndexOf(args, "plain") > 0, shot, windowMultisample: Array.IndexOf(args, "window-msaa") > 0));
                    code = 0;
                    return true;
                }

            case "joint-swing":
                {
                    // Relaxation goes through TryNumber because zero is allowed there, while
                    // TryCount insists on at least 1 for substeps and iterations. It comes back as
                    // a float holding a whole number, hence the cast below.
                    if (!TryCount(args, 1, Platform.Physics.PhysicsWorld.DefaultSubstepCount, output, out var substeps)
                        || !TryCount(args, 2, Platform.Physics.PhysicsWorld.DefaultSolverIterations, output, out var iterations)
                        || !TryNumber(args, 3, Platform.Physics.PhysicsWorld.DefaultRelaxationIterations, output, out var relaxation, whole: true)
                        || !TryNumber(args, 4, Jitter2.Dynamics.Constraints.Constraint.DefaultLinearBias, output, out var socketBias)
                        || !TryNumber(args, 5, Jitter2.Dynamics.Constraints.Constraint.DefaultAngularBias, output, out var limitBias))
                    {
                        return true;
                    }

                    var report = JointSwing.Run(new JointSwing.Settings(substeps, iterations, (int)relaxation, socketBias, limitBias));
                    output.WriteLine(report);
                    // Only the test's own swing decides; the other 30 are printed for their
                    // spread. A simulation that yields NaN counts as an infinite gap, so it misses
                    // the bar.
                    code = report.HoldsBar ? 0 : 1;
                    return true;
                }

            case "probes":
                output.WriteLine(Usage);
                code = 0;
                return true;
            // Not a probe's name: nothing is printed, and the caller decides what to do with the
            // arguments.
            default:
                return false;
        }
    }

    // A number of zero or more: a whole one, or one that may have a fraction.
    private static bool TryNumber(string[] args, int index, float fallback, TextWriter output, out float value, bool whole = false)
    {
        value = fallback;
        if (args.Length <= index)
        {
            return true;
        }

        // The styles allow no sign, space or exponent, so "-1" and "1e3" are refused, and "0.5"
        // passes only when whole is false. IsFinite is still needed: "NaN" and "Infinity" parse
        // under any style, and a number too large for a float becomes infinity. A failed parse
        // overwrites the fallback, so value counts only when the result is true.
        if (float.TryParse(args[index], whole ? NumberStyles.None : NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
        {
            return true;
        }

        output.WriteLine($"'{args[index]}' is not {(whole ? "a whole number" : "a number")} of zero or more.");
        output.WriteLine(Usage);
        return false;
    }

    /// <summary>
    /// A whole number of 1 or more; the fallback is returned without that check.
    /// </summary>
    private static bool TryCount(string[] args, int index, int fallback, TextWriter output, out int value)
    {
        value = fallback;
        if (args.Length <= index)
        {
            return true;
        }

        // Digits only, so "+5" and "1,000" are refused. A number too large for an int fails to
        // parse and gets the same message as a zero.
        if (int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0)
        {
            return true;
        }

        output.WriteLine($"'{args[index]}' is not a positive whole number.");
        output.WriteLine(Usage);
        return false;
    }
}
