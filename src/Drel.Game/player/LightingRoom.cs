using Drel.Engine;

namespace Drel.Game;

/// <summary>A room's light: dark until the room's expansion is bought, then as bright as the clock says.</summary>
public sealed class LightingRoom : Component
{
    /// <summary>The expansion level that owns the room (0 for the shop itself).</summary>
    public int roomID;
    public Light? mlight;
    public SceneObject? objLight;
    float baseIntensity = -1;

    protected override void Update()
    {
        if (mlight == null) return;
        if (baseIntensity < 0) baseIntensity = mlight.Intensity;
        var expanded = DataRuntimeManager.Instance?.ShopData?.ExpandedLevel ?? 0;
        if (expanded < roomID)
        {
            objLight?.SetActive(false);
            mlight.Enabled = false;
            return;
        }
        objLight?.SetActive(true);
        mlight.Enabled = true;
        // Without a clock the light keeps the brightness the scene gave it.
        var clock = DrelManager.Instance?.dayClock;
        mlight.Intensity = clock != null ? clock.GetIntensity() : baseIntensity;
    }
}
