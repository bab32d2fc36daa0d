using Drel.Engine;

namespace Drel.Tools;

/// <summary>The scenes the tools add to the game's list (`--scene sandbox`).</summary>
public static class ToolScenes
{
    public static void Register(World world) => world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
}
