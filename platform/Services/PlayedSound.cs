namespace Platform.Services;

/// <summary>One sound effect a <see cref="RecordingSoundEffects"/> was asked to play, with the frame and game time it began.</summary>
public readonly record struct PlayedSound(string Name, float Volume, float Pitch, long Frame, double Time);
