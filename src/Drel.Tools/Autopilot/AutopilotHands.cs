using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Tools;

/// <summary>
/// The autopilot's hands: the walking and look axes, taps at the crosshair, keys, and clicks on a
/// button's place on screen. Every routine yields the length of each frame it needs stepped, so
/// the same routine runs headless (stepped by the runner) and in a window (one yield a frame).
/// </summary>
public sealed class AutopilotHands
{
    /// <summary>The frame length while the hands act: the frame of a played game.</summary>
    public const float Act = DayFastForward.FrameStep;

    /// <summary>
    /// The frame length while the hands only wait (for the clock, a customer, a box or a coin in
    /// flight): the fast-forward's longest, the physics still stepping at its fixed 0.02 s inside.
    /// </summary>
    public const float Wait = DayFastForward.MaxStep;

    /// <summary>Wait frames that make at least <paramref name="seconds"/>.</summary>
    public static int WaitFrames(float seconds) => (int)MathF.Ceiling(seconds / Wait - 1e-4f);

    readonly World world;
    readonly ScriptedInput input;

    public AutopilotHands(World world, ScriptedInput input)
    {
        this.world = world;
        this.input = input;
    }

    public ScriptedInput Input => input;

    /// <summary>Walks that ended without reaching their spot (a customer or a unit in the way).</summary>
    public int BlockedWalks { get; private set; }

    public DrelCharacter? Player => DrelController.Instance?.CharacterController as DrelCharacter ?? world.FindObjectOfType<DrelCharacter>();

