namespace Quendari.Enum;

/// <summary>Ray direction relative to an object, used by the arrival test.</summary>
public enum MoveDirectoin
{
    Left = 0,
    Right = 1,
    Forward = 2,
    Forback = 3,
}
