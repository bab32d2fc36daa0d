using System.Globalization;
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

public sealed partial class Autopilot
{
    // ---- the sign and the way about ----

    /// <summary>
    /// Walks to a spot: through the doorway beside the open door's leaf when inside and outside
    /// differ, and inside along the lane between the first unit and the counter.
    /// </summary>
    internal IEnumerable<float> GoTo(float x, float z)
    {
        foreach (var f in LeaveRegister()) yield return f;
        var player = hands.Player;
        if (player == null) yield break;
        var p = player.Transform.Position;
        var inside = p.Z > 0.3f;
        var toInside = z > 0.3f;
        if (inside && (!toInside || Far(p, x, z)))
        {
            foreach (var f in hands.WalkTo(Lane, p.Z)) yield return f;
            if (!toInside)
            {
                foreach (var f in hands.WalkTo(Lane, DoorInside.Y)) yield return f;
                foreach (var f in hands.WalkTo(DoorInside.X, DoorInside.Y)) yield return f;
                foreach (var f in hands.WalkTo(DoorInside.X, -1.2f)) yield return f;
                if (player.Transform.Position.Z > 0)
                {
                    foreach (var f in OpenDoor()) yield return f;
                    foreach (var f in hands.WalkTo(DoorInside.X, -1.2f)) yield return f;
                }
            }
        }
        else if (!inside && toInside)
        {
            foreach (var f in hands.WalkTo(DoorInside.X, -1.2f)) yield return f;
            foreach (var f in hands.WalkTo(DoorInside.X, DoorInside.Y)) yield return f;
            if (player.Transform.Position.Z < 0.3f)
            {
                foreach (var f in OpenDoor()) yield return f;
                foreach (var f in hands.WalkTo(DoorInside.X, DoorInside.Y)) yield return f;
            }
            foreach (var f in hands.WalkTo(Lane, DoorInside.Y)) yield return f;
        }
        if (toInside && (inside ? Far(p, x, z) : true))
            foreach (var f in hands.WalkTo(Lane, z)) yield return f;
        foreach (var f in hands.WalkTo(x, z)) yield return f;
    }

    /// <summary>The way through is shut: a tap on the main door swings it open (which opens the shop too).</summary>
    IEnumerable<float> OpenDoor()
    {
        var door = world.FindObjectsOfType<Door>().FirstOrDefault(d => d.IsMainDoor);
        if (door == null) yield break;
        Note("door", $"day {Data.dailyData.PassedDay}: the main door stood shut in the autopilot's way; it tapped it open");
        foreach (var f in hands.LookAt(new Vector3(0, 1.2f, 0))) yield return f;
        // The door starts swung open with its flag down; a shut door has it up.
        if (Linker?.BtnInteract is { } b && b.IsShown() && door.opened && hands.Player?.CurrentTarget == door.SceneObject)
            foreach (var f in hands.Tap()) yield return f;
        foreach (var f in hands.WaitSeconds(1f)) yield return f;
    }

    static bool Far(Vector3 p, float x, float z) => MathF.Abs(p.X - x) > 0.6f || MathF.Abs(p.Z - z) > 0.6f;

    /// <summary>The free lane inside the shop, between the first unit and the counter, from the front to the back.</summary>
    const float Lane = 1.8f;
    /// <summary>Inside the doorway, past the end of the open door's leaf (it swings in along x = -0.7 up to z = 1.4).</summary>
    static readonly Vector2 DoorInside = new(0.2f, 1.9f);

    IEnumerable<float> OpenShop()
    {
        if (!Shop.IsClose) yield break;
        var sign = world.FindObjectOfType<OpeningTag>();
        if (sign == null) yield break;
        var at = sign.Transform.Position;
        foreach (var f in GoTo(at.X, at.Z - 1.4f)) yield return f;
        // The way out may have opened the shop already (a tap on the shut main door).
        if (!Shop.IsClose) yield break;
        foreach (var f in hands.LookAt(at)) yield return f;
        var aimed = hands.Player?.CurrentTarget?.Name ?? "nothing";
        var offered = Linker?.BtnInteract.IsShown() == true;
        var stand = hands.Player?.Transform.Position ?? default;
        // Only a tap on the sign itself: a tap on the door beside it would swing the door shut.
        if (offered && hands.Player?.CurrentTarget == sign.SceneObject) foreach (var f in hands.Tap()) yield return f;
        if (Shop.IsClose) Note("sign", $"day {Data.dailyData.PassedDay}: a tap on the sign did not open the shop (aimed at {aimed} from ({stand.X:0.00}, {stand.Z:0.00}), button {(offered ? "shown" : "not shown")})");
    }

    /// <summary>Where the autopilot waits: behind the counter, out of the customers' way.</summary>
    IEnumerable<float> GoToCounter()
    {
        foreach (var f in GoTo(RegisterFeet.X, RegisterFeet.Z)) yield return f;
    }
}
