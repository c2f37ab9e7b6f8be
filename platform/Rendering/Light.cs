using Platform.Scene;

namespace Platform.Rendering;

/// <summary>
/// A light the window host shades lit materials with. While active and enabled it is listed in
/// <see cref="RenderSettings.Lights"/> of its engine.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Directional (along the transform's forward) or point (from its position).</summary>
    public LightType type = LightType.Directional;

    /// <summary>The light's colour.</summary>
    public Color color = Color.White;

    /// <summary>Brightness multiplier; 0 is off.</summary>
    public float intensity = 1f;

    /// <summary>How far a point light reaches, in world units.</summary>
    public float range = 10f;

    protected internal override void OnEnabled() => Engine!.RenderSettings.AddLight(this);

    protected internal override void OnDisabled() => Engine!.RenderSettings.RemoveLight(this);
}
