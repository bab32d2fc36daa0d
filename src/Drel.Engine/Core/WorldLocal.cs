using System.Runtime.CompilerServices;

namespace Drel.Engine;

/// <summary>
/// A value kept per running world. What would otherwise be a static (a switch, an instance) lives
/// here, so two worlds (parallel tests) never see each other's state.
/// </summary>
public sealed class WorldLocal<T>
{
    readonly ConditionalWeakTable<World, Holder> values = new();
    readonly Func<T> initial;

    // Made once: a lambda using this instance would be a new delegate on every read.
    readonly ConditionalWeakTable<World, Holder>.CreateValueCallback create;

    public WorldLocal(Func<T> initial)
    {
        this.initial = initial;
        create = _ => new Holder { Value = this.initial() };
    }

    sealed class Holder { public T Value = default!; }

    Holder For(World w) => values.TryGetValue(w, out var h) ? h : values.GetValue(w, create);

    /// <summary>The value of the world running on this thread (the initial value when none runs).</summary>
    public T Value
    {
        get { var w = World.CurrentOrNull; return w == null ? initial() : For(w).Value; }
        set { var w = World.CurrentOrNull; if (w != null) For(w).Value = value; }
    }

    public T Get(World w) => For(w).Value;
    public void Set(World w, T value) => For(w).Value = value;
}
