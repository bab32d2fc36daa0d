using System.Numerics;

namespace Drel.Engine;

// The ways to make a tween. Transform tweens target the transform, so KillTweensOf(transform)
// or KillTweensOf(sceneObject) stops them, and destroying the object ends them quietly.
public abstract partial class Tween
{
    static ValueTween<Vector3> V3(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(get, set, end, duration, ValueTween<Vector3>.LerpVector3, t.SceneObject.World).SetTarget(t));

    /// <summary>World position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> Move(Transform t, Vector3 end, float duration) =>
        V3(t, () => t.Position, v => t.Position = v, end, duration);

    public static ValueTween<Vector3> LocalMove(Transform t, Vector3 end, float duration) =>
        V3(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static ValueTween<float> MoveY(Transform t, float y, float duration) =>
        Axis(t, () => t.Position.Y, v => { var p = t.Position; p.Y = v; t.Position = p; }, y, duration);

    public static ValueTween<float> LocalMoveX(Transform t, float x, float duration) =>
        Axis(t, () => t.LocalPosition.X, v => { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }, x, duration);

    public static ValueTween<float> LocalMoveY(Transform t, float y, float duration) =>
        Axis(t, () => t.LocalPosition.Y, v => { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }, y, duration);

    public static ValueTween<float> LocalMoveZ(Transform t, float z, float duration) =>
        Axis(t, () => t.LocalPosition.Z, v => { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }, z, duration);

    static ValueTween<float> Axis(Transform t, Func<float> get, Action<float> set, float end, float duration) =>
        Register(new ValueTween<float>(get, set, end, duration, ValueTween<float>.LerpFloat, t.SceneObject.World).SetTarget(t));

    /// <summary>Arcs to a local position: <paramref name="jumps"/> hops of height <paramref name="power"/>.</summary>
    public static JumpTween LocalJump(Transform t, Vector3 end, float power, int jumps, float duration) =>
        Register(new JumpTween(() => t.LocalPosition, v => t.LocalPosition = v, end, power, jumps, duration, t.SceneObject.World).SetTarget(t));

    /// <summary>Arcs to a world position (the hops rise along world up).</summary>
    public static JumpTween Jump(Transform t, Vector3 end, float power, int jumps, float duration) =>
        Register(new JumpTween(() => t.Position, v => t.Position = v, end, power, jumps, duration, t.SceneObject.World).SetTarget(t));

    public static ValueTween<Vector3> Scale(Transform t, Vector3 end, float duration) =>
        V3(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    public static ValueTween<Vector3> Scale(Transform t, float end, float duration) => Scale(t, new Vector3(end), duration);

    /// <summary>World rotation to Euler angles (degrees), the short way round.</summary>
    public static ValueTween<Quaternion> Rotate(Transform t, Vector3 eulerDegrees, float duration) =>
        Rotate(t, MathUtil.FromEuler(eulerDegrees), duration);

    public static ValueTween<Quaternion> Rotate(Transform t, Quaternion end, float duration) =>
        Rot(t, () => t.Rotation, q => t.Rotation = q, end, duration);

    /// <summary>Local rotation to Euler angles (degrees), the short way round.</summary>
    public static ValueTween<Quaternion> LocalRotate(Transform t, Vector3 eulerDegrees, float duration) =>
        LocalRotate(t, MathUtil.FromEuler(eulerDegrees), duration);

    public static ValueTween<Quaternion> LocalRotate(Transform t, Quaternion end, float duration) =>
        Rot(t, () => t.LocalRotation, q => t.LocalRotation = q, end, duration);

    /// <summary>Turns by Euler angles from where it is; 360 is a full turn.</summary>
    public static RotateByTween LocalRotateBy(Transform t, Vector3 eulerDegrees, float duration) =>
        Register(new RotateByTween(() => t.LocalRotation, q => t.LocalRotation = q, eulerDegrees, duration, t.SceneObject.World).SetTarget(t));

    static ValueTween<Quaternion> Rot(Transform t, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration) =>
        Register(new ValueTween<Quaternion>(get, set, Quaternion.Normalize(end), duration, ValueTween<Quaternion>.SlerpRotation, t.SceneObject.World).SetTarget(t));

    /// <summary>Shakes the local position by <paramref name="punch"/> and settles back where it was.</summary>
    public static PunchTween PunchPosition(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new PunchTween(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity, t.SceneObject.World).SetEase(Ease.Linear).SetTarget(t));

    /// <summary>Pulses the scale by <paramref name="punch"/> and settles back on it.</summary>
    public static PunchTween PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Register(new PunchTween(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity, t.SceneObject.World).SetEase(Ease.Linear).SetTarget(t));

    /// <summary>Opacity to <paramref name="alpha"/>.</summary>
    public static ValueTween<float> Fade(IFadeable target, float alpha, float duration) =>
        Register(new ValueTween<float>(() => target.Alpha, a => target.Alpha = a, alpha, duration, ValueTween<float>.LerpFloat, WorldOf(target)).SetTarget(target));

    /// <summary>Tint to <paramref name="end"/>.</summary>
    public static ValueTween<Color> Tint(IColorable target, Color end, float duration) =>
        Register(new ValueTween<Color>(() => target.Color, c => target.Color = c, end, duration, ValueTween<Color>.LerpColor, WorldOf(target)).SetTarget(target));

    /// <summary>Only the alpha of a colour, keeping its red, green and blue.</summary>
    public static ValueTween<float> FadeColor(IColorable target, float alpha, float duration) =>
        Register(new ValueTween<float>(() => target.Color.A, a => target.Color = target.Color.WithAlpha(a), alpha, duration, ValueTween<float>.LerpFloat, WorldOf(target)).SetTarget(target));

    static World? WorldOf(object target) => target is Component c ? c.World : null;

    // ---- generic values (the current thread's world) ----

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new ValueTween<float>(getter, setter, end, duration, ValueTween<float>.LerpFloat));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new ValueTween<Vector2>(getter, setter, end, duration, ValueTween<Vector2>.LerpVector2));

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new ValueTween<Vector3>(getter, setter, end, duration, ValueTween<Vector3>.LerpVector3));

    public static ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Register(new ValueTween<Vector4>(getter, setter, end, duration, ValueTween<Vector4>.LerpVector4));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ValueTween<Color>(getter, setter, end, duration, ValueTween<Color>.LerpColor));

    /// <summary>Any value with its own blend (<paramref name="lerp"/> gets the eased progress, which may overshoot 0..1).</summary>
    public static ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Register(new ValueTween<T>(getter, setter, end, duration, lerp));

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each frame.</summary>
    public static ValueTween<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var v = from;
        return To(() => v, x => { v = x; onValue(x); }, to, duration).From(from);
    }

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds.</summary>
    public static Sequence Call(float delay, Action callback) =>
        Register(new Sequence()).AppendInterval(delay).AppendCallback(callback);

    /// <summary>An empty sequence to fill with Append, Join, Insert.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    public static Sequence Sequence(World world) => Register(new Sequence(world));
}