    public IEnumerable<float> Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return Act;
    }

    public IEnumerable<float> Seconds(float s) => Frames((int)MathF.Ceiling(s / Act));

    /// <summary>Waits about <paramref name="s"/> seconds with the hands still, in wait frames.</summary>
    public IEnumerable<float> WaitSeconds(float s)
    {
        var n = WaitFrames(s);
        for (var i = 0; i < n; i++) yield return Wait;
    }

    // Look input that turns by the given degrees, at most 360 a second, as a steady hand would.
    static float Look(float degrees, float sensitivity, float frame = Act)
    {
        var most = 6f * frame / Act;
        return Math.Clamp(degrees, -most, most) * PlayerMotion.LookPixelsPerUnit / sensitivity;
    }

    /// <summary>
    /// The frame length while walking with more than <see cref="NearSpot"/> to go: the walk moves in
    /// whole physics steps whatever the frame, so only the last stretch needs frames short enough
    /// to hold one step each (a longer one could carry the player past the spot and back).
    /// </summary>
    public const float WalkFrame = 0.05f;

    /// <summary>Distance from the spot under which the walk goes on in played frames.</summary>
    public const float NearSpot = 0.6f;

    /// <summary>Game seconds without getting closer after which a walk gives up as held in place.</summary>
    public const float HeldInPlace = 1.5f;

    /// <summary>Turns the view onto <paramref name="target"/> with the look axes.</summary>
    public IEnumerable<float> LookAt(Vector3 target)
    {
        var player = Player;
        var cam = player?.CameraTransform;
        if (player == null || cam == null) yield break;
        for (var i = 0; i < 400; i++)
        {
            var d = target - cam.Position;
            var flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            var wantYaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            var wantPitch = MathF.Atan2(-d.Y, flat) * MathUtil.Rad2Deg;
            var e = cam.EulerAngles;
            var dYaw = MathUtil.WrapAngle(wantYaw - e.Y);
            var dPitch = MathUtil.WrapAngle(wantPitch) - MathUtil.WrapAngle(e.X);
            if (MathF.Abs(dYaw) < 0.05f && MathF.Abs(dPitch) < 0.05f) break;
            input.SetAxis("RotationX", Look(dYaw, MathF.Max(0.1f, player.SenstiveCamX)));
            input.SetAxis("RotationY", Look(-dPitch, MathF.Max(0.1f, player.SenstiveCamY)));
            yield return Act;
        }
        input.SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        yield return Act;
    }

    /// <summary>
    /// Walks to (<paramref name="x"/>, <paramref name="z"/>) in a straight line with both walking
    /// axes (forward and sideways, as keys and mouse would), turning to look where it goes on the
    /// way; gives up when held in place.
    /// </summary>
    public IEnumerable<float> WalkTo(float x, float z)
    {
        var player = Player;
        var cam = player?.CameraTransform;
        if (player == null || cam == null) yield break;
        var best = float.MaxValue;
        var sinceBest = 0f;
        for (var i = 0; i < 1800; i++)
        {
            var p = player.Transform.Position;
            var d = new Vector3(x - p.X, 0, z - p.Z);
            var dist = d.Length();
            if (dist < 0.08f && player.WalkSpeed < 0.01f) break;
            // The walk brakes over a fraction of a second: let go of the stick as soon as it would carry on to the spot.
            var stop = player.StoppingDistance;
            var frame = dist - stop > NearSpot ? WalkFrame : Act;
            var coast = dist < 0.08f || dist <= stop + player.WalkSpeed * frame + 0.02f;
            if (dist < best - 0.02f) { best = dist; sinceBest = 0; }
            else if ((sinceBest += frame) > HeldInPlace) { BlockedWalks++; break; }
            var e = cam.EulerAngles;
            var dYaw = MathUtil.WrapAngle(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg - e.Y);
            var dPitch = -MathUtil.WrapAngle(e.X);
            input.SetAxis("RotationX", Look(dYaw, MathF.Max(0.1f, player.SenstiveCamX), frame));
            input.SetAxis("RotationY", Look(-dPitch, MathF.Max(0.1f, player.SenstiveCamY), frame));
            // The stick as the view faces now: the game walks at full speed along it.
            var forward = cam.Forward;
            forward.Y = 0;
            var right = cam.Right;
            right.Y = 0;
            var dir = d / dist;
            input.SetAxis("Vertical", coast ? 0 : Vector3.Dot(dir, Vector3.Normalize(forward)));
            input.SetAxis("Horizontal", coast ? 0 : Vector3.Dot(dir, Vector3.Normalize(right)));
            yield return frame;
        }
        input.SetAxis("Vertical", 0).SetAxis("Horizontal", 0).SetAxis("RotationX", 0).SetAxis("RotationY", 0);
        yield return Act;
        yield return Act;
    }

    /// <summary>A quick tap at the crosshair.</summary>
    public IEnumerable<float> Tap()
    {
        input.Tap(0, 0);
        return Frames(3);
    }

    public IEnumerable<float> Press(Key key)
    {
        input.PressKey(key);
        return Frames(3);
    }

    /// <summary>True when the button lies wholly inside the visible part of the list.</summary>
    public static bool InView(UIScrollView view, UIButton button)
    {
        var v = view.Viewport.ScreenRect;
        var b = button.Rect.ScreenRect;
        return b.Top >= v.Top - 0.5f && b.Bottom <= v.Bottom + 0.5f;
    }

    /// <summary>
    /// Turns the wheel over the list until the button lies wholly in its visible part (a click on a
    /// row scrolled out of view lands on whatever is drawn there). False when it could not be brought in.
    /// </summary>
    public IEnumerable<float> ScrollIntoView(UIScrollView view, UIButton button, Action<bool> done)
    {
        for (var i = 0; i < 80 && !InView(view, button); i++)
        {
            var v = view.Viewport.ScreenRect;
            var b = button.Rect.ScreenRect;
            input.SetPointer(v.X + v.Width / 2, v.Y + v.Height / 2);
            // Screen y grows downwards; the wheel turned up (a positive step) brings rows above into view.
            input.Scroll(b.Top < v.Top ? 1 : -1);
            yield return Act;
            yield return Act;
        }
        done(InView(view, button));
    }

    /// <summary>A click in the middle of the button's place on screen, found the way the pointer finds it.</summary>
    public IEnumerable<float> Click(UIButton button)
    {
        var r = button.Rect.ScreenRect;
        input.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
        return Frames(3);
    }
}
