namespace Platform.Input;

/// <summary>
/// The keys pressed down during the current frame, as the host saw them. The host calls <see cref="BeginFrame"/>
/// and then <see cref="Press"/> for each key that went down since the last frame; game code asks
/// <see cref="WasPressed"/> in its steps.
/// </summary>
public sealed class KeyboardState
{
    private ulong _pressed;

    /// <summary>Forgets the presses of the last frame.</summary>
    public void BeginFrame() => _pressed = 0;

    /// <summary>Records that <paramref name="key"/> went down this frame.</summary>
    public void Press(Key key) => _pressed |= Bit(key);

    /// <summary>True when <paramref name="key"/> went down this frame.</summary>
    public bool WasPressed(Key key) => (_pressed & Bit(key)) != 0;

    private static ulong Bit(Key key) => key is > Key.None and <= (Key)63 ? 1UL << (int)key : 0;
}
