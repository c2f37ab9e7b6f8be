namespace Quillon.Tests.Persistence;

/// <summary>Saver construction by kind, for tests that run over both.</summary>
internal static class Savers
{
    public static ISaver<T> Make<T>(SaveType kind)
        where T : class, IData, new() =>
        kind == SaveType.Json ? new JsonSaver<T>() : new BinarySaver<T>();
}
