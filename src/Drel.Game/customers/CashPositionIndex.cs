using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The queue at the checkout, on the paying zone: index 0 stands at the zone, each later customer
/// one unit further back along the zone's backward direction.
/// </summary>
public sealed class CashPositionIndex : Component
{
    public List<DrelNPC.NPC> ListNPC = new();

    /// <summary>The customer at the head of the queue, or null when it is empty.</summary>
    public DrelNPC.NPC? FrontCustomer()
    {
        for (var i = 0; i < ListNPC.Count; i++)
            if (ListNPC[i] != null && !ListNPC[i].IsDestroyed) return ListNPC[i];
        return null;
    }

    /// <summary>Takes a customer out of the queue and walks the others up to their new places.</summary>
    public void RemovePaidNPC(DrelNPC.NPC npc)
    {
        if (!ListNPC.Remove(npc)) return;
        for (var i = 0; i < ListNPC.Count; i++)
        {
            var other = ListNPC[i];
            if (other == null || other.IsDestroyed) continue;
            StartCoroutine(other.NPCQueue(this));
        }
    }

    /// <summary>The place of queue index <paramref name="index"/>.</summary>
    public System.Numerics.Vector3 PlaceOf(int index) => Transform.Position - Transform.Forward * index;
}
