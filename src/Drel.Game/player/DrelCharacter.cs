using System.Collections;
using System.Numerics;
using Drel.Engine;
using Quendari.Enum;

namespace Drel.Game;

/// <summary>
/// The first-person player: walks and looks through the named axes, saves its pose every frame,
/// and offers the actions for whatever lies under the crosshair.
/// </summary>
public sealed partial class DrelCharacter : Component, IShopPlayer
{
    SceneObject? IShopPlayer.HolderBox => HolderBox;
    SceneObject? IShopPlayer.Eraser => Eraser;
    BooleanManager? IShopPlayer.BOOL => BOOL;
    Transform? IShopPlayer.CameraTransform => CameraTransform;

    public CharacterController? _Controller;
    public DrelController? _DrelController;
    public BooleanManager? BOOL;
    public StringsManager? STINGCONTROLLER;
    /// <summary>The register's camera pose for the payment view.</summary>
    public Transform? CashCameraReference;

    public float SpeedMovement = 8f;
    public float SenstiveCamX = 6f;
    public float SenstiveCamY = 6f;
    public float Distance = 6f;
    public float SelectProgressTime = 1.5f;
    public Transform? CameraTransform;
    /// <summary>Layers the targeting ray ignores.</summary>
    public int SkipMask;
    /// <summary>
    /// Local pose that ResetCameraPosition(false) returns to, the rotation as Euler angles; both
    /// must hold the wanted pose before that call.
    /// </summary>
    public Vector3 PositionCamera;
    public Vector3 RotationCamera;

    /// <summary>Camera pose after leaving a register the game was saved at.</summary>
    public static readonly Vector3 RegisterExitEuler = new(0.85f, -140f, 0f);

    OtherDataRuntime? OtherData => DataRuntimeManager.Instance?.OtherData;
    /// <summary>
    /// A missing or destroyed reference falls back to the shared instance, which can be null too,
    /// so callers check the result.
    /// </summary>
    public DrelController? Shop => _DrelController != null && !_DrelController.IsDestroyed ? _DrelController : DrelController.Instance;

    protected override void Awake()
    {
        // Searches inactive objects too, so the text is found even when the label starts hidden;
        // CarryingBox shows the label again.
        itemsRemain = ItemsRemainText?.GetComponentInChildren<UIText>(includeInactive: true);
        ItemsRemainText?.SetActive(false);
    }

    protected override void Start() => LoadTransform();

    void LoadTransform()
    {
        var other = OtherData;
        if (_Controller != null) _Controller.Enabled = false;
        if (other != null)
        {
            Transform.LocalPosition = other.PlayerPos;
            if (CameraTransform != null) CameraTransform.LocalEulerAngles = other.PlayerEuler;
            if (BOOL != null) BOOL.IsLocked = other.IsPlayerLocked;
            // A game saved at the register resumes beside it: the saved view is replaced, the
            // player moves to the exit's X and Z but keeps the current height, and both lock flags
            // are cleared so that walking works.
            if (other.IsPlayerLocked)
            {
                if (CameraTransform != null) CameraTransform.LocalRotation = MathUtil.FromEuler(RegisterExitEuler);
                var exit = Shop?.TransformController?.TargetOutCash;
                if (exit != null)
                {
                    var p = Transform.Position;
                    Transform.Position = new Vector3(exit.Position.X, p.Y, exit.Position.Z);
                }
                if (BOOL != null) BOOL.IsLocked = false;
                other.IsPlayerLocked = false;
            }
        }
        if (_Controller != null) _Controller.Enabled = true;
    }

    protected override void Update()
    {
        UpdatePlayerTranform();
        ManagerLogic();
        ManagerCamera();
    }

    void UpdatePlayerTranform()
    {
        var other = OtherData;
        if (other == null) return;
        // Local values, because LoadTransform writes them back as local ones.
        other.PlayerPos = Transform.LocalPosition;
        if (CameraTransform != null) other.PlayerEuler = CameraTransform.LocalEulerAngles;
    }

