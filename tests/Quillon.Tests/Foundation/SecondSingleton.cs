namespace Quillon.Tests.Foundation;

/// <summary>A second singleton class, to show each class keeps its own instance.</summary>
public sealed class SecondSingleton : MonoSingleton<SecondSingleton>
{
}
