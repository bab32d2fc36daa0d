using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.UI;

/// <summary>A headless world with a scripted pointer and one canvas at the default 1280×720.</summary>
public abstract class UIFixture : IDisposable
{
    protected const float Dt = 1f / 60f;
    readonly TestWorld tw = new();
    protected World W => tw.World;
    protected readonly ScriptedInput Script;
    protected readonly Canvas Canvas;

    protected UIFixture()
    {
        Script = W.UseScriptedInput();
        _ = W.UI;
        Canvas = UIBuild.Canvas();
    }

    public void Dispose()
    {
        tw.Dispose();
        GC.SuppressFinalize(this);
    }

    protected Transform Root => Canvas.Transform;

    /// <summary>Runs frames until every queued input step has been seen, plus one.</summary>
    protected void Flush()
    {
        while (Script.Pending > 0) W.Step(Dt);
        W.Step(Dt);
    }

    protected void Tap(Vector2 p) { Script.Tap(p.X, p.Y); Flush(); }
    protected void Tap(Component c) => Tap(c.SceneObject.Rect().ScreenRect.Center);

    protected static UIButton Counting(UIButton b, List<string> log)
    {
        b.OnClick.AddListener(() => log.Add(b.Name));
        return b;
    }
}
