using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The pointer of a step done with a box in hand (fill the shelf, throw the empty box away): over
/// the step's target while a box is held. A box put down on the way turns the arrow back to it and
/// the panel says to pick it up, so a dropped box never leaves a newcomer with an arrow at a shelf
/// they cannot fill or a bin they have nothing for.
/// </summary>
public sealed class StockStepTut : ObjectTut
{
    public const string PickUpHint = "Pick up the box again to fill the shelf";
    public const string PickUpEmptyHint = "Pick up the empty box again to throw it away";
    /// <summary>The box to lead back to: one with goods (the shelf step) or an emptied one (the bin's).</summary>
    public bool emptyBox;
    /// <summary>How far above a box's origin the arrow's tip floats.</summary>
    public Vector3 overBox = new(0, 0.45f, 0);
    public const float LookEvery = 0.25f;

    readonly List<DrelBox> boxes = new();
    DrelBox? box;
    float wait;
    bool hinting;

    protected override void Update()
    {
        base.Update();
        if (indicator == null) return;
        if (!IsCurrent)
        {
            box = null;
            Hint(false);
            return;
        }
        var holding = DrelController.Instance?.CharacterController?.BOOL is { IsHoldingBox: true };
        if (holding) box = null;
        else if ((wait -= World.Time.UnscaledDeltaTime) <= 0 || box is not null && !Usable(box))
        {
            wait = LookEvery;
            box = Nearest();
        }
        indicator.Transform.Position = box != null ? box.Transform.Position + overBox : Transform.Position;
        Hint(box != null);
    }

    // Lying in the world: a box in hand or on its way into the bin has its collider off.
    bool Usable(DrelBox b) => !b.IsDestroyed && b.SceneObject.ActiveInHierarchy && (b.Items.Count == 0) == emptyBox && !b.BoxInUse
        && b.GetComponent<Collider>() is { Enabled: true };

    DrelBox? Nearest()
    {
        World.FindObjectsOfType(boxes);
        var eye = World.MainCamera?.Transform.Position ?? Transform.Position;
        DrelBox? best = null;
        var bestDistance = float.MaxValue;
        foreach (var b in boxes)
        {
            if (!Usable(b)) continue;
            var d = Vector3.DistanceSquared(b.Transform.Position, eye);
            if (d < bestDistance) { bestDistance = d; best = b; }
        }
        boxes.Clear();
        return best;
    }

    void Hint(bool on)
    {
        if (on == hinting) return;
        hinting = on;
        var panel = DrelManager.Instance?.tutorial;
        if (panel == null) return;
        if (on) panel.ShowHint(TutorialAllGamePlay.Title, emptyBox ? PickUpEmptyHint : PickUpHint);
        else if (IsCurrent) panel.ChangeText(idTut);
    }
}
