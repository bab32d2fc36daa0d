/*
 * Stores an animator's parameters by kind and tests transition conditions against them. Fire asks
 * Holds about each condition and removes the triggers named by If conditions only once the
 * transition is taken. Holds changes nothing itself, so a transition that fails leaves its
 * triggers set.
 */
namespace Drel.Engine;

// Parameters: floats, integers, bools and triggers by name. Reading a parameter never set gives
// 0 / false; setting one creates it.
public sealed partial class Animator
{
    readonly Dictionary<string, float> floats = new();
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, bool> bools = new();
    readonly HashSet<string> triggers = new();

    public void SetFloat(string name, float value) => floats[name] = float.IsFinite(value) ? value : 0f;
    /// <summary>
    /// Falls back to an integer of the same name, but a float wins: after SetFloat 1 and SetInt 3
    /// this still gives 1.
    /// </summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : ints.TryGetValue(name, out var i) ? i : 0f;

    public void SetInt(string name, int value) => ints[name] = value;
    public int GetInt(string name) => ints.TryGetValue(name, out var v) ? v : 0;

    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Sets a trigger: it stays set until a transition that waits for it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public bool HasParameter(string name) =>
        floats.ContainsKey(name) || ints.ContainsKey(name) || bools.ContainsKey(name) || triggers.Contains(name);

    bool Holds(AnimatorCondition c)
    {
        switch (c.Mode)
        {
            // Accepts a bool or a trigger of that name, so either can drive the transition.
            case AnimatorConditionMode.If: return GetBool(c.Parameter) || triggers.Contains(c.Parameter);
            case AnimatorConditionMode.IfNot: return !GetBool(c.Parameter) && !triggers.Contains(c.Parameter);
        }
        // Integers are compared as floats through the fallback, and an unset parameter counts as
        // 0, so Less with threshold 0.5 holds for it.
        var v = GetFloat(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-6f,
            AnimatorConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-6f,
            _ => false,
        };
    }
}
