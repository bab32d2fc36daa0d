using Drel.Engine;

namespace Drel.Game;

/// <summary>On the dumpster's "TriggerTrash" zone: the lids open while the player stands in it.</summary>
public sealed class DumpsterZone : Component
{
    public Dumpset? Dumpster;

    static bool IsPlayer(Collider c) => c.GetComponentInParent<DrelCharacter>() != null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) (Dumpster ?? GetComponentInParent<Dumpset>())?.OpenBox(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) (Dumpster ?? GetComponentInParent<Dumpset>())?.OpenBox(false);
    }
}
