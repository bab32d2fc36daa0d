/*
 * Checks how KeyBindings turns pressed keys into the keys of the actions bound to them. The table
 * test binds pairs and calls Apply directly on a set, which is changed in place. The second test
 * goes through a World and shows when InputSystem leaves the keys as pressed.
 */
using Drel.Engine;

namespace Drel.Tests.Input;

/// <summary>Moving actions to other keys: what the game reads for what the player pressed.</summary>
public class KeyBindingTests
{
    /// <summary>
    /// A swap, G&gt;F with F&gt;G, must turn F into G without turning it back again. A later
    /// binding of the same action replaces the earlier one: after G&gt;H,G&gt;J the H key is free
    /// and reads as H.
    /// </summary>
    [Theory]
    // bindings as action>key, keys pressed, keys the game sees
    [InlineData("", "G,E", "E,G")]
    [InlineData("G>H", "H", "G")]
    [InlineData("G>H", "G", "")]
    [InlineData("G>H", "G,H,E", "E,G")]
    [InlineData("G>F,F>G", "F", "G")]
    [InlineData("G>F,F>G", "G", "F")]
    [InlineData("G>H,G>G", "G", "G")]
    [InlineData("G>H,G>J", "H", "H")]
    public void Pressed_keys_become_the_keys_of_their_actions(string bindings, string pressed, string seen)
    {
        var b = new KeyBindings();
        foreach (var pair in bindings.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = pair.Split('>');
            b.Bind(Enum.Parse<Key>(parts[0]), Enum.Parse<Key>(parts[1]));
        }
        var keys = pressed.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<Key>).ToHashSet();
        b.Apply(keys);
        // A set promises no order, so the names are sorted before they are compared.
        Assert.Equal(seen, string.Join(",", keys.Select(k => k.ToString()).Order()));
    }

    [Fact]
    public void A_scripted_press_goes_through_the_bindings_but_not_while_text_is_typed_or_a_key_is_awaited()
    {
        using var world = new World(new WorldOptions { DataPath = Path.Combine(Path.GetTempPath(), "drel-tests", Guid.NewGuid().ToString("N")) });
        var input = world.UseScriptedInput();
        world.Input.Bindings.Bind(Key.G, Key.H);
        // H stays down through all three steps; only the two flags change what it reads as.
        input.SetKey(Key.H, true);
        world.Step(1 / 60f);
        Assert.True(world.Input.GetKey(Key.G));
        Assert.False(world.Input.GetKey(Key.H));

        world.Input.TextEntryActive = true;
        world.Step(1 / 60f);
        Assert.True(world.Input.GetKey(Key.H));

        world.Input.TextEntryActive = false;
        world.Input.CapturingKey = true;
        world.Step(1 / 60f);
        Assert.True(world.Input.GetKey(Key.H));
        Assert.False(world.Input.GetKey(Key.G));
    }
}
