using System.Numerics;
using Drel.Engine;

namespace Drel.Game;

/// <summary>Shared materials and small building helpers of the stock models.</summary>
public static class StockArt
{
    public static readonly Color Cardboard = new(0.74f, 0.56f, 0.36f);
    public static readonly Color CardboardDark = new(0.6f, 0.44f, 0.27f);
    public static readonly Color Tape = new(0.86f, 0.78f, 0.6f);
    public static readonly Color ShelfMetal = new(0.78f, 0.8f, 0.84f);
    public static readonly Color ShelfBoard = new(0.93f, 0.93f, 0.9f);
    public static readonly Color TagYellow = new(1f, 0.9f, 0.25f);

    /// <summary>A box of geometry centred at <paramref name="centre"/>, without a collider.</summary>
    public static SceneObject Part(string name, Transform parent, Vector3 centre, Vector3 size, Material mat, Mesh? mesh = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalScale = size;
        MeshRenderer.Attach(o, mesh ?? MeshFactory.Box, mat);
        return o;
    }

    /// <summary>A quad facing +Z with a label texture on it.</summary>
    public static SceneObject FrontLabel(string name, Transform parent, Vector3 centre, Vector2 size, Material mat)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        o.Transform.LocalScale = new Vector3(size.X, size.Y, 1);
        MeshRenderer.Attach(o, MeshFactory.Quad, mat);
        return o;
    }

    public static Material LabelMaterial(string text, Color fg, Color bg, int w = 128, int h = 64) =>
        new(Color.White) { Texture = Texture2D.CreateLabel(text, w, h, fg, bg), Unlit = true };

    /// <summary>The puff shown where a box lands: a few soft balls that swell and fade.</summary>
    public static readonly Template Puff = new("Puff", w =>
    {
        var root = new SceneObject("Puff", world: w);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            var ball = Part("Ball", root.Transform, new Vector3(MathF.Cos(a) * 0.12f, 0.05f + (i % 2) * 0.08f, MathF.Sin(a) * 0.12f), new Vector3(0.08f),
                new Material(new Color(0.95f, 0.93f, 0.88f, 0.8f)) { Transparent = true, Unlit = true }, MeshFactory.LowSphere);
            ball.AddComponent<PuffBall>();
        }
        return root;
    });
}

/// <summary>One ball of a puff: it swells and fades over half a second.</summary>
public sealed class PuffBall : Component
{
    float t;
    public const float Life = 0.6f;

    protected override void Update()
    {
        t += World.Time.DeltaTime;
        var k = MathUtil.Clamp01(t / Life);
        Transform.LocalScale = new Vector3(0.08f + 0.3f * k);
        var r = GetComponent<MeshRenderer>();
        if (r?.Material != null) r.Material.Color = r.Material.Color.WithAlpha(0.8f * (1 - k));
        if (k >= 1 && r != null) r.Visible = false;
    }
}
