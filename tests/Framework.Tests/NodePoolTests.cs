/*
 * Covers two ways of reusing nodes. `ComponentPool` builds copies from a template when asked and
 * runs optional actions on create, get and release. `PoolManager` makes hidden copies per group
 * and id when it starts, then moves them between a hidden and an active list. Tests build a pool,
 * take and return elements, and compare identity, visibility and counts.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using KorvelCommon;

namespace Framework.Tests;

public sealed class Player : Component
{
    /// <summary>
    /// Raised by the create action in one test, so it shows how often that action ran for this
    /// copy.
    /// </summary>
    public int made;
}

/// <summary>Pools of screen nodes: component pools copied from a template and the grouped node pool.</summary>
public sealed class NodePoolTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.Start();
    /// <summary>
    /// Counts runs of the template's builder, which tells a reused element from a new copy.
    /// </summary>
    private int _built;

    public void Dispose() => _host.Dispose();

    private Template PlayerTemplate() => new("Sound player", () =>
    {
        _built++;
        var node = new Node("Player") { localPosition = new Vector3(5, 6, 0) };
        node.AddComponent<Player>();
        return node;
    });

    [Fact]
    public void ByDefaultElementsAreShownWhenHandedOutAndHiddenWhenGivenBack()
    {
        // The 10 does not build anything in advance: after two gets and one release `_built` is
        // still 1.
        var pool = new ComponentPool<Player>(PlayerTemplate(), 10);

        Player first = pool.Get();
        Assert.True(first.node.activeSelf);
        pool.Release(first);
        Assert.False(first.node.activeSelf);

        Assert.Same(first, pool.Get());
        Assert.True(first.node.activeSelf);
        Assert.Equal(1, _built);
        Assert.Equal((1, 1, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));
    }

    [Fact]
    public void OwnGetAndReleaseActionsReplaceShowingAndHiding()
    {
        var log = new List<string>();
        var pool = new ComponentPool<Player>(PlayerTemplate(), p => log.Add("get"), p => log.Add("release"), 2);

        Player player = pool.Get();
        pool.Release(player);

        Assert.Equal(new[] { "get", "release" }, log);
        // Still shown after the release, because the caller's action took the place of hiding.
        Assert.True(player.node.activeSelf);
    }

    [Fact]
    public void ACreateActionRunsOnceForEachNewCopyAndNothingElseRuns()
    {
        // With a single action, that action is the create step. Getting and releasing then do
        // nothing more, so `a` stays visible and its counter stays at 1.
        var pool = new ComponentPool<Player>(PlayerTemplate(), p => p.made++, 2);

        Player a = pool.Get();
        Player b = pool.Get();
        pool.Release(a);
        Assert.Same(a, pool.Get());

        Assert.Equal((1, 1), (a.made, b.made));
        Assert.True(a.node.activeSelf);
        // A copy keeps the template's own placement.
        Assert.Equal(new Vector3(5, 6, 0), a.node.localPosition);
    }

    [Fact]
    public void ATemplateWithoutTheComponentFailsTheGet()
    {
        var pool = new ComponentPool<Player>(new Template("Empty", () => new Node("Empty")), 1);
        Assert.Throws<InvalidOperationException>(() => pool.Get());
        // The failed copy must not be counted, or the pool would report an element nobody can get.
        Assert.Equal(0, pool.CountAll);
    }

    private PoolManager StartedManager(int amount)
    {
        var manager = new Node("Pool").AddComponent<PoolManager>();
        var star = new PoolObject { id = 7, ob = new Template("Star", () => new Node("Star")), amount = amount };
        var heart = new PoolObject { id = 8, ob = new Template("Heart", () => new Node("Heart")), amount = 1 };
        // The groups must be in the list before the frame below, because the manager makes its
        // copies when it starts in that frame.
        manager.listPoolGroup.Add(new PoolGroup { name = "Effects", id = 1, listPoolObject = { star, heart } });
        _host.Frame();
        return manager;
    }

    [Fact]
    public void ThePoolManagerMakesItsCopiesHiddenWhenItStarts()
    {
        PoolManager manager = StartedManager(amount: 3);

        Assert.Same(manager, PoolManager.INSTANCE);
        // Indexed by group id first, then by object id.
        List<Node> stars = manager.allListObject[1][7];
        Assert.Equal(3, stars.Count);
        Assert.All(stars, n =>
        {
            Assert.False(n.activeSelf);
            Assert.Same(manager.node, n.parent);
            // Hidden copies are parked far away from the screen area as well as being inactive.
            Assert.Equal(new Vector3(1000, 1000, 1000), n.position);
        });
        Assert.Single(manager.allListObject[1][8]);
    }

    [Fact]
    public void ActivateHandsOutHiddenCopiesThenMakesMoreAndDeactivateTakesThemBack()
    {
        PoolManager manager = StartedManager(amount: 2);

        Node a = manager.Activate(1, 7)!;
        Node b = manager.Activate(1, 7)!;
        // Both prepared copies are out by now, so this call has to make a third.
        Node extra = manager.Activate(1, 7)!;
        Assert.True(a.activeSelf && b.activeSelf && extra.activeSelf);
        Assert.Equal(3, new HashSet<Node> { a, b, extra }.Count);
        Assert.Equal(3, manager.allListObjectActivate[1][7].Count);
        // Handing out moves a copy from this list to the active one, so it is never in both.
        Assert.Empty(manager.allListObject[1][7]);

        manager.Deactivate(1, 7, b);
        Assert.False(b.activeSelf);
        // `b` is the only hidden copy at this point, so it must be the one handed out again.
        Assert.Same(b, manager.Activate(1, 7));
    }

    /// <summary>
    /// The first case has an unknown group, the second a known group with an unknown id.
    /// </summary>
    [Theory]
    [InlineData(2, 7)]
    [InlineData(1, 99)]
    public void UnknownGroupsAndTemplatesGiveNothing(int groupId, int id)
    {
        PoolManager manager = StartedManager(amount: 1);
        Assert.Null(manager.Activate(groupId, id));
        // Taking back under an unknown key changes nothing.
        Node star = manager.Activate(1, 7)!;
        // The star is really active under (1, 7), so staying visible shows that the wrong key left
        // it alone.
        manager.Deactivate(groupId, id, star);
        Assert.True(star.activeSelf);
    }

    [Fact]
    public void ThePoolManagerSurvivesSceneChanges()
    {
        Scenes.Register("Game", 1, _ => { });
        PoolManager manager = StartedManager(amount: 1);
        Scenes.LoadScene("Game");
        Assert.False(manager.node.isDestroyed);
        // Also checks that the copies are still usable after the change, not just the manager's
        // node.
        Assert.NotNull(manager.Activate(1, 7));
    }
}
