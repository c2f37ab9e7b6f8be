using System.Numerics;

namespace Platform.Tests.Data;

/// <summary>A plain data record with a reference inside.</summary>
[Serializable]
public sealed class Wave
{
    public int count = 1;
    public float delay;
    public Vector3 offset;
    public ValueProbe? crate;
}
