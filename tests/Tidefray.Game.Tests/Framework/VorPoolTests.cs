/*
 * Checks pooling through the static VorPool and the VorPoolList it keeps for a template name. Each
 * test opens a FrameworkHost, builds a list through Pool or AddPoolList, takes copies with GetNew
 * and compares the free list, the active list and the hook log with exact values. Token and Second
 * write to one static log, so Pool clears it before the loader starts. Copies carry the template
 * name and a number, which lets the assertions tell one copy from another.
 */
using Tidefray.Engine;
using Tidefray.Game.Framework;

namespace Tidefray.Game.Tests.Framework;

public sealed class VorPoolTests
{
    /// <summary>A pooled behaviour that logs its hooks and what it saw when switched on.</summary>
    private sealed class Token : VorObject
    {
        public static readonly List<string> Log = new();
        public Vector3 enabledAt;
        public int ticks;

        protected override void OnEnable()
        {
            // Read at the moment of enabling, so a copy that is moved only after it was switched
            // on would show its old position here.
            enabledAt = Transform.Position;
            // A gap of 0 runs Tick once a frame. The timer is added on each enable, so one that
            // survived a switch-off would make a reused copy tick twice a frame.
            AddTimer(Tick, 0f);
        }

        private void Tick() => ticks++;

        public override void OnActivate() => Log.Add("on " + GameObject.Name);

        public override void OnDeactivate()
        {
            base.OnDeactivate();
            Log.Add("off " + GameObject.Name);
        }
    }

    /// <summary>
    /// A further VorObject on the same copy, to show that activation reaches both behaviours. It
    /// logs into Token's list so that the order between the two can be compared.
    /// </summary>
    private sealed class Second : VorObject
    {
        public override void OnActivate() => Token.Log.Add("second on " + GameObject.Name);
    }

    private static Template TokenTemplate(string name = "Token", bool two = false) => new(name, () =>
    {
        var go = new GameObject(name);
        go.AddComponent<Token>();
        if (two) go.AddComponent<Second>();
        return go;
    });

    /// <summary>
    /// With perFrame 0 the pool is full when this returns, without a frame step. AddPoolList gives
    /// null for a name that is already pooled, hence the conditional Start; the list returned is
    /// then the one that was there before.
    /// </summary>
    private static VorPoolList Pool(int max, bool capped, int perFrame = 0, string name = "Token", bool two = false)
    {
        Token.Log.Clear();
        var loader = VorPool.AddPoolList(new VorPool.PoolEntry { template = TokenTemplate(name, two), maxAmount = max, isHardCapped = capped, loadPerFrame = perFrame });
        loader?.Start();
        return VorPool.ListOf(name)!;
    }

    [Fact]
    public void A_hard_capped_pool_of_three_hands_out_its_oldest_copy_again_for_a_fourth_request()
    {
        using var h = new FrameworkHost();
        var list = Pool(3, capped: true);
        Assert.All(list.freeObjects, o => Assert.False(o.GameObject.ActiveSelf));
        var a = VorPool.GetNew("Token")!;
        var b = VorPool.GetNew("Token")!;
        var c = VorPool.GetNew("Token")!;
        // Drops the three activations logged so far, so that the log shows just what the fourth
        // request does.
        Token.Log.Clear();
        var d = VorPool.GetNew("Token")!;
        Assert.Same(a, d);
        Assert.Equal(new[] { "off Token 0", "on Token 0" }, Token.Log);
        Assert.Equal(3, list.Count);
        // The reused copy counts as the newest again: a, b, c becomes b, c, a, so a fifth request
        // would take b.
        Assert.Equal(new[] { b, c, a }, list.activeObjects.Select(o => o.GameObject));
        Assert.Empty(list.freeObjects);
    }

