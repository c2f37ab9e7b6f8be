/*
 * Supplies names for enum fields in test data, matched by exact case.
 */
namespace Platform.Tests.Data;

public enum Mood
{
    Calm,
    Angry,
}
