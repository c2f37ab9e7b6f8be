namespace Quillon;

/// <summary>Which name list a person's name comes from.</summary>
public enum Gender
{
    Male = 0,
    Female = 1,
}
