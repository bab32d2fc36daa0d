namespace Quendari.Enum;

/// <summary>Which pair of input axes to read.</summary>
public enum ModeSelection
{
    rotation = 0,
    movement = 1,
}

/// <summary>How a camera follows its target.</summary>
public enum CameraMods
{
    top = 0,
    down = 1,
    fps = 2,
    tps = 3,
}
