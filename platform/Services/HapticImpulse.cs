namespace Platform.Services;

/// <summary>One vibration that was asked for, and the frame it was asked for in.</summary>
public readonly record struct HapticImpulse(HapticKind Kind, int Frame);
