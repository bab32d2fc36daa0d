using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Delivers taps and holds on world objects to one listener at a time; the last one installed
/// wins. A listener is called every frame, with no object when nothing qualifies, so listeners
/// ignore calls that carry no object (or another object than theirs).
/// </summary>
public sealed class InputTouch : Component
{
    public enum InputAction { Click = 0, Hold = 1 }

    static readonly WorldLocal<bool> canInteract = new(() => true);

    /// <summary>Global switch; while false nothing is dispatched (panels with <see cref="EnableInteract"/> clear it).</summary>
    public static bool CAN_INTERACT
    {
        get => canInteract.Value;
        set => canInteract.Value = value;
    }

    /// <summary>Layers the touch ray can hit.</summary>
    public int layers = ~0;
    /// <summary>Reach of the touch ray.</summary>
    public float distance = 6f;

    public bool hasListener;
    Action<SceneObject?, float>? callbackFunc;
    public Ray ray;
    public RaycastHit hit;
    public float time;
    public InputAction mAction = InputAction.Click;
    public float timeHold;
    public SceneObject? clickedObj;
    public bool hold;
    public Vector3 holdPos;

    /// <summary>
    /// Press-to-release limit of a click, in seconds. A mouse button stays down longer than a
    /// fingertip on glass (often 0.1–0.2 s), so the touch limit of 0.1 s would drop ordinary clicks.
    /// </summary>
    public const float ClickTime = 0.25f;
    /// <summary>Steady press before a hold counts, in seconds.</summary>
    public const float HoldDelay = 0.2f;

    /// <summary>The key that taps (or, held, holds) at the crosshair, like the mouse button.</summary>
    public const Key TapKey = Key.E;

    public Action<SceneObject?, float>? Listener => callbackFunc;

    /// <summary>
    /// A click came this frame, on an object or beside every object (the listener then gets none),
    /// for a listener that looks around the tap for what was meant.
    /// </summary>
    public bool TappedThisFrame { get; private set; }

    // The press of a click that began on no object, or left its object before the release.
    bool pressOpen;
    float pressTime;

    public void AddListener(Action<SceneObject?, float> action, InputAction mode)
    {
        callbackFunc = action;
        mAction = mode;
        hasListener = true;
        time = 0;
        timeHold = 0;
        hold = false;
    }

    public void RemoveListener()
    {
        callbackFunc = null;
        hasListener = false;
        pressOpen = false;
        time = 0;
        hold = false;
        timeHold = 0;
    }

    public void ResetTime() => time = 0;

    protected override void Update()
    {
        TappedThisFrame = false;
        if (!CAN_INTERACT)
        {
            time = 0;
            return;
        }
        var qualifies = false;
        if (!hasListener) pressOpen = false;
        else
        {
            qualifies = HasInput();
            // The key gives a click at once: a key shortcut has no press timing to keep.
            if (!qualifies && mAction == InputAction.Click && KeyTapped()) qualifies = true;
        }
        if (qualifies)
        {
            TappedThisFrame = true;
            var obj = CastTouchRay();
            var listener = callbackFunc;
            if (obj != null)
            {
                time += World.Time.DeltaTime;
                listener?.Invoke(obj, time);
            }
            else
            {
                time = 0;
                listener?.Invoke(null, 0);
            }
        }
        else
        {
            time = 0;
            callbackFunc?.Invoke(null, 0);
        }
    }

    public bool HasInput() => mAction == InputAction.Hold ? HasInputHold() : HasInputClick();

    bool HasInputHold()
    {
        if (!HasHold())
        {
            hold = false;
            timeHold = 0;
            return false;
        }
        timeHold += World.Time.DeltaTime;
        var pos = GetMousePosition();
        if (!hold)
        {
            hold = true;
            holdPos = pos;
        }
        return timeHold >= HoldDelay && Vector3.DistanceSquared(pos, holdPos) <= 1f;
    }

    bool HasInputClick()
    {
        var down = HasDown();
        if (down)
        {
            pressOpen = true;
            pressTime = 0;
            var obj = CastTouchRay();
            if (obj != null)
            {
                timeHold = 0;
                clickedObj = obj;
            }
            else clickedObj = null;
        }
        // A quick click goes down and up in the same frame; it is released below at once.
        if (!HasUp())
        {
            if (!down && HasHold())
            {
                if (clickedObj != null) timeHold += World.Time.DeltaTime;
                if (pressOpen) pressTime += World.Time.DeltaTime;
            }
            return false;
        }
        var at = CastTouchRay();
        var ok = timeHold <= ClickTime && clickedObj != null && at == clickedObj;
        // A quick click all the same, though not on one object from press to release.
        if (!ok && pressOpen && pressTime <= ClickTime) TappedThisFrame = true;
        pressOpen = false;
        clickedObj = null;
        timeHold = 0;
        return ok;
    }

    public bool HasDown() => World.Input.GetMouseButtonDown(0);
    public bool HasUp() => World.Input.GetMouseButtonUp(0);
    public bool HasHold() => World.Input.GetMouseButton(0) || (World.Input.GetKey(TapKey) && !World.Input.TextEntryActive);

    bool KeyTapped() => World.Input.GetKeyDown(TapKey) && !World.Input.TextEntryActive;

    /// <summary>
    /// Where the touch is. With the cursor captured for looking, the tap is at the crosshair in
    /// the middle of the screen.
    /// </summary>
    public Vector3 GetMousePosition()
    {
        var input = World.Input;
        if (input.CursorLocked) return new Vector3(World.Screen.Width / 2f, World.Screen.Height / 2f, 0);
        var p = input.MousePosition;
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Casts the touch ray from the main camera through the touch; the object hit, or none.</summary>
    SceneObject? CastTouchRay()
    {
        hit = default;
        var cam = Camera.GetMain(World);
        if (cam == null) return null;
        ray = cam.ScreenPointToRay(GetMousePosition());
        hit = World.Physics.Raycast(ray.Origin, ray.Direction, distance, layers);
        var obj = hit.SceneObject;
        return obj == null || obj.IsDestroyed ? null : obj;
    }
}
