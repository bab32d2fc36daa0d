using Drel.Engine;

namespace Drel.Game;

/// <summary>Wires the game into a world: resources, managers and the scene list.</summary>
public static class GameBoot
{
    public const string ShopScene = ShopSceneBuilder.SceneName;
    /// <summary>Where a player's game begins: the splash, then the start and loading scenes.</summary>
    public const string FirstScene = SceneChainBuilder.Splash;

    /// <summary>Registers the game's scenes, and any the host adds (the tools' sandbox), and loads the first one.</summary>
    public static void Start(World world, string scene = ShopScene, GameOptions? options = null, Action<World>? moreScenes = null)
    {
        world.MakeCurrent();
        GameManagers.Ensure(world, options);
        SceneChainBuilder.Register(world);
        world.Scenes.Register(ShopScene, BuildShop);
        moreScenes?.Invoke(world);
        world.Scenes.LoadNow(scene);
    }

    static void BuildShop(World world)
    {
        ShopSceneBuilder.Build(world);
    }
}
