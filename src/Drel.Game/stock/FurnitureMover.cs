using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// Lifting a placed piece of furniture with a steady hold, moving its ghost with the crosshair,
/// turning it and putting it down.
/// </summary>
public sealed class FurnitureMover : Component, IFurnitureHands
{
    public DrelCharacter? Player;

    Action<SceneObject?, float>? lift;
    Action? place, rotateLeft, rotateRight;

    DrelLinker? Linker => Player?.Linker;
    DrelReference? MovedFurniture => Player?.OBJMoving?.GetComponentInParent<DrelReference>();
    static DrelAudioManager? Audio => DrelManager.Instance?.audioManager;

    protected override void Awake()
    {
        lift = LiftFurniture;
        place = Place;
        rotateLeft = () => { Audio?.PlayClickBtnAudio(); RotateFurniture(90f); };
        rotateRight = () => { Audio?.PlayClickBtnAudio(); RotateFurniture(-90f); };
    }

    /// <summary>Furniture under the crosshair with free hands: the hold that lifts it is offered.</summary>
    public void OfferLift(SceneObject obj)
    {
        var player = Player;
        var linker = Linker;
        var flags = player?.BOOL;
        if (player == null || linker == null || flags == null) return;
        player.OBJMoving = obj;
        if (!linker.MoveBtn.IsShown() && !flags.IsHoldingBox && !flags.IsMovingObject)
        {
            player.Touch?.AddListener(lift!, InputTouch.InputAction.Hold);
            if (!player.EraserShown) linker.MoveBtn.Show();
        }
        if (flags.IsHoldingBox || flags.IsMovingObject) return;
        linker.SelectMoveObject(linker.MoveBtn.IsShown() ? obj.GetComponent<ObjectBase>() : null);
    }

    /// <summary>The hold on furniture: the ring fills, and at the player's select time the furniture lifts.</summary>
    void LiftFurniture(SceneObject? held, float time)
    {
        var player = Player;
        var linker = Linker;
        if (player == null || linker == null) return;
        if (held != null && held == player.OBJMoving && linker.MoveBtn.IsShown())
        {
            if (time < player.SelectProgressTime) linker.SetProgress(time / player.SelectProgressTime);
            else
            {
                StartMovingFurniture();
                player.Touch?.RemoveListener();
                linker.SetProgress(-1);
            }
            return;
        }
        player.Touch?.ResetTime();
        linker.SetProgress(-1);
    }

    void StartMovingFurniture()
    {
        var linker = Linker;
        var flags = Player?.BOOL;
        if (linker == null || flags == null) return;
        Audio?.PlayClickBtnAudio();
        flags.IsMovingObject = true;
        Player?.Shop?.UIController?.PanelGhost?.SetActive(true);
        linker.PlaceBtn.SetAction(place!);
        linker.RotateLeft.SetAction(rotateLeft!);
        linker.RotateRight.SetAction(rotateRight!);
        if (!linker.PlaceBtn.IsShown()) linker.PlaceBtn.Show();
        if (!linker.RotateLeft.IsShown()) linker.RotateLeft.Show();
        if (!linker.RotateRight.IsShown()) linker.RotateRight.Show();
        linker.MoveBtn.Hide();
    }

    void Place()
    {
        var linker = Linker;
        Audio?.PlayClickBtnAudio();
        linker?.PlaceBtn.Hide();
        linker?.RotateLeft.Hide();
        linker?.RotateRight.Hide();
        Player?.Shop?.UIController?.PanelGhost?.SetActive(false);
        DropFurniture();
        if (Player?.BOOL is { } flags) flags.IsMovingObject = false;
    }

    /// <summary>Shows the moved furniture's ghost at <paramref name="point"/>.</summary>
    public void PlaceGhost(Vector3 point) => MovedFurniture?.SetPositionGhost(point, 0);

    /// <summary>Turns the moved furniture's ghost about the vertical.</summary>
    public void RotateFurniture(float degrees)
    {
        var f = MovedFurniture;
        if (f != null) f.RotationTo = new Vector3(f.RotationTo.X, f.RotationTo.Y + degrees, f.RotationTo.Z);
    }

    /// <summary>Puts the moved furniture where its ghost stands.</summary>
    public void DropFurniture() => MovedFurniture?.DropIt();
}
