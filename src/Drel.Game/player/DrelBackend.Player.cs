using System.Numerics;
using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

// The movement, look and arrival helpers the player uses.
public static partial class DrelBackend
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

    /// <summary>
    /// One movement step: full speed along the stick's direction on the floor plane, then a
    /// constant fall while off the ground. Nothing moves while the shop controller forbids it.
    /// </summary>
    public static Vector3 DirectionMovingCharacterController(CharacterController controller, Transform DirectionCamera, float speedMovement)
    {
        var shop = DrelController.Instance;
        if (shop != null && !shop.CanMove) return Vector3.Zero;
        var world = controller.World;
        var dt = world.Time.DeltaTime;
        var input = InputAxis(ModeSelection.movement);
        if (input.LengthSquared() >= 1e-10f)
        {
            var flat = DirectionCamera.Forward;
            flat.Y = 0;
            flat = SafeNormalize(flat);
            var dir = SafeNormalize(flat * input.Y + DirectionCamera.Right * input.X);
            controller.Move(dir * speedMovement * dt);
        }
        if (!controller.IsGrounded) controller.Move(world.Physics.Gravity * dt);
        return Vector3.Zero;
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
