/*
 * Shows the stored music, effects and graphics-quality choices on the panel and passes the
 * player's changes to OtherData. OnEnable draws the widgets through Show, and the first Update
 * after it replays the switch animations once. The toggles change OtherData before replaying the
 * matching animation, since CheckMusic and CheckSound read the state back from there.
 */
using Drel.Engine;

namespace Drel.Game;

/// <summary>The settings panel: the music and effects switches and the graphics-quality drop-down.</summary>
public sealed class SettingPanel : Component
{
    public Animator? musicAnim;
    public Animator? sfxAnim;
    public UIDropdown? resolution;

    static OtherDataRuntime? OtherData => DataRuntimeManager.Instance?.OtherData;

    bool recheck;

    protected override void OnEnable()
    {
        Show();
        // The switches' animators start over in their first state when they wake with the panel.
        recheck = true;
    }

    protected override void Update()
    {
        if (!recheck) return;
        recheck = false;
        CheckMusic();
        CheckSound();
    }

    void Show()
    {
        CheckMusic();
        CheckSound();
        if (resolution != null && OtherData is { } other) resolution.SetValueWithoutNotify(QualityTable.IndexOf(other.Resolution));
    }

    /// <summary>
    /// Only a stored false plays "Toggle Off"; with no OtherData loaded the switch shows on.
    /// </summary>
    public void CheckMusic() => musicAnim?.Play(OtherData is { Music: false } ? "Toggle Off" : "Toggle On");

    public void CheckSound() => sfxAnim?.Play(OtherData is { Sfx: false } ? "Toggle Off" : "Toggle On");

    public void ToggleMusic()
    {
        OtherData?.SetMusic();
        CheckMusic();
        DrelController.Instance?.enableDisableSound();
    }

    public void ToggleSfx()
    {
        OtherData?.SetSfx();
        CheckSound();
    }

    public void ChangedResolution(int value)
    {
        var other = OtherData;
        if (other == null) return;
        // Entry 2 stores 4; an index off the list keeps the stored choice, yet the quality is
        // still applied again below.
        if (QualityTable.StoredOf(value) is { } stored) other.Resolution = stored;
        other.ChangeQualityResolution(World);
        World.RenderSettings.Apply(World.QualityLevel);
    }
}
