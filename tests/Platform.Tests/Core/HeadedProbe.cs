using Platform.Scene;

namespace Platform.Tests.Core;

/// <summary>A behaviour whose stored fields carry field-drawer markers.</summary>
public sealed class HeadedProbe : Behaviour
{
    [Heading("Speeds")]
    public float speed = 1f;

    [Heading("Hidden")]
    [Serialized]
    private int secret;

    public int Secret
    {
        get => secret;
        set => secret = value;
    }
}
