using System.Numerics;
using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

/// <summary>The movement, look and arrival helpers the player uses.</summary>
public static class PlayerMotion
{
    public static Vector3 InputAxis(ModeSelection ModeInput)
    {
        var input = World.Current.Input;
        return ModeInput switch
        {
            ModeSelection.rotation => new Vector3(input.GetAxis("RotationX"), input.GetAxis("RotationY"), input.GetAxis("Depth")),
            ModeSelection.movement => new Vector3(input.GetAxis("Horizontal"), input.GetAxis("Vertical"), input.GetAxis("Depth")),
            _ => Vector3.Zero,
        };
    }

    /// <summary>Seconds walking takes to reach full speed from standing.</summary>
    public const float WalkAccelerateTime = 0.12f;
    /// <summary>Seconds walking takes to stop from full speed once the stick is let go.</summary>
    public const float WalkBrakeTime = 0.1f;

    /// <summary>
    /// One movement step towards full speed along the stick's direction on the floor plane (the
    /// deflection only chooses the direction), then a constant fall while off the ground. The body
    /// speeds up and brakes over a fraction of a second, so a short tap of a key moves a short way;
    /// <paramref name="velocity"/> is the walking velocity carried from step to step. Nothing moves
    /// (and the walk stops) while the shop controller forbids it.
    /// </summary>
    public static Vector3 DirectionMovingCharacterController(CharacterController controller, Transform DirectionCamera, float speedMovement, ref Vector3 velocity)
    {
        var shop = DrelController.Instance;
        if (shop != null && !shop.CanMove) { velocity = Vector3.Zero; return Vector3.Zero; }
        var world = controller.World;
        var dt = world.Time.DeltaTime;
        var input = InputAxis(ModeSelection.movement);
        var target = Vector3.Zero;
        if (input.LengthSquared() >= 1e-10f)
        {
            var flat = DirectionCamera.Forward;
            flat.Y = 0;
            flat = SafeNormalize(flat);
            target = SafeNormalize(flat * input.Y + DirectionCamera.Right * input.X) * speedMovement;
        }
        var rate = target == Vector3.Zero ? speedMovement / WalkBrakeTime : speedMovement / WalkAccelerateTime;
        velocity = MoveTowards(velocity, target, rate * dt);
        if (velocity.LengthSquared() > 1e-10f)
        {
            var flags = controller.Move(velocity * dt);
            // A wall takes the speed that went into it; what slides along it is kept.
            if ((flags & CollisionFlags.Sides) != 0 && dt > 0)
            {
                var moved = controller.Velocity;
                velocity = new Vector3(moved.X, 0, moved.Z);
                if (velocity.LengthSquared() > speedMovement * speedMovement) velocity = SafeNormalize(velocity) * speedMovement;
            }
        }
        else velocity = Vector3.Zero;
        if (!controller.IsGrounded) controller.Move(world.Physics.Gravity * dt);
        return Vector3.Zero;
    }

    /// <summary>How far a walk at <paramref name="speed"/> carries on once the stick is let go, in physics steps of <paramref name="dt"/>.</summary>
    public static float StoppingDistance(float speed, float speedMovement, float dt)
    {
        if (!(speed > 0) || !(dt > 0) || !(speedMovement > 0)) return 0;
        var brake = speedMovement / WalkBrakeTime * dt;
        var d = 0f;
        for (var v = MathF.Max(0, speed - brake); v > 0; v = MathF.Max(0, v - brake)) d += v * dt;
        return d;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        return len <= maxStep || len <= 1e-9f ? to : from + d / len * maxStep;
    }

    static Vector3 SafeNormalize(Vector3 v)
    {
        var len = v.Length();
        return len <= 1e-5f ? Vector3.Zero : v / len;
    }

    /// <summary>
    /// The look axes come in pixels of mouse travel per frame; this many pixels make one unit of
    /// look input, the deflection the sensitivities are given for.
    /// </summary>
    public const float LookPixelsPerUnit = 60f;

    /// <summary>Highest the first-person view may look up or down, so it never turns over.</summary>
    public const float MaxPitch = 89f;

    /// <summary>One look step. In first-person mode the camera turns by the look input times the sensitivities.</summary>
    public static void CameraLooking(Transform Target, Transform Camera, float SmoothValue, float SensitiveX, float SensitiveY, Vector3 Offset, CameraMods Mode)
    {
        var shop = DrelController.Instance;
        if (shop != null && !shop.CanMove) return;
        var look = InputAxis(ModeSelection.rotation) / LookPixelsPerUnit;
        Quaternion target;
        switch (Mode)
        {
            case CameraMods.fps:
            {
                var euler = Camera.EulerAngles;
                var pitch = MathUtil.WrapAngle(euler.X) - look.Y * SensitiveY;
                pitch = Math.Clamp(pitch, -MaxPitch, MaxPitch);
                var yaw = euler.Y + look.X * SensitiveX;
                Camera.Rotation = MathUtil.FromEuler(pitch, yaw, euler.Z);
                target = Camera.Rotation;
                break;
            }
            case CameraMods.top:
            case CameraMods.down:
            {
                var d = Target.Position - Camera.Position;
                d.Y = 0;
                target = d.LengthSquared() < 1e-12f ? Camera.Rotation : MathUtil.LookRotation(d, Vector3.UnitY);
                break;
            }
            case CameraMods.tps:
                target = MathUtil.FromEuler(34f, 0f, 0f);
                break;
            default:
                World.Current.Log.Info("Unsupported camera mode!");
                return;
        }
        var dt = Camera.SceneObject.World.Time.DeltaTime;
        var k = MathUtil.Clamp01(dt * SmoothValue);
        if (k <= 0) return;
        Camera.Position = Vector3.Lerp(Camera.Position, Target.Position + Offset, k);
        Camera.Rotation = Quaternion.Slerp(Camera.Rotation, target, k);
    }

    /// <summary>The first collider along one of the object's axes, skipping <paramref name="layersToSkip"/>; the empty hit when none.</summary>
    public static RaycastHit IsArrivedTarget(Transform TargetObject, MoveDirectoin Mode, float Distance, Vector3 Offest, int layersToSkip)
    {
        var dir = Mode switch
        {
            MoveDirectoin.Left => -TargetObject.Right,
            MoveDirectoin.Right => TargetObject.Right,
            MoveDirectoin.Forward => TargetObject.Forward,
            MoveDirectoin.Forback => -TargetObject.Forward,
            _ => Vector3.Zero,
        };
        if (dir == Vector3.Zero) return default;
        var physics = TargetObject.SceneObject.World.Physics;
        return physics.Raycast(TargetObject.Position + Offest, dir, Distance, ~layersToSkip);
    }
}
