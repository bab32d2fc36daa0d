using System.Numerics;

namespace Drel.Engine;

/// <summary>
/// A widget event. Listeners added with <see cref="AddPersistentListener"/> stand for the
/// bindings made when a scene is built and survive <see cref="RemoveAllListeners"/>, which only
/// drops listeners added at run time.
/// </summary>
public class UIEventBase<TAction> where TAction : Delegate
{
    readonly List<TAction> persistent = new();
    readonly List<TAction> runtime = new();

    public void AddListener(TAction a) => runtime.Add(a);
    public void RemoveListener(TAction a) { if (!runtime.Remove(a)) persistent.Remove(a); }
    public void RemoveAllListeners() => runtime.Clear();
    public void AddPersistentListener(TAction a) => persistent.Add(a);

    public int ListenerCount => persistent.Count + runtime.Count;

    protected void InvokeEach(Action<TAction> call)
    {
        // Copy: a listener may add or remove listeners, including itself.
        var all = persistent.Concat(runtime).ToArray();
        foreach (var a in all)
        {
            try { call(a); }
            catch (Exception e)
            {
                var w = World.CurrentOrNull;
                if (w != null) w.Log.Exception(e, "UI listener"); else throw;
            }
        }
    }
}

public sealed class UIEvent : UIEventBase<Action>
{
    public void Invoke() => InvokeEach(a => a());
}

public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value) => InvokeEach(a => a(value));
}

/// <summary>The pointer as widgets see it; positions are window pixels, origin top-left, Y down.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object whose graphic the pointer went down on.</summary>
    public SceneObject? PressedObject { get; internal set; }
    public UISystem System { get; internal set; } = null!;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

public interface IDragHandler
{
    /// <summary>True to start dragging at the press, without waiting for the pointer to move past the threshold (sliders).</summary>
    bool DragsImmediately => false;
    void OnBeginDrag(PointerEventData e) { }
    void OnDrag(PointerEventData e);
    void OnEndDrag(PointerEventData e) { }
}

public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>A widget that takes keyboard focus when pressed (text fields).</summary>
public interface IFocusHandler
{
    void OnFocus();
    void OnBlur();
    /// <summary>Called each frame while focused with the typed text and the input for key edges.</summary>
    void OnKeyboard(string text, InputSystem input);
}
