namespace Quillon.Tests.Foundation;

/// <summary>A singleton that notes whether its creation step ran.</summary>
public sealed class FirstSingleton : MonoSingleton<FirstSingleton>
{
    public bool Created { get; private set; }

    protected override void OnCreated() => Created = true;
}
