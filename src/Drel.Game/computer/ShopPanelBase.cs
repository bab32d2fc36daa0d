using Drel.Engine;

namespace Drel.Game;

/// <summary>A page of the laptop's shop screens: a scrolled list under a row of sub-tab buttons.</summary>
public abstract class ShopPanelBase : Component
{
    public ShopUIManager? shopUIManager;
    public UIScrollView? scrollRect;
    public RectTransform? Holder;
    public List<UIButton> btns = new();

    /// <summary>Seconds between two entries of a list appearing.</summary>
    public const float RevealStep = 0.075f;

    /// <summary>How much the selected sub-tab grows.</summary>
    public const float SelectedTabScale = 1.13f;

    public virtual void LoadFirst() { }

    protected override void OnDisable() => StopAllCoroutines();

    public void SelectBtn(int idx)
    {
        for (var i = 0; i < btns.Count; i++)
        {
            var b = btns[i];
            if (b == null) continue;
            var on = i == idx;
            if (b.TargetGraphic != null) b.TargetGraphic.Color = on ? LaptopWidgets.Selected : LaptopWidgets.Unselected;
            b.Interactable = !on;
            World.Tweens.KillTweensOf(b.Transform);
            b.Transform.LocalScale = System.Numerics.Vector3.One;
            if (on) Tween.Scale(b.Transform, SelectedTabScale, 0.3f);
        }
    }

    protected void ScrollTop()
    {
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1;
    }

    /// <summary>Shows <paramref name="entries"/> one by one.</summary>
    protected System.Collections.IEnumerator Reveal(List<SceneObject> entries)
    {
        foreach (var e in entries) e.SetActive(false);
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].SetActive(true);
            yield return new WaitForSeconds(RevealStep);
        }
    }
}
