using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The price-tag pointer: over the first price label of the first stocked slot group it knows.</summary>
public sealed class ChangePriceTut : ObjectTut
{
    public TriggerShelf[] triggers = [];
    /// <summary>How far above the label the indicator floats.</summary>
    public Vector3 offset = new(0, 0.3f, 0);

    protected override void Update()
    {
        if (indicator == null) return;
        if (!IsCurrent)
        {
            if (indicator.ActiveSelf) indicator.SetActive(false);
            return;
        }
        var label = Target();
        if (label == null)
        {
            if (indicator.ActiveSelf) indicator.SetActive(false);
            return;
        }
        if (!indicator.ActiveSelf) indicator.SetActive(true);
        indicator.Transform.Position = label.Position + offset;
    }

    Transform? Target()
    {
        TriggerShelf? first = null, stocked = null;
        foreach (var t in triggers)
        {
            if (t == null || t.IsDestroyed) continue;
            first ??= t;
            if (t.TotalItems > 0) { stocked = t; break; }
        }
        var g = stocked ?? first;
        return g is { Prices.Length: > 0 } && g.Prices[0] != null ? g.Prices[0].Transform : null;
    }
}
