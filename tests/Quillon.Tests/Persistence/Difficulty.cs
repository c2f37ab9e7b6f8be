/*
 * Enum values that need a signed type wider than a byte.
 */
namespace Quillon.Tests.Persistence;

public enum Difficulty : short
{
    Easy = -1,
    Normal,
    Hard = 300,
}
