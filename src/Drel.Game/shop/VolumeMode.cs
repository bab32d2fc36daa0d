namespace Quendari.Enum;

/// <summary>The three stored volumes.</summary>
public enum VolumeMode
{
    music = 0,
    sound = 1,
    effect = 2,
}
