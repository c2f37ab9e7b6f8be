namespace Quillon;

/// <summary>A first name with its gender, as <see cref="PersonFactory"/> hands them out.</summary>
public sealed class Person
{
    /// <summary>The first name; none until one is set.</summary>
    public string? Name { get; set; }

    /// <summary>The gender; <see cref="Gender.Male"/> until one is set.</summary>
    public Gender Gender { get; set; }

    /// <summary>"Name: " and the name, ", Gender: " and the gender's member name.</summary>
    public override string ToString() => "Name: " + Name + ", Gender: " + Gender;
}
