using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The focus overlay on the laptop: a dark screen with a ring over one button. The player presses
/// the real button through the ring (a click on it, or its key), and the follow-up step runs after.
/// </summary>
public sealed class TutUI : Component
{
    /// <summary>The full-screen shade.</summary>
    public UIImage? bg;
    /// <summary>The ring over the target; its own button takes the press.</summary>
    public RectTransform? focus;
    public UIButton? focusButton;
    public UIButton? targetButton;
    public SceneObject? tarrgetSlider;
    public Action? otherAction;

    /// <summary>How far the ring reaches round the button, in canvas units.</summary>
    public float margin = 14;
    public const float ShadeAlpha = 0.5f, FadeSeconds = 0.3f;

    /// <summary>The key that presses the ring when the target has none of its own.</summary>
    public const Key DefaultKey = Key.Enter;

    Tween? fade;

    protected override void Awake() => focusButton?.OnClick.AddListener(OnClick_ButtonForcus);

    public void Show(UIButton btn, Action? then)
    {
        targetButton = btn;
        otherAction = then;
        if (focusButton != null)
        {
            focusButton.Key = btn.Key != Key.None ? btn.Key : DefaultKey;
            // A button that shows its own key needs no second badge on the ring over it.
            focusButton.ShowKeyLabel = btn.Key == Key.None || !btn.ShowKeyLabel;
        }
        SceneObject.SetActive(true);
        Follow();
        if (bg != null)
        {
            fade?.Kill();
            var shade = bg;
            shade.Color = new Color(0, 0, 0, 0);
            fade = Tween.To(() => shade.Color.A, a => shade.Color = new Color(0, 0, 0, a), ShadeAlpha, FadeSeconds);
        }
    }

    public void Hide()
    {
        targetButton = null;
        otherAction = null;
        fade?.Kill();
        fade = null;
        SceneObject.SetActive(false);
    }

    public bool IsShown => SceneObject.ActiveSelf && targetButton != null;

    protected override void LateUpdate()
    {
        // The target may scroll or its screen may close under the ring.
        if (targetButton == null) return;
        if (targetButton.IsDestroyed)
        {
            Hide();
            return;
        }
        // A target not on screen (still appearing, or its screen closed) gets no ring, and the
        // shade lets clicks through meanwhile, so nothing is left that cannot be pressed.
        var shown = targetButton.SceneObject.ActiveInHierarchy;
        if (focus != null && focus.SceneObject.ActiveSelf != shown) focus.SceneObject.SetActive(shown);
        if (bg != null) bg.RaycastTarget = shown;
        if (shown) Follow();
    }

    void Follow()
    {
        if (focus == null || targetButton == null) return;
        var canvas = focus.Canvas;
        var k = canvas?.ScaleFactor ?? 1f;
        if (k <= 0) k = 1;
        var s = targetButton.Rect.ScreenRect;
        var centre = new Vector2(s.Center.X / k, (World.Screen.Height - s.Center.Y) / k);
        var size = new Vector2(s.Width / k + 2 * margin, s.Height / k + 2 * margin);
        focus.AnchorMin = focus.AnchorMax = Vector2.Zero;
        focus.Pivot = new Vector2(0.5f, 0.5f);
        focus.AnchoredPosition = centre;
        focus.SizeDelta = size;
    }

    public void OnClick_ButtonForcus()
    {
        if (targetButton == null) return;
        var target = targetButton;
        var then = otherAction;
        target.OnClick.Invoke();
        Hide();
        then?.Invoke();
    }

    protected override void OnDestroy() => fade?.Kill();
}
