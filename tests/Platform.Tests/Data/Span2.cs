namespace Platform.Tests.Data;

/// <summary>A data record that is a struct.</summary>
[Serializable]
public struct Span2
{
    public float min;
    public float max;
}
