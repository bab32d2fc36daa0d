using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    // ---- stock ----

    bool BoxesWaiting()
    {
        foreach (var box in world.FindObjectsOfType<DrelBox>())
            if (Stockable(box)) return true;
        return false;
    }

    bool Stockable(DrelBox box) =>
        !box.IsDestroyed && box.CountItems > 0 && box.GetComponent<Collider>() is not { Enabled: false } && !string.IsNullOrEmpty(box.ItemName) && !box.BoxInUse && FindGroup(box.ItemName) != null;

    /// <summary>A slot group that takes <paramref name="product"/>: one already holding it with room, else an empty one.</summary>
    TriggerShelf? FindGroup(string product)
    {
        TriggerShelf? empty = null;
        foreach (var unit in world.FindObjectsOfType<DrelShelf>())
            foreach (var g in unit.Shelfs)
            {
                if (g == null || g.IsDestroyed || g.SlotsMenu.Length == 0) continue;
                var name = g.triggerShelfDataRuntime?.ItemName;
                if (g.TotalItems > 0 && string.Equals(name, product, StringComparison.Ordinal) && g.GetEmptySlot() >= 0 && !rejected.Contains(g)) return g;
                if (g.TotalItems == 0 && empty == null && !rejected.Contains(g)) empty = g;
            }
        return empty;
    }

    readonly HashSet<TriggerShelf> rejected = new();

    /// <summary>How high above the aimed point (the group's middle, then its free slot) the fill is sought.</summary>
    static readonly float[] FillAims = [0.15f, 0.08f, 0.2f];

    IEnumerable<float> StockFromBoxes()
    {
        for (var guard = 0; guard < 40; guard++)
        {
            DrelBox? box = null;
            foreach (var b in world.FindObjectsOfType<DrelBox>())
                if (Stockable(b)) { box = b; break; }
            if (box == null) yield break;
            var at = box.Transform.Position;
            foreach (var f in PickUp(box)) yield return f;
            if (Flags is not { IsHoldingBox: true })
            {
                NoteEach("pickup", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: the box '{box.Name}' at ({at.X:0.0}, {at.Z:0.0}) could not be picked up by a tap ({StoodAndAimed()})"));
                yield break;
            }
            // Boxes delivered to one point lie close together: the tap may have taken the other one.
            if (hands.Player?.BoxHolding is DrelBox held && held != box)
            {
                NoteEach("pickother", $"day {Data.dailyData.PassedDay} {Clock()}: the tap on '{box.Name}' took '{held.Name}' beside it; that one is put out");
                box = held;
            }
            foreach (var f in FillFromHeldBox(box)) yield return f;
            if (box.CountItems == 0) foreach (var f in BinHeldBox()) yield return f;
            else
            {
                Note("nospace", $"day {Data.dailyData.PassedDay}: no shelf room for the rest of a box of {box.ItemName}; it was put back down");
                foreach (var f in PutDownHeldBox()) yield return f;
                yield break;
            }
        }
    }

    /// <summary>Walks up to the box and taps it into the hands.</summary>
    internal IEnumerable<float> PickUp(DrelBox box)
    {
        var at = box.Transform.Position;
        foreach (var f in GoTo(at.X, at.Z - 1.5f)) yield return f;
        // The box's origin lies at its foot, where the aim can meet the ground first: its middle, then higher up.
        var middle = box.GetComponent<Collider>() is BoxCollider c ? box.Transform.TransformPoint(c.Center) : at;
        var height = box.GetComponent<Collider>() is BoxCollider b ? b.Size.Y * box.Transform.LossyScale.Y : 0.3f;
        for (var aim = 0; aim < 3 && Flags is not { IsHoldingBox: true }; aim++)
        {
            foreach (var f in hands.LookAt(middle + new Vector3(0, height * 0.2f * aim, 0))) yield return f;
            foreach (var f in hands.Tap()) yield return f;
            foreach (var f in hands.Frames(2)) yield return f;
        }
    }

    IEnumerable<float> FillFromHeldBox(DrelBox box)
    {
        for (var tries = 0; tries < 12 && box.CountItems > 0; tries++)
        {
            var group = FindGroup(box.ItemName);
            if (group == null) yield break;
            foreach (var f in FillGroup(group, box)) yield return f;
        }
    }

    /// <summary>Stands before the slot group, aims at it until the fill is offered, and fills it from the held box.</summary>
    internal IEnumerable<float> FillGroup(TriggerShelf group, DrelBox box)
    {
        var unit = group.ShelfData;
        var g = group.Transform.Position;
        var front = unit != null ? unit.Transform.Forward : -Vector3.UnitZ;
        front.Y = 0;
        if (front.LengthSquared() < 1e-4f) front = -Vector3.UnitZ;
        front = Vector3.Normalize(front);
        var stand = g + front * 1.35f;
        foreach (var f in GoTo(stand.X, stand.Z)) yield return f;
        // The group's middle first; a low group's price tag can stand in the way of it, so then
        // the free slot itself, and a little above it.
        var slot = group.GetEmptySlot();
        var free = slot >= 0 ? group.SlotsMenu[slot].Transform.Position : g;
        for (var aim = 0; aim < FillAims.Length; aim++)
        {
            foreach (var f in hands.LookAt((aim == 0 ? g : free) + new Vector3(0, FillAims[aim], 0))) yield return f;
            if (Linker?.FillShelfBtn is { } shown && shown.IsShown()) break;
        }
        if (Linker?.FillShelfBtn is not { } fill || !fill.IsShown())
        {
            NoteEach("fill", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: the slot group '{group.Name}' of {box.ItemName} ({group.TotalItems} of {group.SlotsMenu.Length}) at ({g.X:0.00}, {g.Y:0.00}, {g.Z:0.00}) offered no fill ({StoodAndAimed()})"));
            rejected.Add(group);
            yield break;
        }
        for (var n = 0; n < 64 && box.CountItems > 0 && fill.IsShown(); n++)
            foreach (var f in hands.Press(Key.F)) yield return f;
        foreach (var f in hands.WaitSeconds(0.8f)) yield return f;
    }

    IEnumerable<float> BinHeldBox()
    {
        var bin = world.FindObjectsOfType<BinController>().FirstOrDefault();
        var aim = bin != null ? bin.Transform.Position + new Vector3(0, 0.45f, 0) : new Vector3(6.2f, 0.45f, 1.0f);
        foreach (var f in GoTo(aim.X - 1.4f, aim.Z)) yield return f;
        foreach (var f in hands.LookAt(aim)) yield return f;
        if (Linker?.DropBtn is { } drop && drop.IsShown() && drop.Interactable)
        {
            foreach (var f in hands.Press(Key.G)) yield return f;
            foreach (var f in hands.WaitSeconds(1.6f)) yield return f;
        }
        else
        {
            Note("bin", $"day {Data.dailyData.PassedDay}: the bin offered no throw for an empty box");
            foreach (var f in PutDownHeldBox()) yield return f;
        }
    }

    /// <summary>
    /// Where a box that found no shelf room is put down: behind the counter by the back wall, out
    /// of the customers' aisles and of the way to the register (stand here, face the wall).
    /// </summary>
    static readonly Vector2[] PutDownSpots = [new(5.4f, 10.7f), new(3.9f, 10.7f), new(5.4f, 10.0f)];

    /// <summary>
    /// Puts the held box down on the floor behind the counter and checks the hands are free: the
    /// floor in front of a shelf offers no drop (the aim is on the shelf), and a held box keeps the
    /// register from being taken.
    /// </summary>
    internal IEnumerable<float> PutDownHeldBox()
    {
        for (var i = 0; i < PutDownSpots.Length && Flags is { IsHoldingBox: true }; i++)
        {
            var s = PutDownSpots[i];
            foreach (var f in GoTo(s.X, s.Y)) yield return f;
            foreach (var f in hands.LookAt(new Vector3(s.X, 0.05f, s.Y + 0.9f))) yield return f;
            if (Linker?.DropBtn is { } drop && drop.IsShown() && drop.Interactable)
            {
                foreach (var f in hands.Press(Key.G)) yield return f;
                foreach (var f in hands.WaitSeconds(0.8f)) yield return f;
            }
        }
        if (Flags is { IsHoldingBox: true })
        {
            NoteEach("putdown", string.Create(CultureInfo.InvariantCulture, $"day {Data.dailyData.PassedDay} {Clock()}: the held box could not be put down behind the counter ({StoodAndAimed()})"));
        }
    }
}
