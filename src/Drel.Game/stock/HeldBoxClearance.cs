using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Keeps what the player carries in front of the eye: the holder rests well ahead of the camera,
/// which puts a carried box inside a wall the player has walked up to, where nothing shows of it.
/// While something is held, the holder comes in towards a place close and low in front of the eye
/// as solid things come near, and returns to rest as the way clears.
/// </summary>
public sealed class HeldBoxClearance : Component
{
    /// <summary>The camera the holder hangs from.</summary>
    public Transform? eye;
    /// <summary>What counts as in the way (the player's own body does not).</summary>
    public int mask = LayerMask.Everything;
    /// <summary>About half a carried box's size, so its corners stay out of the wall too.</summary>
    public float radius = 0.25f;
    /// <summary>
    /// Where the holder comes to with a wall at the player's nose: near enough to stay on this side
    /// of it, low enough that the box fills only the bottom of the view.
    /// </summary>
    public Vector3 close = new(0.15f, -0.3f, 0.3f);
    /// <summary>How far ahead of the eye a box's middle must be for it to be let go in front of the player's own body.</summary>
    public float dropRoom = 0.6f;

    /// <summary>False while a wall keeps the held box so close that, let go, it would start inside the player.</summary>
    public bool RoomToLetGo { get; private set; } = true;

    // Free travel of the cast below which the holder is at its close place.
    const float Tight = 0.3f;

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
        var reach = length + radius;
        if (!Physics.SphereCast(eye.Position, radius, dir, out var hit, reach, mask, includeTriggers: false)) return rest;
        var u = Math.Clamp((hit.Distance - Tight) / (reach - Tight), 0f, 1f);
        return Vector3.Lerp(close, rest, u);
    }
}
