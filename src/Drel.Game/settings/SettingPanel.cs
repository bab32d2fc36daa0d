/*
 * Shows the stored music, effects and quality choices each time the panel is enabled, and plays
 * the two switch states once more on the next Update. A toggle changes the shared record first and
 * then replays its switch from it, so the record decides what is shown. A drop-down change either
 * turns on the machine's own choice or stores a fixed level.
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
        if (resolution != null && OtherData is { } other)
        {
            ShowAutoEntry(resolution);
            // The extra entry has to be in the list before it can be selected; setting without
            // notify keeps ChangedResolution from running.
            resolution.SetValueWithoutNotify(AutoQuality.DropdownValue(World, other.Resolution));
        }
    }

    // Where a window draws the game, the list ends with the machine's own choice.
    void ShowAutoEntry(UIDropdown list)
    {
        if (AutoQuality.Machine(World) == null) return;
        var caption = AutoQuality.Caption(World);
        if (list.Options.Count <= AutoQuality.DropdownIndex) list.Options.Add(caption);
        else if (list.Options[AutoQuality.DropdownIndex] != caption) list.Options[AutoQuality.DropdownIndex] = caption;
    }

    /// <summary>
    /// With no record loaded the pattern fails on null, so the switch shows on.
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
        if (value == AutoQuality.DropdownIndex && AutoQuality.Machine(World) != null)
        {
            AutoQuality.TurnOn(World);
            if (resolution != null) ShowAutoEntry(resolution);
            return;
        }
        // Entry 1 stores 3, for example; an index off the list keeps the stored choice, yet the
        // quality is still reapplied below.
        if (QualityTable.StoredOf(value) is { } stored)
        {
            other.Resolution = stored;
            AutoQuality.TurnOff(World);
        }
        other.ChangeQualityResolution(World);
        World.RenderSettings.Apply(World.QualityLevel);
    }
}
