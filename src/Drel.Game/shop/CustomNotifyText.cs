/*
 * Plays one notice per activation: OnEnable resets the label, builds a new sequence and lets its
 * completion deactivate the object. The object must therefore be inactive before it is shown
 * again, or OnEnable does not run.
 */
using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>The notice line's animation: each time the label is shown it rises, fades in and out, and hides.</summary>
public sealed class CustomNotifyText : Component
{
    public Transform? textTransform;
    public UIText? text;
    Sequence? sequence;

    public const float StartY = -75f;
    public const float EndY = 100f;

    protected override void OnEnable()
    {
        sequence?.Kill();
        var t = textTransform ?? Transform;
        var label = text ?? GetComponent<UIText>();
        if (label != null) label.Color = label.Color.WithAlpha(0f);
        t.LocalPosition = new Vector3(0, StartY, 0);

        var seq = Tween.Sequence(World);
        seq.Append(Tween.LocalMoveY(t, EndY, 1f));
        if (label != null)
        {
            // The fade-in runs beside the one-second rise, and the fade-out follows it, so a
            // notice lasts about 1.4 seconds.
            seq.Join(Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), 1f, 0.4f));
            seq.Append(Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), 0f, 0.4f));
        }
        var owner = SceneObject;
        seq.OnComplete(() =>
        {
            // Cleared before SetActive(false), so the OnDisable it triggers finds no sequence to
            // kill.
            sequence = null;
            if (!owner.IsDestroyed) owner.SetActive(false);
        });
        sequence = seq;
    }

    protected override void OnDisable()
    {
        sequence?.Kill();
        sequence = null;
    }
}
