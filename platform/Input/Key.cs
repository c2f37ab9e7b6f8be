namespace Platform.Input;

/// <summary>The keyboard keys game code may ask about (the window host handles its own: Escape, F11, F12).</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,

    /// <summary>The M key.</summary>
    M,

    /// <summary>The space bar.</summary>
    Space,
}