    void ManagerCamera()
    {
        // Overwrites the sensitivity fields every frame, so values set elsewhere don't last. A
        // setting of 0.5 gives 0.5 * 12 = 6 normally and 0.5 * 6 = 3 while locked.
        if (BOOL is { IsLocked: true })
        {
            SenstiveCamX = SenstiveCamY = DrelBackend.GetValueFromFloat(DrelRef.ValueCashier) * 6f;
        }
        else
        {
            SenstiveCamX = DrelBackend.GetValueFromFloat(DrelRef.ValueLookX) * 12f;
            SenstiveCamY = DrelBackend.GetValueFromFloat(DrelRef.ValueLookY) * 12f;
        }
    }

    bool Started => BOOL is { IsStoreStart: true } || Shop is { IsStartGame: true };

    // Walking velocity carried between physics steps (speeding up and braking).
    Vector3 walkVelocity;

    /// <summary>The walk's speed on the floor now.</summary>
    public float WalkSpeed => walkVelocity.Length();

    /// <summary>How far the walk carries on if the stick is let go now.</summary>
    public float StoppingDistance => PlayerMotion.StoppingDistance(WalkSpeed, SpeedMovement, World.Time.FixedDeltaTime);

    protected override void FixedUpdate()
    {
        if (BOOL == null || _Controller == null || CameraTransform == null) return;
        if (BOOL.IsMoveCameraForPay || BOOL.IsCharacterBlocked || !Started || BOOL.IsLocked) { walkVelocity = Vector3.Zero; return; }
        PlayerMotion.DirectionMovingCharacterController(_Controller, CameraTransform, SpeedMovement, ref walkVelocity);
    }

    protected override void LateUpdate()
    {
        if (BOOL == null || CameraTransform == null) return;
        if (BOOL.IsMoveCameraForPay || BOOL.IsCharacterBlocked || !Started) return;
        PlayerMotion.CameraLooking(CameraTransform, CameraTransform, 0, SenstiveCamX, SenstiveCamY, Vector3.Zero, CameraMods.fps);
    }

    public const float PayCameraTime = 2f;

    int cameraFlight;

    // The player turns the view this frame (the look is not held off by a flight, a block or a panel).
    bool LookInput()
    {
        if (BOOL == null || BOOL.IsMoveCameraForPay || BOOL.IsCharacterBlocked || !Started) return false;
        if (DrelController.Instance is { CanMove: false }) return false;
        var look = PlayerMotion.InputAxis(ModeSelection.rotation);
        return look.X != 0 || look.Y != 0;
    }

    /// <summary>Flies the camera to the register's payment view (true) or back to where it was (false).</summary>
    public IEnumerator ResetCameraPosition(bool Moving)
    {
        var cam = CameraTransform;
        if (cam == null) yield break;
        // A new flight ends the one under way: a sale keyed before the camera reached the pay view
        // must not leave that flight pulling the view off after the return.
        var flight = ++cameraFlight;
        var elapsed = 0f;
        var lookTaken = false;
        while (elapsed < PayCameraTime)
        {
            if (flight != cameraFlight) yield break;
            var t = MathUtil.Clamp01(elapsed / PayCameraTime);
            if (Moving)
            {
                if (CashCameraReference != null)
                {
                    cam.Position = Vector3.Lerp(cam.Position, CashCameraReference.Position, t);
                    cam.Rotation = Quaternion.Lerp(cam.Rotation, CashCameraReference.Rotation, t);
                }
            }
            else
            {
                // The look is the player's again on the way back: a turn of the mouse ends the flight
                // at once, so the view never slides on after the mouse has stopped.
                if (LookInput())
                {
                    lookTaken = true;
                    break;
                }
                if (Vector3.Distance(cam.LocalPosition, PositionCamera) < 0.0034976f) elapsed = PayCameraTime;
                cam.LocalPosition = Vector3.Lerp(cam.LocalPosition, PositionCamera, t);
                cam.LocalRotation = Quaternion.Lerp(cam.LocalRotation, MathUtil.FromEuler(RotationCamera), t);
            }
            elapsed += World.Time.DeltaTime;
            yield return null;
        }
        if (flight != cameraFlight) yield break;
        if (Moving)
        {
            if (CashCameraReference != null) cam.SetPositionAndRotation(CashCameraReference.Position, CashCameraReference.Rotation);
        }
        else
        {
            cam.LocalPosition = PositionCamera;
            if (!lookTaken) cam.LocalRotation = MathUtil.FromEuler(RotationCamera);
            if (BOOL != null)
            {
                BOOL.IsCheckingMethode = false;
                BOOL.IsMoveCameraForPay = false;
            }
        }
    }
}
