namespace Quillon;

/// <summary>One entry of the on-screen value inspector.</summary>
public interface IGUI
{
    /// <summary>Draws this entry as one row of the automatic GUI layout.</summary>
    void DrawRow();
}
