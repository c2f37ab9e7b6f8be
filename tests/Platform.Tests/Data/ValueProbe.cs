/*
 * Gives each settable value kind a public field, several starting away from their type's default,
 * so a reader can tell a field that was set from one left alone.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Scene;

namespace Platform.Tests.Data;

/// <summary>A component with one member of each plain value kind a file can set.</summary>
public sealed class ValueProbe : Component, IProbeMarker
{
    public bool flag;
    public int count;
    public long big;
    public byte small;
    public float speed;
    public double ratio;
    public string label = "default";
    public int untouched = 42;
    /// <summary>
    /// Starts non-null, so that setting it to null leaves a visible change.
    /// </summary>
    public int? optional = 7;
    public Mood mood;
    public Vector2 size;
    public Vector3 offset;
    public Vector4 extra;
    public Quaternion turn = Quaternion.Identity;
    public Quaternion tilt = Quaternion.Identity;
    public Color tint;
    public Color shade;
    public Span2 range;
    public float[] weights = [];
}
