namespace Platform.Tweening;

/// <summary>What a tween writes on its target.</summary>
internal enum TweenProperty : byte
{
    PositionX,
    PositionY,
    PositionZ,
    Position,
}
