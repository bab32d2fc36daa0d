using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// The movement lesson of the very first play: first look around with the mouse, then walk with
/// the keys (shown as the player has bound them). Each part ends a moment after the player does it.
/// Walking is never locked: a player who walks first simply meets the walking part already done.
/// </summary>
public sealed class TutorialVSController : Component
{
    public SceneObject? followTut, rotate, move, tutorial;
    /// <summary>Seconds between doing a part and the next hint.</summary>
    public float timeDelay = 1f;
    /// <summary>The key caps of the walking hint, in the order of <see cref="WalkKeys"/>.</summary>
    public UIText?[] keyCaps = [];
    /// <summary>A panel that must be gone before the lesson counts (the welcome).</summary>
    public SceneObject? waitFor;

    /// <summary>The walking actions, by their default keys: forward, left, back, right.</summary>
    public static readonly Key[] WalkKeys = [Key.W, Key.A, Key.S, Key.D];

    public enum Stage { Off, Look, Walk, Done }
    public Stage stage = Stage.Off;

    // The look pad and the joystick of the lesson: whether each part is listening.
    public bool trackPadOn, joyStickOn;
    float wait = -1;
    Action? onBindings;

    static OtherDataRuntime? Other => DataRuntimeManager.Instance?.OtherData;

    protected override void Start()
    {
        joyStickOn = false;
        trackPadOn = Other is { FirstTimePlay: true };
        rotate?.SetActive(false);
        move?.SetActive(false);
        followTut?.SetActive(false);
        stage = trackPadOn ? Stage.Look : Stage.Off;
        onBindings = ShowKeys;
        World.Input.Bindings.Changed += onBindings;
        ShowKeys();
    }

    protected override void OnDestroy()
    {
        if (onBindings != null && World.CurrentOrNull != null) World.Input.Bindings.Changed -= onBindings;
    }

    /// <summary>The first look input of the lesson.</summary>
    public void OnTouchingTrackPad()
    {
        if (!trackPadOn || wait >= 0) return;
        trackPadOn = false;
        wait = timeDelay;
    }

    /// <summary>The first walking input of the lesson.</summary>
    public void OnTouchingJoyStick()
    {
        if (!joyStickOn || wait >= 0) return;
        joyStickOn = false;
        wait = timeDelay;
    }

    protected override void Update()
    {
        if (stage is Stage.Off or Stage.Done) return;
        var free = waitFor is not { ActiveInHierarchy: true } && EnableInteract.OpenCount == 0;
        if (rotate != null && stage == Stage.Look && rotate.ActiveSelf != free) rotate.SetActive(free);
        if (!free) return;
        var input = World.Input;
        if (stage == Stage.Look && (input.GetAxis("RotationX") != 0 || input.GetAxis("RotationY") != 0)) OnTouchingTrackPad();
        if (stage == Stage.Walk && (input.GetAxis("Horizontal") != 0 || input.GetAxis("Vertical") != 0)) OnTouchingJoyStick();
        if (wait < 0) return;
        wait -= World.Time.DeltaTime;
        if (wait > 0) return;
        wait = -1;
        if (stage == Stage.Look) LookDone();
        else WalkDone();
    }

    void LookDone()
    {
        rotate?.SetActive(false);
        ShowKeys();
        move?.SetActive(true);
        joyStickOn = true;
        stage = Stage.Walk;
    }

    void WalkDone()
    {
        move?.SetActive(false);
        var other = Other;
        if (other is { IsOnTutorial: true }) tutorial?.SetActive(true);
        if (other is { FirstTimePlay: true }) followTut?.SetActive(true);
        if (other != null) other.FirstTimePlay = false;
        joyStickOn = false;
        stage = Stage.Done;
    }

    void ShowKeys()
    {
        var b = World.Input.Bindings;
        for (var i = 0; i < keyCaps.Length && i < WalkKeys.Length; i++)
            if (keyCaps[i] is { } cap) cap.Text = KeyBindings.NameOf(b.PhysicalFor(WalkKeys[i]));
    }
}
