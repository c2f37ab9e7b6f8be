namespace Platform.Storage;

/// <summary>A file that could not be read when its owner opened it, and where it was kept.</summary>
/// <param name="Path">The full path the file had.</param>
/// <param name="Reason">Why it could not be read, in a few words.</param>
/// <param name="MovedTo">The full path it was moved to, or null when it could not be moved and is still at <paramref name="Path"/>.</param>
public sealed record SetAsideFile(string Path, string Reason, string? MovedTo);
