using Drel.Engine;

namespace Drel.Game;

/// <summary>
/// A zone of the tutorial: walking in stops the player, turns the camera to the price tag and
/// shows a focus overlay whose button opens the price editor.
/// </summary>
public sealed class ForceChangePrice : Component
{
    public Transform? standTransform;
    /// <summary>The point the camera turns to.</summary>
    public Transform? checkPoint;
    /// <summary>The tag to highlight.</summary>
    public SceneObject? PriceTag;
    public SceneObject? focusBG;
    public TriggerShelf? shelf;
    public Outline? hl;

    public const float TurnTime = 0.35f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Tag != "Player") return;
        var shop = DrelController.Instance;
        if (shop != null) shop.CanMove = false;
        InputTouch.CAN_INTERACT = false;
        if (PriceTag != null) hl = Utils.AddHighlightEffect(PriceTag, OutlineVisibility.AlwaysOnTop);
        var cam = shop?.CharacterController?.CameraTransform;
        if (cam == null || checkPoint == null)
        {
            focusBG?.SetActive(true);
            return;
        }
        var look = MathUtil.LookRotation(checkPoint.Position - cam.Position, System.Numerics.Vector3.UnitY);
        Tween.Rotate(cam, look, TurnTime).OnComplete(() => focusBG?.SetActive(true));
    }

    /// <summary>Bound to the overlay's button.</summary>
    public void ClickChangePriceOnTutorial()
    {
        if (hl != null && !hl.IsDestroyed) hl.Enabled = false;
        var shop = DrelController.Instance;
        if (shop != null) shop.CanMove = true;
        InputTouch.CAN_INTERACT = true;
        if (shelf != null && shop?.CharacterController is DrelCharacter player) PriceChangeUI.Open(player.Shop, shelf);
    }
}
