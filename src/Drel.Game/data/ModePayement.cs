namespace Drel.Game;

/// <summary>How a customer pays; saved as its number.</summary>
public enum ModePayement
{
    MasterCard = 0,
    Cash = 1,
}