    [Fact]
    public void A_hard_capped_pool_below_its_cap_makes_new_copies_instead_of_failing()
    {
        using var h = new FrameworkHost();
        var list = Pool(0, capped: true, perFrame: 0, name: "Lazy");
        Assert.Equal(0, list.Count);
        // The cap of 0 left nothing to preload. Raising it afterwards gives room for two copies
        // made on demand, and the third request falls back to the oldest.
        list.maxAmount = 2;
        var first = list.GetNew();
        var second = list.GetNew();
        Assert.NotSame(first, second);
        Assert.Same(first, list.GetNew()); // at the cap
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void An_uncapped_pool_of_one_asked_twice_gives_two_objects_the_new_one_numbered_next()
    {
        using var h = new FrameworkHost();
        var list = Pool(1, capped: false);
        var a = VorPool.GetNew("Token")!;
        var b = VorPool.GetNew("Token")!;
        Assert.NotSame(a, b);
        Assert.Equal(("Token 0", "Token 1"), (a.Name, b.Name));
        Assert.Empty(list.freeObjects);
        Assert.Equal(2, list.activeObjects.Count);
        // A count of 2 would also fit one copy listed twice, so the entries are checked for being
        // different.
        Assert.Equal(2, list.activeObjects.Distinct().Count());
    }

    [Fact]
    public void Deactivating_all_returns_copies_newest_first_under_the_pool_holder()
    {
        using var h = new FrameworkHost();
        var list = Pool(3, capped: false);
        var user = new GameObject("user");
        var copies = Enumerable.Range(0, 3).Select(_ => VorPool.GetNew("Token")!).ToArray();
        // Moves one copy under a foreign parent, to show that deactivation brings it back to the
        // holder instead of leaving it with its user.
        copies[1].Transform.SetParent(user.Transform, false);
        Token.Log.Clear();
        VorPool.DeactivateAll();
        Assert.Equal(new[] { "off Token 2", "off Token 1", "off Token 0" }, Token.Log);
        Assert.Equal(new[] { "Token 2", "Token 1", "Token 0" }, list.freeObjects.Select(o => o.GameObject.Name));
        Assert.All(list.freeObjects, o => Assert.Same(list.poolHolder.Transform, o.Transform.Parent));
        Assert.Equal("Token Pool", list.poolHolder.Name);
        Assert.Equal("Pool Holder", list.poolHolder.Transform.Parent!.GameObject.Name);
        Assert.Empty(list.activeObjects);
    }

    [Fact]
    public void A_loader_of_two_a_frame_fills_a_pool_of_ten_in_five_frames()
    {
        using var h = new FrameworkHost();
        var loader = VorPool.AddPoolList(new VorPool.PoolEntry { template = TokenTemplate(), maxAmount = 10, loadPerFrame = 2 })!;
        var list = VorPool.ListOf("Token")!;
        loader.Start();
        // With loadPerFrame above 0, Start itself makes no copies; the first two come with the
        // first step.
        Assert.Equal(0, list.Count);
        var counts = new List<int>();
        // Ten copies at two a frame take five steps. The sixth shows that loading stops at ten.
        for (int i = 0; i < 6; i++)
        {
            h.Step();
            counts.Add(list.freeObjects.Count);
        }
        Assert.Equal(new[] { 2, 4, 6, 8, 10, 10 }, counts);
        Assert.Empty(list.activeObjects);
        Assert.True(loader.IsDone);
        Assert.Equal(1f, loader.Progress);

        var empty = VorPool.AddPoolList(new VorPool.PoolEntry { template = TokenTemplate("Empty"), maxAmount = 0, loadPerFrame = 2 })!;
        empty.Start();
        // With nothing to load the loader is done at Start, and its progress is 1 although 0 of 0
        // copies were made.
        Assert.True(empty.IsDone);
        Assert.Equal(1f, empty.Progress);
    }

    [Fact]
    public void A_plain_switch_off_or_a_destroy_keeps_the_lists_true()
    {
        using var h = new FrameworkHost();
        var list = Pool(2, capped: false);
        var a = VorPool.GetNew("Token")!;
        var b = VorPool.GetNew("Token")!;
        h.Step(3);
        Assert.Equal(3, a.GetComponent<Token>()!.ticks);
        // Goes round VorPool and switches the object off directly; the copy must still reach the
        // free list and get its hook.
        a.SetActive(false);
        Assert.Equal(new[] { "Token 0" }, list.freeObjects.Select(o => o.GameObject.Name));
        Assert.Contains("off Token 0", Token.Log);
        h.Step(3);
        Assert.Equal(3, a.GetComponent<Token>()!.ticks); // the timer it added when switched on ended with it
        EngineObject.Destroy(b);
        h.Step();
        Assert.Empty(list.activeObjects);
        Assert.Single(list.freeObjects);
        // The switched-off copy is handed out again, with one fresh timer.
        Assert.Same(a, VorPool.GetNew("Token"));
        h.Step(2);
        // Three ticks from the first use and two from the second. A leftover timer beside the
        // fresh one would give seven.
        Assert.Equal(5, a.GetComponent<Token>()!.ticks);
    }

    [Fact]
    public void A_copy_asked_for_at_a_position_is_there_when_it_wakes_and_every_behaviour_keeps_its_hooks()
    {
        using var h = new FrameworkHost();
        Pool(1, capped: false, two: true);
        var copy = VorPool.GetNew("Token", new Vector3(4f, -2f, 0f))!;
        Assert.Equal(new Vector3(4f, -2f, 0f), copy.GetComponent<Token>()!.enabledAt);
        Assert.Equal(new[] { "on Token 0", "second on Token 0" }, Token.Log);
        // The one preloaded copy is already out, so this request by type also makes the uncapped
        // pool grow.
        Assert.NotNull(VorPool.GetNew<Token>());
        Assert.Null(VorPool.GetNew("Nothing"));
    }

    [Fact]
    public void A_second_entry_for_a_pooled_name_keeps_the_first_and_says_so()
    {
        using var h = new FrameworkHost();
        var first = Pool(2, capped: false);
        // The refused entry asks for five copies, yet the list stays the same object with its two.
        Assert.Null(VorPool.AddPoolList(new VorPool.PoolEntry { template = TokenTemplate(), maxAmount = 5, loadPerFrame = 1 }));
        Assert.Same(first, VorPool.ListOf("Token"));
        Assert.Equal(2, first.Count);
        Assert.Contains(h.Host.LogLines, l => l.Contains("already a pool of \"Token\""));
        VorPool.Clear();
        Assert.Null(VorPool.ListOf("Token"));
        // One frame lets destroyed objects go before the holders are counted.
        h.Step();
        Assert.Single(EngineObject.FindObjectsOfType<Transform>(), t => t.GameObject.Name == "Pool Holder");
    }
}
