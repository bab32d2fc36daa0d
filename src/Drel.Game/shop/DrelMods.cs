using Drel.Engine;

namespace Drel.Game;

/// <summary>Templates of the two delivery boxes.</summary>
public sealed class DrelMods : Component
{
    public Template? BoxSmall;
    public Template? BoxLarg;
}
