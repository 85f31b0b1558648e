/*
 * Exercises the object pool through instances that record what the pool's callbacks did to them.
 * NewPool passes a counting factory and three delegates that set flags on an Item, and the facts
 * compare those flags with the pool's own counts. They cover reuse, the cap on idle instances, a
 * double release and allocation once warm. The last fact runs the scene-object variant, which
 * needs a running scene and a frame step.
 */
using Platform.Hosting;
using Platform.Pooling;

namespace Platform.Tests.Pooling;

public sealed class ObjectPoolTests
{
    private sealed class Item
    {
        public bool Active;
        public bool Destroyed;
    }

    /// <summary>
    /// Raised by the factory only. xUnit builds a new class instance for each fact, so it starts at
    /// zero every time.
    /// </summary>
    private int _created;

    private ObjectPool<Item> NewPool(int maxSize = ObjectPool<Item>.DefaultMaxSize) => new(
        () =>
        {
            _created++;
            return new Item();
        },
        i => i.Active = true,
        i => i.Active = false,
        i => i.Destroyed = true,
        maxSize: maxSize);

    [Fact]
    public void A_given_back_instance_is_taken_again_instead_of_a_new_one()
    {
        var pool = NewPool();
        var first = pool.Get();
        Assert.True(first.Active);
        pool.Release(first);
        Assert.False(first.Active);
        Assert.Same(first, pool.Get());
        Assert.Equal(1, _created);
        Assert.Equal((1, 1, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));
    }

    [Fact]
    public void At_most_twenty_are_kept_and_the_rest_are_discarded()
    {
        var pool = NewPool();
        var taken = new List<Item>();
        for (var i = 0; i < 25; i++) taken.Add(pool.Get());
        // Released in the order taken: the first 20 fill the pool, and the items at index 20 to 24
        // find it full and are destroyed.
        foreach (var item in taken) pool.Release(item);

        Assert.Equal(20, pool.CountInactive);
        Assert.Equal(20, pool.CountAll);
        Assert.Equal(5, taken.Count(i => i.Destroyed));
        Assert.All(taken.Skip(20), i => Assert.True(i.Destroyed));

        // Clearing destroys the 20 idle items too, so together with the five surplus ones all 25
        // carry the flag.
        pool.Clear();
        Assert.Equal(0, pool.CountAll);
        Assert.All(taken, i => Assert.True(i.Destroyed));
    }

    [Fact]
    public void Giving_the_same_instance_back_twice_keeps_it_once()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var pool = NewPool();
            var item = pool.Get();
            pool.Release(item);
            pool.Release(item);

            Assert.Equal(1, pool.CountInactive);
            // One idle instance serves the first Get and the second must create another; had the
            // pool stored it twice, both calls would return the same object.
            Assert.NotSame(pool.Get(), pool.Get());
            Assert.True(sink.Contains("given back twice"));
        }
        finally
        {
            // The sink list is shared through the static Log, so the sink has to come off even
            // when an assertion throws.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Steady_state_takes_and_give_backs_allocate_nothing()
    {
        var pool = NewPool();
        var a = pool.Get();
        var b = pool.Get();
        // Both instances go back before measuring, so the loop's two Gets find idle ones and never
        // reach the factory.
        pool.Release(a);
        pool.Release(b);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            var x = pool.Get();
            var y = pool.Get();
            pool.Release(y);
            pool.Release(x);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_scene_object_pool_activates_deactivates_and_destroys()
    {
        using var run = new SceneRunner();
        var template = new Prefab("Confetti", () => new GameObject("Confetti"));
        var pool = GameObjectPool.Of(template, maxSize: 1);
        var a = pool.Get();
        var b = pool.Get();
        Assert.True(a.ActiveSelf);
        // With room for one, a is kept inactive and b is destroyed.
        pool.Release(a);
        pool.Release(b);
        run.Step();
        Assert.False(a.ActiveSelf);
        Assert.False(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }
}
