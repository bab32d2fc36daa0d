using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Engine;

namespace Drel.Tests.Customers;

/// <summary>The customer's figure: who it looks like, where its hand reaches, and the camera never inside it.</summary>
public sealed class CustomerFigureTests : IDisposable
{
    const float Dt = 1f / 60f;
    readonly TestWorld tw = new();
    World W => tw.World;

    public void Dispose() => tw.Dispose();

    static readonly string[] Ids =
    [
        "0b5c2f9e-7a41-4d7e-9a3b-2c8d1e6f4a10", "5d1e7c3a-2b9f-4e60-8a1d-3f7b9c2e5d40", "9a7f3e21-c4d8-4b1a-9e6f-1a2b3c4d5e6f",
        "e3c1b2a4-5f6d-4a7b-8c9d-0e1f2a3b4c5d", "17a9d3f2-6c4e-4b8a-a1d2-f3e4c5b6a798",
    ];

    // What the player sees of a figure: each part's mesh and colour, and its size.
    static string Appearance(SceneObject customer)
    {
        var parts = customer.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Name.EndsWith(HumanoidFigure.MeshSuffix, StringComparison.Ordinal))
            .Select(r => $"{r.Name}:{r.Mesh!.Name}:{r.Material!.Color}:{r.Transform.LossyScale}");
        return string.Join("|", parts);
    }

    [Fact]
    public void Five_customers_of_one_skin_are_five_different_people_and_an_id_always_gives_the_same_one()
    {
        var skin = CustomerModels.Skins[2];
        var looks = new List<string>();
        foreach (var id in Ids)
        {
            var o = CustomerModels.Build(skin, "Customer 2");
            W.Step(Dt);
            o.GetComponent<CustomerDress>()!.Apply(id);
            looks.Add(Appearance(o));
        }
        Assert.Equal(5, looks.Distinct().Count());

        // A pooled body given the first id again looks like the first customer did.
        var again = CustomerModels.Build(skin, "Customer 2");
        W.Step(Dt);
        var dress = again.GetComponent<CustomerDress>()!;
        dress.Apply(Ids[3]);
        dress.Apply(Ids[0]);
        Assert.Equal(looks[0], Appearance(again));
        // The skin's tone is kept on the face and hands whatever the id.
        Assert.Equal(skin.Skin, again.Transform.Find("Figure/Hips/Torso/Head/HeadMesh")!.SceneObject.GetComponent<MeshRenderer>()!.Material!.Color);
    }

    [Fact]
    public void The_six_skins_stay_six_templates_each_dressed_from_the_id()
    {
        var templates = CustomerModels.Templates();
        Assert.Equal(6, templates.Length);
        Assert.All(templates, t => Assert.NotNull(W.Instantiate(t).GetComponent<CustomerDress>()));
    }

    [Theory]
    [InlineData(0.6f, 0.5f, 1.0f)]
    [InlineData(0.9f, 0.55f, 0.93f)]
    [InlineData(1.45f, 0.45f, 1.07f)]
    [InlineData(1.0f, 0.95f, 1.0f)] // further than an arm: a step in
    public void The_free_hand_reaches_the_slot_in_the_world_whatever_the_figure_height(float slotY, float ahead, float height)
    {
        var o = CustomerModels.Build(CustomerModels.Skins[0], "Customer 0");
        o.Transform.Position = new Vector3(3, 0, -2);
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        W.Step(Dt);
        var dress = o.GetComponent<CustomerDress>()!;
        // Find an id whose figure is about as tall as asked, so the reach is checked off the usual size.
        var id = Enumerable.Range(0, 500).Select(i => "id-" + i).First(i => MathF.Abs(CustomerLook.From(i).Height - height) < 0.02f);
        dress.Apply(id);
        var slot = o.Transform.TransformPoint(new Vector3(-0.1f, slotY, ahead));
        dress.SetReach(slot);
        var anim = o.GetComponent<Animator>()!;
        anim.Play(slotY > 1.3f ? "HighPick" : slotY < 0.7f ? "LowPick" : "MiddlePick");
        W.Run(1.2f, Dt);
        var wrist = o.Transform.Find("Figure/Hips/Torso/LeftUpperArm/LeftLowerArm/LeftHand")!.Position;
        Assert.True(Vector3.Distance(wrist, slot) < 0.12f, $"wrist at {wrist}, slot at {slot}");
    }

    [Theory]
    [InlineData(0f, 1.5f, 0f, true)]     // in the chest
    [InlineData(0.4f, 1.6f, 0.2f, true)] // at the shoulder, inside the margin
    [InlineData(0f, 1.6f, 1.2f, false)]  // in front of the face
    [InlineData(0f, 2.4f, 0f, false)]    // well above the head
    public void A_camera_inside_a_customer_hides_the_whole_figure_until_it_leaves(float x, float y, float z, bool hidden)
    {
        var o = CustomerModels.Build(CustomerModels.Skins[1], "Customer 1");
        o.Transform.Position = new Vector3(2, 0, 5);
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = o.Transform.Position + new Vector3(x, y, z);
        W.Step(Dt);
        var renderers = o.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.EndsWith(HumanoidFigure.MeshSuffix, StringComparison.Ordinal)).ToList();
        Assert.All(renderers, r => Assert.Equal(!hidden, r.Visible));

        cam.Transform.Position = o.Transform.Position + new Vector3(0, 1.6f, 3f);
        W.Step(Dt);
        Assert.All(renderers, r => Assert.True(r.Visible));
    }
}
