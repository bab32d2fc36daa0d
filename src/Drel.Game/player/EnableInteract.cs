using Drel.Engine;

namespace Drel.Game;

/// <summary>On a panel: while the panel is shown no tap or hold reaches the world.</summary>
public sealed class EnableInteract : Component
{
    protected override void OnEnable() => InputTouch.CAN_INTERACT = false;
    protected override void OnDisable() => InputTouch.CAN_INTERACT = true;
}
