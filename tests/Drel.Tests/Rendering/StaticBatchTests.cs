/*
 * Checks how StaticBatches folds still renderers into shared cell meshes and lets them go again
 * when something about them changes. Each test works through the nested Fixture, which owns a
 * headless world, the batches and the list of renderers. Add puts an object in the list, Frame
 * tracks the whole list between BeginFrame and EndFrame and returns the merged ones, and Settle
 * repeats Frame until still objects have been taken in. The tests then read vertex counts, bounds
 * and versions from Statics.Cells, so a change to an object must be followed by a Frame before its
 * effect can be checked.
 */
using System.Numerics;
using Drel.Desktop.Rendering;
using Drel.Engine;

namespace Drel.Tests.Rendering;

public class StaticBatchTests
{
    sealed class Fixture : IDisposable
    {
        public readonly World World = new(new WorldOptions { Headless = true, DataPath = Path.Combine(Path.GetTempPath(), "drel-static-" + Guid.NewGuid().ToString("N")) });
        public readonly StaticBatches Statics = new();
        public readonly Material Red = new(new Color(1, 0, 0)), Blue = new(new Color(0, 0, 1));
        public readonly List<MeshRenderer> Renderers = new();

        /// <summary>
        /// With no mesh given the object is the shared box of 24 vertices and 36 indices, the
        /// numbers the counts further down are built from.
        /// </summary>
        public MeshRenderer Add(Vector3 position, Material material, Mesh? mesh = null)
        {
            var o = new SceneObject("Prop", null, World);
            o.Transform.LocalPosition = position;
            var r = MeshRenderer.Attach(o, mesh ?? MeshFactory.Box, material);
            Renderers.Add(r);
            return r;
        }

        /// <summary>One frame: every renderer tracked; returns those a cell draws.</summary>
        public HashSet<MeshRenderer> Frame()
        {
            Statics.BeginFrame();
            var merged = new HashSet<MeshRenderer>();
            // Removal needs no call of its own: a renderer taken out of the list is simply not
            // tracked between BeginFrame and EndFrame.
            foreach (var r in Renderers)
                if (Statics.Track(r, r.Material!)) merged.Add(r);
            Statics.EndFrame();
            return merged;
        }

