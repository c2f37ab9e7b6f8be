namespace Desktop.Smoke;

/// <summary>What the smoke program's engine build throws with <c>--build-fails</c>, and what it prints after.</summary>
public static class BuildFailure
{
    public const string Message = "the smoke scene's build refused to start";
}
