namespace Platform.Services;

/// <summary>Which vibration was asked for.</summary>
public enum HapticKind
{
    Light,
    Medium,
}
