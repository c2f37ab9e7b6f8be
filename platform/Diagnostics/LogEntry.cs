namespace Platform.Diagnostics;

/// <summary>One logged message. <see cref="Message"/> may contain colour markup (see <see cref="ColorMarkup"/>); <see cref="TimeUtc"/> is always UTC.</summary>
/// <param name="Level">How serious the message is.</param>
/// <param name="Message">The text as given to the logger, markup included.</param>
/// <param name="TimeUtc">When the message was logged, in UTC.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);
