/*
 * Exercises the object pool's whole cycle: building from a template, taking, releasing, reusing
 * and destroying. Walker counts the callbacks it receives, which tells a reused object from a
 * newly built one. Tests of destruction step the world before looking, because Destroy takes
 * effect during a step.
 */
using System.Numerics;
using Drel.Engine;
using Drel.Tests.Engine;

namespace Drel.Tests.Pool;

public sealed class ObjectPoolTests : IDisposable
{
    readonly TestWorld tw = new();
    World W => tw.World;
    public void Dispose() => tw.Dispose();

    sealed class Walker : Component, IPoolable
    {
        public int Awakes, Taken, Returned;
        public float Speed;
        protected internal override void Awake() => Awakes++;
        public void OnGetFromPool() { Taken++; Speed = 1.5f; }
        public void OnReleaseToPool() => Returned++;
    }

    /// <summary>
    /// The scale of 1.1 is deliberately not 1, so a pool that reset objects to unit scale instead
    /// of the template's own would be caught.
    /// </summary>
    static readonly Template Customer = new("customer", w =>
    {
        var o = new SceneObject("customer", world: w);
        o.Transform.LocalScale = new Vector3(1.1f);
        o.AddComponent<Walker>();
        return o;
    });

    [Fact]
    public void A_released_object_rests_inactive_and_comes_back_reset()
    {
        var holder = new SceneObject("pool");
        var pool = new ObjectPool(W, Customer, holder.Transform);
        var a = pool.Get(new Vector3(3, 0, 4));
        var walker = a.GetComponent<Walker>()!;
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vector3(3, 0, 4), a.Transform.Position);
        Assert.Equal(1, walker.Taken);

        // Scale and rotation are spoiled while the object is out, so the checks after the second
        // Get prove a real reset.
        a.Transform.LocalScale = new Vector3(5);
        a.Transform.Rotation = MathUtil.FromEuler(0, 90, 0);
        pool.Release(a);
        Assert.False(a.ActiveSelf);
        Assert.Same(holder.Transform, a.Transform.Parent);
        Assert.Equal(1, walker.Returned);

        var b = pool.Get();
        Assert.Same(a, b);
        Assert.Equal(1, pool.Created);
        Assert.Equal(Vector3.Zero, b.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation);
        Assert.Equal(new Vector3(1.1f), b.Transform.LocalScale);
        // Awake belongs to the object's first activation and must not repeat on reuse, while
        // OnGetFromPool runs on each Get; state that has to be fresh each time belongs in the
        // latter.
        Assert.Equal(1, walker.Awakes);
        Assert.Equal(2, walker.Taken);
    }

    [Fact]
    public void Prewarmed_objects_sleep_until_taken()
    {
        var pool = new ObjectPool(W, Customer, prewarm: 3);
        Assert.Equal(3, pool.CountInactive);
        // The default search skips inactive objects, so prewarmed ones stay hidden from game code,
        // and their Awake waits for the first Get.
        Assert.Empty(W.FindObjectsOfType<Walker>());
        Assert.All(W.FindObjectsOfType<Walker>(includeInactive: true), w => Assert.Equal(0, w.Awakes));

        var o = pool.Get();
        Assert.Equal(1, o.GetComponent<Walker>()!.Awakes);
        Assert.Equal(3, pool.Created);
        Assert.Equal((1, 2), (pool.CountActive, pool.CountInactive));
    }

    [Fact]
    public void Releasing_twice_or_a_stranger_changes_nothing()
    {
        var pool = new ObjectPool(W, Customer);
        var a = pool.Get();
        pool.Release(a);
        // If the second release were stored too, the pool would hold the same object twice and
        // hand it to two users. The two Gets at the end check this: the first returns a, the
        // second must build another.
        pool.Release(a);
        Assert.Equal(1, pool.CountInactive);
        var stranger = new SceneObject("stranger");
        pool.Release(stranger);
        Assert.True(stranger.ActiveSelf);
        Assert.True(W.Log.Contains("doesn't come from", LogLevel.Warning));
        Assert.Same(a, pool.Get());
        Assert.NotSame(a, pool.Get());
    }

    [Fact]
    public void Objects_destroyed_while_resting_are_replaced()
    {
        var pool = new ObjectPool(W, Customer, prewarm: 1);
        var resting = W.FindObjectOfType<Walker>(includeInactive: true)!.SceneObject;
        resting.Destroy();
        W.Step(0.02f);
        var o = pool.Get();
        Assert.NotSame(resting, o);
        Assert.False(o.IsDestroyed);
        // Created counts every object built, including the destroyed one, so it reads 2 although
        // only one is left.
        Assert.Equal(2, pool.Created);
    }

    [Fact]
    public void Past_its_size_a_pool_destroys_what_comes_back()
    {
        var pool = new ObjectPool(W, "crate", w => new SceneObject("crate", world: w)) { MaxSize = 1 };
        var a = pool.Get();
        var b = pool.Get();
        // The first release fills the single place, so the second object has nowhere to rest and
        // is destroyed.
        pool.Release(a);
        pool.Release(b);
        W.Step(0.02f);
        Assert.Equal(1, pool.CountInactive);
        Assert.True(b.IsDestroyed);
    }
}
