/*
 * Checks when the kept shadow map of the still casters has to be drawn again. NeedsRedraw both
 * asks and records: when it answers true it keeps the size, centre, sun and version it was given,
 * and later calls are measured against that kept state. One test changes a single input at a time,
 * one lets the sun creep, and one runs StaticBatches through frames so that its Version is what
 * asks for the redraw. The order of calls matters throughout, since a true answer moves the
 * reference for the next call.
 */
using System.Numerics;
using Drel.Desktop.Rendering;
using Drel.Engine;

namespace Drel.Tests.Rendering;

public class ShadowCacheTests
{
    /// <summary>
    /// Points downwards but off the vertical, so its cross product with UnitY in Turned is not zero
    /// and gives a usable axis to turn about.
    /// </summary>
    static readonly Vector3 Noon = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));

    /// <summary>The sun turned <paramref name="degrees"/> further down its day.</summary>
    static Vector3 Turned(Vector3 sun, float degrees) => Vector3.Transform(sun, Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(sun, Vector3.UnitY)), degrees * MathF.PI / 180));

    /// <summary>
    /// Each row names one change made to the state just drawn; "nothing" matches no case of the
    /// switch and asks again with equal values. The rows lie on both sides of the limits: 0.9
    /// against 1.2 along X, and 0.1 against 0.5 degrees for the sun.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "eye a metre over", false },
        { "eye past the step", true },
        { "sun a tenth of a degree", false },
        { "sun half a degree", true },
        { "still casters changed", true },
        { "map size", true },
        { "map lost", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_still_map_is_drawn_again_only_when_what_it_shows_changed(string change, bool redraw)
    {
        var cache = new ShadowCache();
        Assert.True(cache.NeedsRedraw(2048, new Vector3(10, 0, 4), Noon, 7));
        Assert.False(cache.NeedsRedraw(2048, new Vector3(10, 0, 4), Noon, 7));
        var (size, centre, sun, version) = (2048, new Vector3(10, 0, 4), Noon, 7);
        switch (change)
        {
            case "eye a metre over": centre.X += 0.9f; break;
            case "eye past the step": centre.X += 1.2f; break;
            case "sun a tenth of a degree": sun = Turned(Noon, 0.1f); break;
            case "sun half a degree": sun = Turned(Noon, 0.5f); break;
            case "still casters changed": version++; break;
            case "map size": size = 1024; break;
            case "map lost": cache.Invalidate(); break;
        }
        // Read after the change and before the question, so the comparison below counts only what
        // this one call adds.
        var redraws = cache.Redraws;
        Assert.Equal(redraw, cache.NeedsRedraw(size, centre, sun, version));
        Assert.Equal(redraws + (redraw ? 1 : 0), cache.Redraws);
        // Drawn once for the new state, then kept.
        Assert.False(cache.NeedsRedraw(size, centre, sun, version));
    }

    [Fact]
    public void A_sun_turning_a_little_each_frame_redraws_once_it_has_turned_far_enough()
    {
        // Measured from the map last drawn, not the frame before: else a slow day would never redraw.
        var cache = new ShadowCache();
        cache.NeedsRedraw(2048, Vector3.Zero, Noon, 0);
        // Frame n has the sun 0.05 × n degrees from Noon, so frames 3 to 6 stand for 0.15 to 0.3
        // degrees. With no redraw in ten frames this stays -1 and fails the range.
        var redrawnAt = -1;
        for (var frame = 1; frame <= 10 && redrawnAt < 0; frame++)
            if (cache.NeedsRedraw(2048, Vector3.Zero, Turned(Noon, 0.05f * frame), 0)) redrawnAt = frame;
        Assert.InRange(redrawnAt, 3, 6);
        // The frame's map is drawn with the sun the kept map had.
        Assert.True(Vector3.Dot(Turned(Noon, 0.05f * redrawnAt), cache.SunDirection) > 0.999999f);
    }

    [Fact]
    public void A_shelf_moved_or_put_down_changes_the_still_casters_and_a_still_shop_does_not()
    {
        using var world = new World(new WorldOptions { Headless = true, DataPath = Path.Combine(Path.GetTempPath(), "drel-shadowcache-" + Guid.NewGuid().ToString("N")) });
        var statics = new StaticBatches();
        var red = new Material(new Color(1, 0, 0));
        var renderers = new List<MeshRenderer>();
        MeshRenderer Add(Vector3 at)
        {
            var o = new SceneObject("Shelf", null, world);
            o.Transform.LocalPosition = at;
            var r = MeshRenderer.Attach(o, MeshFactory.Box, red);
            renderers.Add(r);
            return r;
        }
        // Tracks every renderer added so far between BeginFrame and EndFrame, once a frame,
        // because a renderer counts as settled only after standing still for a run of frames.
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                statics.BeginFrame();
                foreach (var r in renderers) statics.Track(r, red);
                statics.EndFrame();
            }
        }
        var shelf = Add(new Vector3(2, 0.5f, 2));
        Add(new Vector3(3, 0.5f, 2));
        Frames(31);
        var cache = new ShadowCache();
        // Size, centre and sun stay the same from here on, so only a changed Version can make a
        // later call answer true.
        Assert.True(cache.NeedsRedraw(2048, Vector3.Zero, Noon, statics.Version));
        Frames(60);
        Assert.False(cache.NeedsRedraw(2048, Vector3.Zero, Noon, statics.Version));

        // Moved: out of its cell at once (the cell is rebuilt without it), back in once it stands still.
        shelf.Transform.LocalPosition = new Vector3(2, 0.5f, 4);
        Frames(1);
        Assert.True(cache.NeedsRedraw(2048, Vector3.Zero, Noon, statics.Version));
        Frames(31);
        Assert.True(cache.NeedsRedraw(2048, Vector3.Zero, Noon, statics.Version));
        Assert.False(cache.NeedsRedraw(2048, Vector3.Zero, Noon, statics.Version));

        // A box put down joins the still casters once settled.
        Add(new Vector3(-2, 0.25f, 1));
        Frames(31);
        Assert.True(cache.NeedsRedraw(2048, Vector3.Zero, Noon, statics.Version));
    }
}
