using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A world pointer of one tutorial step: while that step is the current one its indicator shows,
/// loose in the world where it stands; otherwise it is hidden under the pointer again.
/// </summary>
public class ObjectTut : Component
{
    /// <summary>The step this pointer belongs to.</summary>
    public int idTut;
    public SceneObject? indicator;

    protected static OtherDataRuntime? Other => DataRuntimeManager.Instance?.OtherData;

    /// <summary>True when the pointer's step is the one the player is at.</summary>
    protected bool IsCurrent => Other is { IsOnTutorial: true } o && o.TutorialIndex == idTut;

    protected override void Update()
    {
        if (indicator == null) return;
        if (IsCurrent)
        {
            if (!indicator.ActiveSelf) indicator.SetActive(true);
            if (indicator.Transform.Parent != null) indicator.Transform.SetParent(null, true);
        }
        else Tuck();
    }

    /// <summary>Hides the pointer for good.</summary>
    public void Hide()
    {
        if (!SceneObject.ActiveSelf) return;
        SceneObject.SetActive(false);
        Tuck();
    }

    protected void Tuck()
    {
        if (indicator == null) return;
        if (indicator.ActiveSelf) indicator.SetActive(false);
        if (indicator.Transform.Parent != Transform) indicator.Transform.SetParent(Transform, true);
    }

    protected override void OnDestroy()
    {
        // A loose indicator would outlive its pointer.
        if (indicator is { IsDestroyed: false } i && i.Transform.Parent != Transform) i.Destroy();
    }
}
