/*
 * Builds a humanoid figure on a bare scene object and checks its joints, meshes and animation by
 * measuring where the parts end up. The constructor prepares the world, the owner and the figure,
 * and xUnit creates a new instance for each test, so no pose carries over. Most tests then create
 * the customer animator, set parameters or play a state, advance the world in steps of 1/60 second
 * and read the joints. Poses are read only after the world has been stepped, and heights and
 * reaches are measured in the owner's space through Local.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Engine;

namespace Drel.Tests.Customers;

public sealed class HumanoidFigureTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Field initialisers run before the constructor body, so the world exists by the time the
    /// scene objects are created.
    /// </summary>
    readonly TestWorld tw = new();
    World W => tw.World;
    readonly SceneObject customer;
    readonly HumanoidFigure figure;
    /// <summary>
    /// Filled by the callback during Build, one entry per mesh, and read by the test of the
    /// figure's parts.
    /// </summary>
    readonly List<(string Name, Vector3 Size, Color Color)> meshes = new();

    public HumanoidFigureTests()
    {
        customer = new SceneObject("Customer");
        // The owner stands away from the origin, so a mix-up of world and owner coordinates would
        // show in the measurements.
        customer.Transform.Position = new Vector3(2, 0, 3);
        figure = HumanoidFigure.Build(customer, new HumanoidLook { Shirt = Color.Red }, (o, size, color) => meshes.Add((o.Name, size, color)));
    }

    public void Dispose() => tw.Dispose();

    /// <summary>
    /// Converts a joint's world position into the owner's space. With the owner unrotated at (2, 0,
    /// 3), a joint at (2, 1.5, 3) gives (0, 1.5, 0), so Y reads as height above the owner's origin.
    /// </summary>
    Vector3 Local(string part) => customer.Transform.InverseTransformPoint(figure[part].Position);

    [Fact]
    public void Figure_stands_on_the_owner_origin_with_every_part_named_and_dressed()
    {
        foreach (var part in new[] { HumanoidFigure.Hips, HumanoidFigure.Torso, HumanoidFigure.Head, HumanoidFigure.LeftUpperArm, HumanoidFigure.RightLowerArm, HumanoidFigure.LeftUpperLeg, HumanoidFigure.RightLowerLeg, HumanoidFigure.LeftFoot, HumanoidFigure.RightHand })
        {
            // The lookup uses the full path from the figure root, so a part under the wrong parent
            // fails even if its name is right.
            Assert.NotNull(customer.Transform.Find($"{HumanoidFigure.FigureRoot}/{string.Join('/', PathTo(part))}"));
            Assert.Contains(meshes, m => m.Name == part + HumanoidFigure.MeshSuffix);
        }
        Assert.InRange(figure.Height, 1.65f, 1.85f);
        // The foot joint rests 0.06 above the ground, which the contact threshold in the sliding
        // test builds on.
        Assert.Equal(0.06f, Local(HumanoidFigure.LeftFoot).Y, 3);
        Assert.True(Local(HumanoidFigure.Head).Y > 1.4f);
        Assert.True(Local(HumanoidFigure.LeftUpperArm).X < 0 && Local(HumanoidFigure.RightUpperArm).X > 0, "left is -X");
        Assert.Contains(meshes, m => m.Name == HumanoidFigure.Torso + HumanoidFigure.MeshSuffix && m.Color == Color.Red);
    }

    /// <summary>
    /// Spells out the chain of joints from the hips down, independently of Build. RightHand, for
    /// instance, gives Hips, Torso, RightUpperArm, RightLowerArm, RightHand. A part added to the
    /// list in the test above needs its own case here, or the lookup throws.
    /// </summary>
    static IEnumerable<string> PathTo(string part) => part switch
    {
        HumanoidFigure.Hips => [HumanoidFigure.Hips],
        HumanoidFigure.Torso => [HumanoidFigure.Hips, HumanoidFigure.Torso],
        HumanoidFigure.Head => [HumanoidFigure.Hips, HumanoidFigure.Torso, HumanoidFigure.Head],
        HumanoidFigure.LeftUpperArm => [HumanoidFigure.Hips, HumanoidFigure.Torso, HumanoidFigure.LeftUpperArm],
        HumanoidFigure.RightLowerArm => [HumanoidFigure.Hips, HumanoidFigure.Torso, HumanoidFigure.RightUpperArm, HumanoidFigure.RightLowerArm],
        HumanoidFigure.RightHand => [HumanoidFigure.Hips, HumanoidFigure.Torso, HumanoidFigure.RightUpperArm, HumanoidFigure.RightLowerArm, HumanoidFigure.RightHand],
        HumanoidFigure.LeftUpperLeg => [HumanoidFigure.Hips, HumanoidFigure.LeftUpperLeg],
        HumanoidFigure.RightLowerLeg => [HumanoidFigure.Hips, HumanoidFigure.RightUpperLeg, HumanoidFigure.RightLowerLeg],
        HumanoidFigure.LeftFoot => [HumanoidFigure.Hips, HumanoidFigure.LeftUpperLeg, HumanoidFigure.LeftLowerLeg, HumanoidFigure.LeftFoot],
        _ => throw new ArgumentException(part),
    };

    [Fact]
    public void Default_look_puts_a_renderer_on_every_mesh_object()
    {
        var other = new SceneObject("Cashier");
        HumanoidFigure.Build(other);
        var renderers = other.GetComponentsInChildren<MeshRenderer>();
        // Assert.All passes on an empty list, so this count is what gives the next two checks
        // their meaning.
        Assert.True(renderers.Count >= 16);
        Assert.All(renderers, r => Assert.EndsWith(HumanoidFigure.MeshSuffix, r.Name));
        Assert.All(renderers, r => Assert.NotNull(r.Material));
    }

    [Fact]
    public void Customer_animator_has_the_customer_states_and_a_carry_layer_off()
    {
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        foreach (var s in HumanoidFigure.CustomerStates) Assert.True(anim.HasState(0, s), s);
        Assert.True(anim.IsInState("Movement"));
        Assert.Equal(2, anim.LayerCount);
        // The carry layer starts without weight and shapes the pose only once a caller raises it.
        Assert.Equal(0f, anim.GetLayerWeight(1));
        Assert.True(anim.HasState(1, "CarryBag"));
        anim.Play("MiddlePick");
        Assert.Equal(HumanoidClips.PickLength, anim.GetCurrentClipLength());
    }

    (float Min, float Max) LegSwing(float seconds)
    {
        // The extremes start inverted so that the first sample replaces both.
        float min = float.MaxValue, max = float.MinValue;
        // One second at 1/60 gives about 60 samples, enough to cover a full cycle at walking
        // speed.
        for (var i = 0; i < seconds / Dt; i++)
        {
            W.Step(Dt);
            // Wrapping gives a signed angle, so a leg ten degrees behind reads as -10 and not 350,
            // which would ruin the minimum and maximum.
            var p = MathUtil.WrapAngle(MathUtil.ToEuler(figure[HumanoidFigure.LeftUpperLeg].LocalRotation).X);
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
        return (min, max);
    }

    [Fact]
    public void Legs_stand_still_at_speed_zero_and_swing_when_walking()
    {
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        // Speed has not been set yet, so this measures the animator's starting value.
        var still = LegSwing(1f);
        Assert.True(still.Max - still.Min < 1f);

        anim.SetFloat("Speed", HumanoidClips.WalkSpeed);
        var walk = LegSwing(1f);
        Assert.True(walk.Min < -20f && walk.Max > 20f, $"swing {walk}");
    }

    [Theory]
    [InlineData(0.8f, 0.5f)] // half way into the walk: half its cadence
    [InlineData(1.6f, 1f)]
    [InlineData(4f, 4f / 2.4f)]
    public void Walk_cycle_follows_the_speed_parameter(float speed, float cyclesPerSecond)
    {
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        anim.SetFloat("Speed", speed);
        W.Run(1f, Dt);
        // Exactly one second has run, so the normalized time equals the cycles per second: 0.8 /
        // 1.6 = 0.5 in the first case and 4 / 2.4, about 1.67, in the last. The time therefore
        // counts on past 1 instead of wrapping.
        Assert.Equal(cyclesPerSecond, anim.GetCurrentNormalizedTime(), 2);
    }

    [Fact]
    public void Low_pick_squats_with_the_feet_kept_on_the_ground()
    {
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        // Measured before the pick starts, as the standing height that the squat is compared with.
        var standingHips = Local(HumanoidFigure.Hips).Y;
        anim.Play("LowPick");
        W.Run(1.2f, Dt);

        Assert.True(Local(HumanoidFigure.Hips).Y < standingHips - 0.3f);
        foreach (var foot in new[] { HumanoidFigure.LeftFoot, HumanoidFigure.RightFoot })
        {
            // Lowering the hips alone would push the feet through the floor, so the legs have to
            // fold while the feet stay under the body.
            var at = Local(foot);
            Assert.InRange(at.Y, 0f, 0.15f);
            Assert.InRange(at.Z, -0.12f, 0.12f);
        }
        Assert.True(Local(HumanoidFigure.LeftHand).Y < 0.6f, "reaches low");
    }

    /// <summary>
    /// The 9 for HighPick leaves its upper limit open, while MiddlePick has to stay between 1.0 and
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData("HighPick", 1.7f, 9f)]
    [InlineData("MiddlePick", 1.0f, 1.5f)]
    public void Picks_reach_to_their_height(string state, float minHandY, float maxHandY)
    {
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        anim.Play(state);
        W.Run(1.2f, Dt);
        // The free hand reaches; the basket's stays down.
        Assert.InRange(Local(HumanoidFigure.LeftHand).Y, minHandY, maxHandY);
        Assert.True(Local(HumanoidFigure.LeftHand).Z > 0.2f, "in front of the body");
        Assert.True(Local(HumanoidFigure.RightHand).Y < 1.0f, "the basket hand stays down");

        // With 1.2 seconds already played, another full pick length is sure to pass the end of the
        // clip. Nothing else is played, so the return to Movement must come from the animator
        // itself.
        W.Run(HumanoidClips.PickLength, Dt);
        Assert.True(anim.IsInState("Movement"), "back to moving once the pick is over");
    }

    [Theory]
    [InlineData("LowPick", 0.25f, 0.5f)]
    [InlineData("MiddlePick", 0.9f, 0.55f)]
    [InlineData("MiddlePick", 1.3f, 0.45f)]
    [InlineData("HighPick", 1.75f, 0.4f)]
    public void A_pick_reaches_the_height_of_its_slot_with_the_feet_on_the_ground(string state, float slotHeight, float forward)
    {
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        // The target is given in the owner's space, and the same state must bend to different
        // heights: MiddlePick is tried at both 0.9 and 1.3.
        anim.SetFloat("ReachHeight", slotHeight);
        anim.SetFloat("ReachForward", forward);
        anim.SetFloat("ReachSide", -0.1f);
        anim.Play(state);
        W.Run(1.2f, Dt);
        // The wrist is a hand's length above and before what the hand takes.
        var wrist = Local(HumanoidFigure.LeftHand);
        // For a slot at 0.25 the wrist may lie between 0.25 and 0.41.
        Assert.InRange(wrist.Y - slotHeight, 0f, 0.16f);
        Assert.InRange(wrist.Z, forward - 0.15f, forward + 0.05f);
        foreach (var foot in new[] { HumanoidFigure.LeftFoot, HumanoidFigure.RightFoot })
            Assert.InRange(Local(foot).Y, 0f, 0.1f);
    }

    [Fact]
    public void Walking_feet_stay_put_on_the_ground_while_they_carry_the_body()
    {
        // Moving the owner at the walking speed: the foot on the ground must not move in the world.
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        const float speed = 1.4f;
        anim.SetFloat("Speed", speed);
        // The walk runs for a second with the owner at rest, so the blend has settled before
        // sliding is measured.
        W.Run(1f, Dt);
        var worst = 0f;
        // Holds where the current ground contact began, and is null while the foot is in the air.
        Vector3? planted = null;
        for (var i = 0; i < 90; i++)
        {
            // The owner moves before the step, so the foot is read with the body's advance and the
            // new pose both applied.
            customer.Transform.Position += new Vector3(0, 0, speed * Dt);
            W.Step(Dt);
            var foot = figure[HumanoidFigure.LeftFoot].Position;
            if (foot.Y < 0.065f)
            {
                // Only the first frame of a contact sets the reference. A foot planted at Z 3.40
                // and later found at 3.42 counts as a slide of 0.02.
                planted ??= foot;
                worst = MathF.Max(worst, MathF.Abs(foot.Z - planted.Value.Z));
            }
            else planted = null;
        }
        Assert.True(worst < 0.03f, $"the planted foot slid {worst:0.000} m");
    }

    [Fact]
    public void Holding_out_the_card_puts_the_right_hand_in_front_at_chest_height()
    {
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        anim.CrossFade("HoldCard", 0.1f);
        // Half a second outlasts the 0.1 second cross-fade, so the hand is read in the full pose.
        W.Run(0.5f, Dt);
        var hand = Local(HumanoidFigure.RightHand);
        Assert.True(hand.Z > 0.35f, $"hand at {hand}");
        Assert.InRange(hand.Y, 0.9f, 1.5f);
    }

    [Fact]
    public void Carry_layer_holds_the_left_arm_still_over_the_walk()
    {
        var anim = HumanoidFigure.CreateCustomerAnimator(customer);
        anim.SetFloat("Speed", HumanoidClips.WalkSpeed);
        // Full weight lets the carry pose replace the arm's walk swing, and the leg check at the
        // end shows that the layer leaves the lower body alone.
        anim.SetLayerWeight(1, 1f);
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < 60; i++)
        {
            W.Step(Dt);
            var p = MathUtil.WrapAngle(MathUtil.ToEuler(figure[HumanoidFigure.LeftUpperArm].LocalRotation).X);
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
        Assert.True(max - min < 5f, $"left arm swung {min}..{max}");
        var legs = LegSwing(1f);
        Assert.True(legs.Max - legs.Min > 40f, "the legs still walk under the layer");
    }
}
