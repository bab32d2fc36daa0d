using Drel.Engine;

namespace Drel.Game;

/// <summary>A room's light: dark until the room's expansion is bought, then as bright as the clock says.</summary>
public sealed class LightingRoom : Component
{
    /// <summary>The expansion level that owns the room (0 for the shop itself).</summary>
    public int roomID;
    public Light? mlight;
    public SceneObject? objLight;
    /// <summary>The clock whose room-light curve sets the intensity; without one the light keeps its own.</summary>
    public IngameTimeCounter? clock;

    protected override void Update()
    {
        if (mlight == null) return;
        var expanded = DataRuntimeManager.Instance?.ShopData?.ExpandedLevel ?? 0;
        if (expanded < roomID)
        {
            objLight?.SetActive(false);
            mlight.Enabled = false;
            return;
        }
        objLight?.SetActive(true);
        mlight.Enabled = true;
        if (clock != null && !clock.IsDestroyed) mlight.Intensity = clock.GetIntensity();
    }
}
