using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>Shows an on/off switch from its animator's state ("Toggle On" / "Toggle Off"): knob side and track colour.</summary>
public sealed class SwitchLook : Component
{
    public Animator? anim;
    public UIImage? track;
    public RectTransform? knob;
    public UIText? caption;
    public Color OnColor = new(0.36f, 0.78f, 0.36f, 1f);
    public Color OffColor = new(0.35f, 0.36f, 0.4f, 1f);
    public float Travel = 28f;

    bool? shown;

    public bool IsOn => anim != null && anim.IsInState("Toggle On");

    /// <summary>An animator with the two switch states; the look follows whichever plays.</summary>
    public static Animator AddSwitchAnimator(SceneObject o)
    {
        var a = o.AddComponent<Animator>();
        a.UnscaledTime = true;
        a.AddState("Toggle On", new AnimationClip("Toggle On", 0.15f, false, static (_, _) => { }));
        a.AddState("Toggle Off", new AnimationClip("Toggle Off", 0.15f, false, static (_, _) => { }));
        return a;
    }

    protected override void LateUpdate()
    {
        var on = IsOn;
        if (shown == on) return;
        shown = on;
        if (track != null) track.Color = on ? OnColor : OffColor;
        if (knob != null) knob.AnchoredPosition = new Vector2(on ? Travel / 2 : -Travel / 2, 0);
        if (caption != null) caption.Text = on ? "On" : "Off";
    }
}
