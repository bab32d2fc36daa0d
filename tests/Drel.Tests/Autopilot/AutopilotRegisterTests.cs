using System.Numerics;
using Drel.Engine;
using Drel.Game;
using Drel.Tests.Shop;

namespace Drel.Tests.Autopilot;

/// <summary>
/// The autopilot takes the register through the player's input from wherever its chores left it:
/// a box still in its hands is put down behind the counter first, since the register is not
/// offered to hands that carry one.
/// </summary>
public class AutopilotRegisterTests
{
    public static TheoryData<bool, string> Starts => new()
    {
        // A box that found no shelf room, in front of the shelf: the aim ahead is on the shelf, so no drop is offered there.
        { true, "shelf" },
        { true, "desk" },
        { false, "desk" },
        // Behind the counter already, facing the back wall.
        { false, "counter" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Takes_the_register_with_free_hands_from_where_its_chores_left_it(bool holding, string from)
    {
        var path = ShopFixture.NewDataPath();
        try
        {
            using var rig = new AutopilotRig(path, 5);
            var pilot = rig.Pilot;
            var player = pilot.Hands.Player!;
            rig.Run(pilot.Hands.Seconds(1f));
            DrelBox? box = null;
            if (holding)
            {
                box = rig.World.FindObjectsOfType<DrelBox>().First(b => b.CountItems > 0 && !b.BoxInUse);
                rig.Run(pilot.PickUp(box));
                Assert.True(player.BOOL!.IsHoldingBox, "the box was not picked up");
            }
            switch (from)
            {
                case "shelf":
                    var group = rig.World.FindObjectsOfType<DrelShelf>().SelectMany(u => u.Shelfs).First(g => g != null && g.SlotsMenu.Length > 0);
                    var stand = group.Transform.Position + Vector3.Normalize(group.ShelfData!.Transform.Forward with { Y = 0 }) * 1.35f;
                    rig.Run(pilot.GoTo(stand.X, stand.Z));
                    rig.Run(pilot.Hands.LookAt(group.Transform.Position));
                    Assert.False(DrelController.Instance!.LinkerController!.DropBtn.IsShown(), "a drop was offered in front of the shelf");
                    break;
                case "desk":
                    rig.Run(pilot.GoTo(-5.6f, 9.6f));
                    break;
                case "counter":
                    rig.Run(pilot.GoTo(5.9f, 9.3f));
                    rig.Run(pilot.Hands.LookAt(new Vector3(5.9f, 1.2f, 11.8f)));
                    break;
            }

            var register = rig.World.FindObjectOfType<CashRegister>()!;
            rig.Run(pilot.TakeRegister(register));

            Assert.False(player.BOOL!.IsHoldingBox, "still holding the box");
            Assert.True(register.IsLocked && player.BOOL.IsLocked, "the register was not taken");
            Assert.DoesNotContain(pilot.Findings, f => f.Contains("register", StringComparison.Ordinal));
            if (box != null)
            {
                // Put down behind the counter (x 3.2 to 6.6, the player's side z > 8.2), not in an aisle.
                var at = box.Transform.Position;
                Assert.True(at.X > 3.2f && at.X < 6.6f && at.Z > 8.2f && at.Z < 12f, $"box put down at ({at.X:0.00}, {at.Z:0.00})");
                Assert.Equal(8, box.CountItems);
            }
        }
        finally
        {
            try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
