namespace Drel.Game;

/// <summary>What a customer's animator is told to do.</summary>
public enum AnimationModeStart
{
    Walk = 0,
    Idle = 1,
    GiveCash = 2,
    GiveCard = 3,
}
