namespace Platform.Services;

/// <summary>Short vibrations of the device the game runs on.</summary>
public interface IHaptics
{
    /// <summary>A light tap.</summary>
    void LightImpact();

    /// <summary>A firmer tap.</summary>
    void MediumImpact();
}
