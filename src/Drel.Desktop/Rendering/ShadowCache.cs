using System.Numerics;

namespace Drel.Desktop.Rendering;

/// <summary>
/// When the sun's map of the still casters (the merged cells) must be drawn again: the map is kept
/// between frames, and only the moving things are drawn over a copy of it each frame. Its centre
/// goes in steps, so walking about redraws it now and then rather than every frame; the sun in
/// small turns, too small to see in a shadow's edge.
/// </summary>
sealed class ShadowCache
{
    /// <summary>Step of the map's centre on the ground, in metres.</summary>
    public const float CentreStep = 2f;
    /// <summary>The sun's turn (cosine of the angle) past which the map is redrawn: about a fifth of a degree.</summary>
    public const float SunTurnCos = 0.999994f;

    bool valid;
    int size, version;
    Vector3 centre, sunDir;

    /// <summary>Sun direction the kept map was drawn for; the frame's map uses it too, so both agree.</summary>
    public Vector3 SunDirection => sunDir;
    public Vector3 Centre => centre;
    /// <summary>Still-caster maps drawn so far, for tests and the debug line.</summary>
    public int Redraws { get; private set; }

    /// <summary>The centre the map would have for a wanted one: on the grid of <see cref="CentreStep"/>.</summary>
    public static Vector3 Snap(Vector3 wanted) => new(MathF.Round(wanted.X / CentreStep) * CentreStep, wanted.Y, MathF.Round(wanted.Z / CentreStep) * CentreStep);

    /// <summary>
    /// True when the kept map is out of date for this frame (then the caller draws it, and this
    /// notes what it was drawn for); false when it can be used as it is.
    /// </summary>
    public bool NeedsRedraw(int mapSize, Vector3 wantedCentre, Vector3 sun, int castersVersion)
    {
        var c = Snap(wantedCentre);
        sun = Vector3.Normalize(sun);
        if (valid && size == mapSize && version == castersVersion && c == centre && Vector3.Dot(sun, sunDir) >= SunTurnCos) return false;
        valid = true;
        size = mapSize;
        version = castersVersion;
        centre = c;
        sunDir = sun;
        Redraws++;
        return true;
    }

    /// <summary>Forgets the kept map (its texture was lost or never drawn).</summary>
    public void Invalidate() => valid = false;
}
