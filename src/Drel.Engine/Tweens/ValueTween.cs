using System.Numerics;

namespace Drel.Engine;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
public class ValueTween<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    bool hasFrom;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, World? world = null)
        : base(duration, world)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.lerp = lerp;
        EndValue = end;
        StartValue = default!;
    }

    public T StartValue { get; protected set; }
    public T EndValue { get; protected set; }

    /// <summary>Starts from <paramref name="value"/> instead of the value found when the tween starts.</summary>
    public ValueTween<T> From(T value)
    {
        StartValue = value;
        hasFrom = true;
        return this;
    }

    /// <summary>Changes the end while running (a target that moves).</summary>
    public ValueTween<T> ChangeEndValue(T end)
    {
        EndValue = end;
        return this;
    }

    protected override void Startup()
    {
        if (!hasFrom) StartValue = getter();
    }

    protected override void Render(int loop, float fraction, bool backwards)
    {
        var k = Eased(fraction);
        if (LoopType == LoopType.Incremental && loop > 0) k += loop;
        setter(Evaluate(k));
    }

    /// <summary>The value at eased progress <paramref name="k"/>; exactly the start at 0 and the end at 1.</summary>
    protected virtual T Evaluate(float k) => k == 0f ? StartValue : k == 1f ? EndValue : lerp(StartValue, EndValue, k);

    internal static float LerpFloat(float a, float b, float t) => a + (b - a) * t;
    internal static Vector2 LerpVector2(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    internal static Vector3 LerpVector3(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    internal static Vector4 LerpVector4(Vector4 a, Vector4 b, float t) => a + (b - a) * t;
    internal static Color LerpColor(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    internal static Quaternion SlerpRotation(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
}

/// <summary>Moves in arcs to an end point: the height rises and falls <c>jumps</c> times.</summary>
public sealed class JumpTween : ValueTween<Vector3>
{
    internal JumpTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration, World? world)
        : base(getter, setter, end, duration, LerpVector3, world)
    {
        Power = power;
        Jumps = Math.Max(1, jumps);
    }

    public float Power { get; }
    public int Jumps { get; }

    protected override Vector3 Evaluate(float k)
    {
        if (k == 0f) return StartValue;
        if (k == 1f) return EndValue;
        var p = k * Jumps;
        var f = p - MathF.Floor(p);
        var height = Power * 4f * f * (1f - f);
        return LerpVector3(StartValue, EndValue, k) + new Vector3(0, height, 0);
    }
}

/// <summary>Shakes away from the start value and settles back on exactly it.</summary>
public sealed class PunchTween : ValueTween<Vector3>
{
    internal PunchTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato, float elasticity, World? world)
        : base(getter, setter, default, duration, LerpVector3, world)
    {
        Punch = punch;
        Vibrato = Math.Max(1, vibrato);
        Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public Vector3 Punch { get; }
    public int Vibrato { get; }
    public float Elasticity { get; }

    protected override void Startup()
    {
        base.Startup();
        EndValue = StartValue;
    }

    protected override Vector3 Evaluate(float k)
    {
        if (k <= 0f || k >= 1f) return StartValue;
        // Half-waves that shrink to nothing; the swings back are scaled by the elasticity.
        var s = MathF.Sin(k * Vibrato * MathF.PI) * (1f - k);
        if (s < 0) s *= Elasticity;
        return StartValue + Punch * s;
    }
}

/// <summary>Turns by Euler angles from the start rotation, beyond 180° if asked.</summary>
public sealed class RotateByTween : ValueTween<Quaternion>
{
    readonly Vector3 byEuler;

    internal RotateByTween(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 byEuler, float duration, World? world)
        : base(getter, setter, Quaternion.Identity, duration, SlerpRotation, world) => this.byEuler = byEuler;

    protected override void Startup()
    {
        base.Startup();
        EndValue = Quaternion.Normalize(StartValue * MathUtil.FromEuler(byEuler));
    }

    protected override Quaternion Evaluate(float k) =>
        k == 0f ? StartValue : k == 1f ? EndValue : Quaternion.Normalize(StartValue * MathUtil.FromEuler(byEuler * k));
}
