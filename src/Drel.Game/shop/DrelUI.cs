using Drel.Engine;

namespace Drel.Game;

/// <summary>The shop scene's panels.</summary>
public sealed class DrelUI : Component
{
    public SceneObject? PanelCheckInternet;
    public SceneObject? PanelComputer;
    public SceneObject? PanelSettings;
    public SceneObject? PanelGhost;
    public SceneObject? PanelPrices;
    public SceneObject? PanelController;
    public SceneObject? PanelJoystick;
    public SceneObject? deliveryPanel;
    public SceneObject? endDayPanel;
    /// <summary>Full-screen image used for fades.</summary>
    public UIImage? fade;

    Tween? fadeTween;

    public void ShowCheckInternet()
    {
        if (PanelCheckInternet != null && !PanelCheckInternet.ActiveSelf) PanelCheckInternet.SetActive(true);
    }

    /// <summary>
    /// Fades to opaque over 1 s, runs <paramref name="onMiddle"/>, holds 1 s, fades out over 0.5 s,
    /// then runs <paramref name="onCompleted"/>. Real time, so it plays while the game is paused.
    /// </summary>
    public void DoFade(Action? onCompleted, Action? onMiddle)
    {
        if (fade == null)
        {
            onMiddle?.Invoke();
            onCompleted?.Invoke();
            return;
        }
        fadeTween?.Kill();
        var img = fade;
        img.SceneObject.SetActive(true);
        var seq = Tween.Sequence(World);
        seq.Append(Tween.To(() => img.Color.A, a => img.Color = img.Color.WithAlpha(a), 1f, 1f).SetEase(Ease.Linear));
        seq.AppendCallback(() => onMiddle?.Invoke());
        seq.AppendInterval(1f);
        seq.Append(Tween.To(() => img.Color.A, a => img.Color = img.Color.WithAlpha(a), 0f, 0.5f).SetEase(Ease.Linear));
        seq.AppendCallback(() =>
        {
            img.SceneObject.SetActive(false);
            onCompleted?.Invoke();
        });
        seq.SetUpdate(true);
        fadeTween = seq;
    }

    public void SetTutorialFirstTime(bool Mode) { }
}
