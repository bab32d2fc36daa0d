using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Keeps what the player carries in front of the eye: the holder rests well ahead of the camera,
/// which puts a carried box inside a wall the player has walked up to, where nothing shows of it.
/// While something is held, the holder comes back along its line to just short of whatever solid
/// is in the way, and returns to rest as the way clears.
/// </summary>
public sealed class HeldBoxClearance : Component
{
    /// <summary>The camera the holder hangs from.</summary>
    public Transform? eye;
    /// <summary>What counts as in the way (the player's own body does not).</summary>
    public int mask = LayerMask.Everything;
    /// <summary>About half a carried box's size, so its corners stay out of the wall too.</summary>
    public float radius = 0.25f;
    /// <summary>Nearest the holder comes to the eye.</summary>
    public float nearest = 0.3f;

    /// <summary>How far ahead of the eye a box's middle must be for it to be let go in front of the player's own body.</summary>
    public float dropRoom = 0.6f;

    /// <summary>False while a wall keeps the held box so close that, let go, it would start inside the player.</summary>
    public bool RoomToLetGo { get; private set; } = true;

    Vector3 rest;
    bool started;

    protected override void Start()
    {
        rest = Transform.LocalPosition;
        started = true;
    }

    protected override void LateUpdate()
    {
        if (!started || eye == null) return;
        var want = Transform.ChildCount > 0 ? Clear() : rest;
        if (Transform.LocalPosition != want) Transform.LocalPosition = want;
        RoomToLetGo = want.Z >= dropRoom;
    }

    Vector3 Clear()
    {
        var length = rest.Length();
        if (length < 1e-4f) return rest;
        var dir = Vector3.Normalize(eye!.TransformDirection(rest / length));
        if (!Physics.SphereCast(eye.Position, radius, dir, out var hit, length + radius, mask, includeTriggers: false)) return rest;
        var t = Math.Clamp((hit.Distance - radius) / length, MathF.Min(1f, nearest / length), 1f);
        return rest * t;
    }
}
