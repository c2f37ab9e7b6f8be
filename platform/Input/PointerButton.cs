namespace Platform.Input;

/// <summary>Which button a pointer notification is about; a touch counts as the left button.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
