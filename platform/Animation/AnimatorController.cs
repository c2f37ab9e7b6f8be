using Platform.Data;

namespace Platform.Animation;

/// <summary>The states an animator can be in. Declared once as an asset and shared by every animator that uses it.</summary>
[DataAsset]
public sealed class AnimatorController
{
    public List<AnimatorState> states = new();

    /// <summary>The state an animator enters on its first update; empty means it starts with nothing playing.</summary>
    public string defaultState = string.Empty;
}
