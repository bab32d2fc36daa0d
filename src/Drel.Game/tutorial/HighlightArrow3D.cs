using Drel.Engine;

namespace Drel.Game;

/// <summary>Marks the tutorial's 3D arrow: a yellow outline that shows through walls, and a slow bob.</summary>
public sealed class HighlightArrow3D : Component
{
    public static readonly Color32 ArrowColor = new(255, 234, 0, 255);

    /// <summary>The part that bobs; the arrow's own object stays where the pointer put it.</summary>
    public Transform? body;
    public float bobHeight = 0.12f, bobSeconds = 1.2f, spinDegreesPerSecond = 90;

    float t;

    protected override void Start() => Utils.AddHighlightEffect2(SceneObject, ArrowColor);

    protected override void Update()
    {
        if (body == null) return;
        t += World.Time.DeltaTime;
        var phase = t / bobSeconds * MathF.PI * 2;
        body.LocalPosition = new System.Numerics.Vector3(0, bobHeight * (0.5f + 0.5f * MathF.Sin(phase)), 0);
        body.LocalEulerAngles = new System.Numerics.Vector3(0, t * spinDegreesPerSecond % 360, 0);
    }
}
