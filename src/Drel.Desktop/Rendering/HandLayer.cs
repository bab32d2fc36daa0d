using Drel.Engine;

namespace Drel.Desktop.Rendering;

/// <summary>
/// What the player carries (the box in hand, the eraser) hangs under the camera. It is drawn after
/// the world in its own sliver at the front of the depth range, so it shows whole and never cuts
/// into a shelf or a wall the player walks up to.
/// </summary>
public static class HandLayer
{
    /// <summary>The share of the depth range the carried things are squeezed into, at its near end.</summary>
    public const float DepthShare = 0.01f;

    /// <summary>True for a renderer somewhere under <paramref name="camera"/>.</summary>
    public static bool IsCarried(Transform renderer, Transform? camera)
    {
        if (camera == null) return false;
        for (var t = renderer.Parent; t != null; t = t.Parent)
            if (ReferenceEquals(t, camera)) return true;
        return false;
    }
}
