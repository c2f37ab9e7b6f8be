// Hostile inputs thrown at the game and the platform, counted: run these after changing the store, the files or
// the loaders, and compare the figures with the ones in the last release note.
//
//   dotnet run -c Release --project tests/Hardening.Probe -- store-corrupt
//   dotnet run -c Release --project tests/Hardening.Probe -- store-kills [N]
//
// Each prints one line per finding and a summary, and exits 0 only when every case met its goal.
using Hardening.Probe;

const string Usage = """
    Usage: Hardening.Probe <command>
      store-corrupt    start the game on each kind of unreadable store file; goal: every file moved aside, every game started
      store-kills [N]  kill a process N times (default 700) while it saves the store; goal: 0 torn, 0 temporary files after reopening
    """;

switch (args)
{
    case ["store-corrupt"]:
        return CorruptStoreProbe.Run();
    case ["store-kills"]:
        return KilledSaveProbe.Run(700);
    case ["store-kills", var count] when int.TryParse(count, out var kills) && kills > 0:
        return KilledSaveProbe.Run(kills);
    case [KilledSaveProbe.WriterCommand, var folder]:
        return KilledSaveProbe.Write(folder);
    case ["--help"]:
        Console.WriteLine(Usage);
        return 0;
    default:
        Console.Error.WriteLine(Usage);
        return 64;
}
