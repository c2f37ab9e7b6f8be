namespace Platform.Tests.Data;

/// <summary>Lets a member refer to a component through an interface.</summary>
public interface IProbeMarker
{
}
