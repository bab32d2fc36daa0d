using Drel.Engine;

namespace Drel.Game;

/// <summary>The tutorial's scene pieces other screens use: the focus overlay and the spare world indicator.</summary>
public sealed class TutorialController : Component
{
    public TutUI? tuiUI;
    public SceneObject? tutObj;
}
