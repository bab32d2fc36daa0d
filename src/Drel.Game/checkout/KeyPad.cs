using Drel.Engine;

namespace Drel.Game;

/// <summary>The till's and the card keypad's keys: each press clicks its button once, in the order the presses came.</summary>
internal static class KeyPad
{
    public static void PressInOrder(InputSystem input, List<(Key key, UIButton button)> keys)
    {
        // Typed faster than the frame rate, "3", "." and "0" still key "3.0", and "11" keys two ones.
        var presses = input.KeyPressesThisFrame;
        for (var p = 0; p < presses.Count; p++)
            for (var i = 0; i < keys.Count; i++)
                if (keys[i].key == presses[p])
                {
                    if (keys[i].button.IsInteractable()) keys[i].button.Press();
                    break;
                }
        // A key seen going down with no press listed presses once.
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i].key;
            if (!input.GetKeyDown(k) || Listed(presses, k)) continue;
            if (keys[i].button.IsInteractable()) keys[i].button.Press();
        }
    }

    static bool Listed(IReadOnlyList<Key> presses, Key key)
    {
        for (var i = 0; i < presses.Count; i++) if (presses[i] == key) return true;
        return false;
    }
}