        public void Settle()
        {
            // The bound is inclusive, so SettleFrames + 1 frames run; a threshold of 10, say,
            // would give 11 calls.
            for (var i = 0; i <= StaticBatches.SettleFrames; i++) Frame();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Still_objects_are_merged_once_with_their_colour_in_the_vertices()
    {
        using var f = new Fixture();
        var a = f.Add(new Vector3(0.5f, 0.5f, 0.5f), f.Red);
        var b = f.Add(new Vector3(1.5f, 0.5f, 0.5f), f.Blue);
        // One frame is too few to count as still, so nothing is merged yet.
        Assert.Empty(f.Frame());
        f.Settle();
        // A set has no order to rely on, so sorting by X puts a (0.5) before b (1.5).
        Assert.Equal([a, b], f.Frame().OrderBy(r => r.Transform.Position.X));
        // Both colours share one untextured look, so one cell holds both.
        var cell = Assert.Single(f.Statics.Cells);
        Assert.Equal(2 * MeshFactory.Box.VertexCount, cell.High.VertexCount);
        // The colours now sit in the vertices, so the shared material has to stay white.
        Assert.Equal(Color.White, cell.Material.Color);
        Assert.Contains(new Color(1, 0, 0), cell.High.Colors);
        Assert.Contains(new Color(0, 0, 1), cell.High.Colors);
        // The unit boxes span 0 to 1 and 1 to 2 along X, which puts the middle of the cell at 1.
        Assert.True(Vector3.Distance(new Vector3(1, 0.5f, 0.5f), cell.High.BoundsCenter) < 1e-4f);
        var rebuilds = f.Statics.Rebuilds;
        for (var i = 0; i < 10; i++) f.Frame();
        Assert.Equal(rebuilds, f.Statics.Rebuilds);
    }

    /// <summary>
    /// Each name picks a case of the switch below; a name without a case would change nothing, and
    /// the check that the object has left would fail.
    /// </summary>
    public static TheoryData<string> Changes => new() { "move", "parent moves", "hide", "mesh", "material", "colour", "transparent", "removed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_takes_the_object_out_and_rebuilds_its_cell(string change)
    {
        using var f = new Fixture();
        var parent = new SceneObject("Shelf", null, f.World);
        var a = f.Add(new Vector3(0.5f, 0.5f, 0.5f), f.Red);
        // Parenting lets one case move the box in the world while its own local position stays the
        // same.
        a.Transform.SetParent(parent.Transform, true);
        f.Add(new Vector3(1.5f, 0.5f, 0.5f), f.Red);
        f.Settle();
        Assert.Contains(a, f.Frame());
        // Read after settling, so a different version later can only come from the change under
        // test.
        var version = f.Statics.Cells[0].High.Version;
        switch (change)
        {
            case "move": a.Transform.LocalPosition += Vector3.UnitY; break;
            case "parent moves": parent.Transform.LocalPosition += Vector3.UnitY; break;
            case "hide": a.Visible = false; break;
            case "mesh": a.Mesh = MeshFactory.Cylinder; break;
            case "material": a.Material = f.Blue; break;
            // This edits the material both boxes share, while the "material" case swaps the
            // reference on one box only.
            case "colour": f.Red.Color = new Color(0, 1, 0); break;
            case "transparent": a.Material = new Material(new Color(1, 1, 1, 0.5f)) { Transparent = true }; break;
            case "removed": f.Renderers.Remove(a); break;
        }
        // A single frame must be enough to take the object out; only coming back needs settling.
        var merged = f.Frame();
        Assert.DoesNotContain(a, merged);
        if (change == "colour")
        {
            // Both share the material, so both left and the emptied cell is gone.
            Assert.Empty(merged);
            Assert.Empty(f.Statics.Cells);
        }
        else
        {
            var cell = Assert.Single(f.Statics.Cells);
            Assert.NotEqual(version, cell.High.Version);
            // The neighbour stays merged, so one box's 24 vertices are left.
            Assert.Equal(MeshFactory.Box.VertexCount, cell.High.VertexCount);
        }

        // Once still again, a moved or changed object comes back.
        if (change is "move" or "parent moves" or "mesh" or "material" or "colour")
        {
            // The other cases are left out because the box is still hidden, transparent or missing
            // from the list.
            f.Settle();
            Assert.Contains(a, f.Frame());
        }
    }

    [Fact]
    public void Objects_keep_their_low_detail_and_far_apart_ones_get_their_own_cells()
    {
        using var f = new Fixture();
        f.Add(Vector3.Zero, f.Red, MeshFactory.Cylinder);
        // Three cell sizes apart, the two cannot share a cell wherever the borders fall.
        f.Add(new Vector3(StaticBatches.CellSize * 3, 0, 0), f.Red);
        f.Settle();
        Assert.Equal(2, f.Statics.Cells.Count);
        var withLow = Assert.Single(f.Statics.Cells, c => c.HasLowDetail);
        Assert.Equal(MeshFactory.Cylinder.LowDetail!.VertexCount, withLow.Low.VertexCount);
        Assert.Equal(MeshFactory.Cylinder.VertexCount, withLow.High.VertexCount);
    }

    [Fact]
    public void A_rebuilt_cell_refills_its_arrays_and_counts_only_its_members()
    {
        using var f = new Fixture();
        var near = f.Add(new Vector3(0.5f, 0.5f, 0.5f), f.Red);
        // Unit boxes centred at 0.5, 2.5 and 4.5 reach from 0 to 5 along X, and this one alone
        // sets the upper end.
        var far = f.Add(new Vector3(4.5f, 0.5f, 0.5f), f.Red);
        var third = f.Add(new Vector3(2.5f, 0.5f, 0.5f), f.Red);
        f.Settle();
        // This mesh reference is kept through every rebuild below, so the checks also need the
        // cell to refill the same mesh object.
        var cell = Assert.Single(f.Statics.Cells).High;
        Assert.Equal(3 * 24, cell.VertexCount);
        var vertices = cell.Vertices;
        var indices = cell.Indices;

        // The far box goes (a customer takes it): the same arrays, two boxes' worth counted,
        // and the bounds no longer reach where it stood, though its vertices linger in the room.
        f.Renderers.Remove(far);
        f.Frame();
        Assert.Same(vertices, cell.Vertices);
        Assert.Same(indices, cell.Indices);
        Assert.Equal(2 * 24, cell.VertexCount);
        Assert.Equal(2 * 36, cell.IndexCount);
        Assert.Equal(2 * 12, cell.TriangleCount);
        Assert.Equal(new Vector3(0, 0, 0), cell.BoundsMin);
        // The boxes left at 0.5 and 2.5 end at 2.5 + 0.5 = 3.
        Assert.Equal(new Vector3(3, 1, 1), cell.BoundsMax);
        // The loop stops at IndexCount, not at the array's length, because entries past the count
        // are leftovers. The counted ones must point into the 48 live vertices, 0 to 47.
        for (var i = 0; i < cell.IndexCount; i++) Assert.InRange(cell.Indices[i], 0, cell.VertexCount - 1);

        // Back, and two more: past the room, so the arrays grow.
        f.Renderers.Add(far);
        f.Add(new Vector3(1.5f, 0.5f, 0.5f), f.Red);
        f.Add(new Vector3(3.5f, 0.5f, 0.5f), f.Red);
        f.Settle();
        Assert.Equal(5 * 24, cell.VertexCount);
        Assert.Equal(new Vector3(5, 1, 1), cell.BoundsMax);
        Assert.NotSame(vertices, cell.Vertices);
        Assert.Contains(near, f.Frame());
        Assert.Contains(third, f.Frame());
    }
}
