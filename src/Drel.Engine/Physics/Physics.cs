/*
 * Gives game code static access to the physics of whichever world is current. Each member forwards
 * its arguments to the PhysicsWorld reached through W and returns the result as it comes, so input
 * checks, filtering and ordering happen there. No state is held here, which means a setting such
 * as gravity or an ignored layer pair belongs to one world and does not follow a switch to
 * another.
 */
using System.Numerics;

namespace Drel.Engine;

/// <summary>Physics queries and settings of the current world, for game code.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up again on each access, so a call made after World.Current changes reaches the new
    /// world; keep no copy of it.
    /// </summary>
    static PhysicsWorld W => World.Current.Physics;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Reports a miss through the returned hit, whose Hit is false, instead of a bool.
    /// </summary>
    public static RaycastHit Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        W.Raycast(origin, direction, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Builds a new list per call, sorted by distance; a miss gives an empty list, not null.
    /// </summary>
    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation,
        int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        W.OverlapBox(center, halfExtents, rotation, layerMask, includeTriggers);

    /// <summary>
    /// Axis-aligned form: identity rotation, with the world's defaults of all layers and triggers
    /// included.
    /// </summary>
    public static List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents) => W.OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// Stops at the first overlap found, so it suits yes-or-no questions better than counting
    /// OverlapBox results.
    /// </summary>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        W.CheckBox(center, halfExtents, rotation, layerMask, includeTriggers);

    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        W.OverlapSphere(center, radius, layerMask, includeTriggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything, bool includeTriggers = true) =>
        W.CheckSphere(center, radius, layerMask, includeTriggers);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);
}
