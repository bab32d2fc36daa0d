using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

/// <summary>A simple music-and-click player whose volumes follow the stored music and sound toggles.</summary>
public sealed class DrelAudio : Component
{
    public AudioSource? MusicBg;
    public AudioSource? SoundClick;

    protected override void Start()
    {
        MusicBg?.Play();
        if (SoundClick == null) return;
        var click = SoundClick;
        foreach (var b in World.FindObjectsOfType<UIButton>(includeInactive: true))
            b.OnClick.AddListener(() => { if (!click.IsDestroyed && click.Clip != null) click.PlayOneShot(click.Clip); });
    }

    protected override void LateUpdate()
    {
        // An unset key reads 0, so a source stays silent until its toggle stores 1.
        if (MusicBg != null) MusicBg.Volume = DrelBackend.GetVolume(VolumeMode.music);
        if (SoundClick != null) SoundClick.Volume = DrelBackend.GetVolume(VolumeMode.sound);
    }
}
