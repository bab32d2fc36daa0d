/*
 * Implements the interfaces through which the shop reaches its customers, register, tutorial and
 * deliveries, recording calls in public counters and lists that tests read afterwards. Tests
 * assign most of them to a scene property, but the delivery queue is a Component, so it is
 * attached to a SceneObject.
 */
using Drel.Engine;
using Drel.Game;

namespace Drel.Tests.Shop;

/// <summary>Stand-ins for the subsystems a test plugs into the shop scene, counting what they are asked.</summary>
public sealed class FakeSpawner : ICustomerSpawner
{
    public int Inside;
    public int TutorialCustomers;
    public int Removals;
    public int GetNPCInShopQuantity() => Inside;
    public void SpawnNPCTutorial() => TutorialCustomers++;
    public void DestroyAllNPC()
    {
        Removals++;
        Inside = 0;
    }
}

public sealed class FakeRegister : ICheckoutActions
{
    public int Taken, Payments;
    public List<ItemInfo> Scanned { get; } = new();
    public void TakeRegister() => Taken++;
    public bool ScanItem(IScannable item)
    {
        // The cast throws for any scannable that is not an ItemInfo.
        Scanned.Add((ItemInfo)item);
        return true;
    }
    public void PayAction() => Payments++;
}

public sealed class FakeTutorialPanel : ITutorialPanel
{
    public List<int> Steps { get; } = new();
    public (string Title, string Text)? Hint;
    public int TurnedOff;
    public void ChangeText(int id) => Steps.Add(id);
    public void TurnOffTutorial()
    {
        TurnedOff++;
        // Besides counting, this clears the shared tutorial flag; without a data manager or its
        // OtherData only the count changes.
        if (DataRuntimeManager.Instance?.OtherData is { } o) o.IsOnTutorial = false;
    }
    /// <summary>
    /// The callback is never run, so nothing that waits on it goes ahead.
    /// </summary>
    public void ShowFocus(UIButton button, Action? then) { }
    public void ShowHint(string title, string text) => Hint = (title, text);
    public void HideHint() => Hint = null;
}

public sealed class FakeDeliveryQueue : Component, IDeliveryQueue
{
    public List<DrelBox> Boxes { get; } = new();
    public void AddBox(DrelBox box)
    {
        if (!Boxes.Contains(box)) Boxes.Add(box);
    }
}
