/*
 * Spawns a customer, puts the products in its basket slots, moves it to a fixed spot and starts
 * its GoToPose coroutine.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Game;

namespace Drel.Bench;

/// <summary>A customer for the picture modes: the given products in its basket, at today's prices, sent to the counter.</summary>
static class ShotCustomer
{
    public static DrelNPC.NPC SendToCounter(World world, (string product, float price)[] basket, ModePayement mode)
    {
        var shop = DrelController.Instance!;
        var npc = world.FindObjectOfType<DrelNPC>()!.SpawnNPCTutorial()!;
        npc.Mode = (int)mode;
        for (var i = 0; i < basket.Length; i++)
        {
            var so = shop.GetItemSO(basket[i].product)!;
            var item = world.Instantiate(so.OBJ!);
            // Product i goes into slot i, so the basket may hold no more products than the
            // customer has BasketSlots.
            item.Transform.SetParent(npc.BasketSlots[i], false);
            var info = item.GetComponent<ItemInfo>() ?? item.AddComponent<ItemInfo>();
            info.ItemName = so.NameItem;
            info.Priceitem = shop.GetCurrentPrice(so.NameItem);
            npc.Items.Add(info);
        }
        npc.Agent?.Warp(new Vector3(4.6f, 0, 3.5f));
        // Started last, when the basket is filled and the customer stands at its new place.
        npc.StartCoroutine(npc.GoToPose());
        return npc;
    }
}
