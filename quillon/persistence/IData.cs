namespace Quillon;

/// <summary>A save record: a class of public fields that a saver writes and reads back whole.</summary>
public interface IData
{
    /// <summary>Fills a newly made record with its first-run values; a saver calls it only when no save file exists yet.</summary>
    void Init();
}
