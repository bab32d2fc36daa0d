namespace Quendari.Enum;

/// <summary>Which scene <c>DrelBackend.LoadSceneMode</c> loads, relative to the active one.</summary>
public enum SceneLoadMode
{
    next = 0,
    back = 1,
    target = 2,
    refesh = 3,
}
