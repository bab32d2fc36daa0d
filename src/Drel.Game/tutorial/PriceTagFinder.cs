using Drel.Engine;

namespace Drel.Game;

/// <summary>Keeps the price-tag pointer's slot groups current: the shelves come back from the save after the scene starts.</summary>
public sealed class PriceTagFinder : Component
{
    public ChangePriceTut? pointer;
    public const int PriceStep = 3;
    float next;

    static bool Stale(TriggerShelf[] groups)
    {
        if (groups.Length == 0) return true;
        foreach (var g in groups)
            if (g == null || g.IsDestroyed) return true;
        return false;
    }

    protected override void Update()
    {
        if (pointer == null || DataRuntimeManager.Instance?.OtherData is not { IsOnTutorial: true, TutorialIndex: PriceStep }) return;
        // Looked up again only while it knows none or one has gone, and at most once a second.
        next -= World.Time.DeltaTime;
        if (next > 0 || !Stale(pointer.triggers)) return;
        next = 1f;
        pointer.triggers = World.FindObjectsOfType<TriggerShelf>().ToArray();
    }
}
