using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The checkout counter's account of its customers: who has started for the counter, in arrival
/// order, and how many may be inside the shop at once. Serving them is the counter's own work.
/// </summary>
public sealed class CashRegister : Component
{
    /// <summary>The customer being served, or none.</summary>
    public SceneObject? UsingCharacter;
    /// <summary>Customers that have started for the counter and are not yet served.</summary>
    public int TotalClients;
    /// <summary>Most customers allowed inside the shop at once.</summary>
    public int maxQueue = 5;
    /// <summary>Customers in arrival order; the first is served next.</summary>
    public List<SceneObject> Clients = new();

    /// <summary>A customer that gives up waiting leaves the counter's list.</summary>
    public void ForgetClient(SceneObject client)
    {
        if (Clients.Remove(client)) TotalClients = Math.Max(0, TotalClients - 1);
        if (UsingCharacter == client) UsingCharacter = null;
    }
}
