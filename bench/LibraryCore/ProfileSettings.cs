/*
 * Initialisers give the nested object its content, because ProfileRecord.Typical leaves settings
 * as the constructor made it.
 */
namespace Bench.LibraryCore;

/// <summary>The nested part of <see cref="ProfileRecord"/>.</summary>
public sealed class ProfileSettings
{
    public float musicVolume = 0.8f;
    public float effectsVolume = 0.65f;
    public bool vibration = true;
    public bool leftHanded;
    public int graphicsQuality = 2;
    public string language = "en-GB";
}
