using Drel.Engine;

namespace Drel.Game;

/// <summary>Remembers erase mode as text; the register compares it with "true" when the player leaves it.</summary>
public sealed class StringsManager : Component
{
    public string ModeActiveErased = "false";
}
