namespace Desktop.Smoke;

/// <summary>How a probe's colour is compared with the picture.</summary>
public enum ProbeKind
{
    /// <summary>A lit surface: light changes its brightness, so only its hue must match.</summary>
    Lit,

    /// <summary>A flat colour (sky, sprite): every channel must match closely.</summary>
    Flat,

    /// <summary>A place where the colour must not be, such as the empty corner of a sprite's picture.</summary>
    Absent,
}
