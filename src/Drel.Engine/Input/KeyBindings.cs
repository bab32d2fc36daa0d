namespace Drel.Engine;

/// <summary>
/// Moves actions to other keys. Game code keeps reading each action's own key (its default);
/// the input system translates what the player pressed before anyone reads it, so a rebinding
/// works at once everywhere, the buttons' key badges included.
/// </summary>
public sealed class KeyBindings
{
    // Pressed key -> the action key it stands for, and action key -> the key that now presses it.
    readonly Dictionary<Key, Key> byPressed = new();
    readonly Dictionary<Key, Key> byAction = new();
    readonly List<Key> scratch = new();

    /// <summary>Raised after any change, so what shows a key can redraw it.</summary>
    public event Action? Changed;

    public bool IsEmpty => byAction.Count == 0;

    /// <summary>The key that presses <paramref name="action"/> now (the action's own key when not moved).</summary>
    public Key PhysicalFor(Key action) => byAction.TryGetValue(action, out var k) ? k : action;

    /// <summary>Presses of <paramref name="physical"/> count as <paramref name="action"/>; binding an action to its own key clears it.</summary>
    public void Bind(Key action, Key physical)
    {
        if (action == Key.None || physical == Key.None) return;
        if (byAction.TryGetValue(action, out var old)) byPressed.Remove(old);
        if (physical == action) byAction.Remove(action);
        else
        {
            byAction[action] = physical;
            byPressed[physical] = action;
        }
        Changed?.Invoke();
    }

    public void Clear()
    {
        if (byAction.Count == 0) return;
        byAction.Clear();
        byPressed.Clear();
        Changed?.Invoke();
    }

    /// <summary>Rewrites a frame's keys from pressed keys to action keys. Allocates nothing.</summary>
    public void Apply(HashSet<Key> keys)
    {
        if (byAction.Count == 0 || keys.Count == 0) return;
        scratch.Clear();
        foreach (var k in keys) scratch.Add(k);
        keys.Clear();
        foreach (var k in scratch)
        {
            if (byPressed.TryGetValue(k, out var action)) keys.Add(action);
            // An action's own key no longer presses it once it has moved elsewhere.
            else if (!byAction.ContainsKey(k)) keys.Add(k);
        }
    }

    /// <summary>Rewrites a frame's list of presses in place, in order; presses of a moved action's own key drop out.</summary>
    public void Apply(List<Key> presses)
    {
        if (byAction.Count == 0 || presses.Count == 0) return;
        var kept = 0;
        for (var i = 0; i < presses.Count; i++)
        {
            var k = presses[i];
            if (byPressed.TryGetValue(k, out var action)) presses[kept++] = action;
            else if (!byAction.ContainsKey(k)) presses[kept++] = k;
        }
        presses.RemoveRange(kept, presses.Count - kept);
    }

    static readonly string[] Names = BuildNames();

    static string[] BuildNames()
    {
        var names = new string[(int)Key.KeypadDecimal + 1];
        for (var i = 0; i < names.Length; i++) names[i] = MakeName((Key)i);
        return names;
    }

    /// <summary>A key's short name as the player sees it.</summary>
    public static string NameOf(Key key) => (int)key >= 0 && (int)key < Names.Length ? Names[(int)key] : MakeName(key);

    static string MakeName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + ((int)(key - Key.Keypad0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftCtrl => "L Ctrl",
        Key.RightCtrl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };
}
