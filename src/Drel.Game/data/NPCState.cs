namespace Drel.Game;

/// <summary>Where a customer is in its visit; saved as its number.</summary>
public enum NPCState
{
    GoToStore = 0,
    FindShelf = 1,
    pay = 2,
    GoToEndpoint = 3,
}
