using Tidefray.Engine;

namespace Tidefray.Engine.Tests.Core;

/// <summary>
/// Lookups by tag walk a list of the tagged objects kept beside the hierarchy walk: they must see every change the
/// full walk would (a new tag, an object made, moved, switched off or destroyed) and keep hierarchy order.
/// </summary>
public class TagLookupTests : IDisposable
{
    private readonly GameHost _host = new();

    public TagLookupTests() => _host.World.RethrowCallbackExceptions = true;

    public void Dispose() => _host.Dispose();

    private static string[] Names(string tag) => GameObject.FindGameObjectsWithTag(tag).Select(g => g.Name).ToArray();

    [Fact]
    public void ChangesAfterALookupAreSeenByTheNext()
    {
        var a = new GameObject("a") { Tag = "Enemy" };
        var b = new GameObject("b");
        Assert.Equal(new[] { "a" }, Names("Enemy"));

        b.Tag = "Enemy"; // a tag given after the list was built
        Assert.Equal(new[] { "a", "b" }, Names("Enemy"));
        Assert.Equal(2, GameObject.CountWithTag("Enemy"));

        a.Tag = "Bomb"; // and one taken away
        Assert.Equal(new[] { "b" }, Names("Enemy"));
        Assert.Same(a, GameObject.FindWithTag("Bomb"));

        var c = new GameObject("c", b.Transform) { Tag = "Enemy" }; // made since
        Assert.Equal(new[] { "b", "c" }, Names("Enemy"));

        b.SetActive(false); // switched off with its child
        Assert.Equal(0, GameObject.CountWithTag("Enemy"));
        Assert.Null(GameObject.FindWithTag("Enemy"));
        b.SetActive(true);
        Assert.Equal(2, GameObject.CountWithTag("Enemy"));

        EngineObject.Destroy(c);
        _host.Step();
        Assert.Equal(new[] { "b" }, Names("Enemy"));
    }

    [Fact]
    public void OrderIsHierarchyOrderAfterAMove()
    {
        var first = new GameObject("first");
        var second = new GameObject("second");
        var x = new GameObject("x", second.Transform) { Tag = "Bullet" };
        var y = new GameObject("y", first.Transform) { Tag = "Bullet" };
        new GameObject("untagged", first.Transform);
        Assert.Equal(new[] { "y", "x" }, Names("Bullet"));

        x.Transform.SetParent(first.Transform, false);
        x.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "x", "y" }, Names("Bullet"));

        var results = new List<GameObject>();
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Bullet", results));
        Assert.Equal(new[] { x, y }, results);
        Assert.Equal(new[] { x, y }, World.Current.ActiveTaggedObjects().ToList());
    }

    [Fact]
    public void UntaggedIsStillFoundAmongEverything()
    {
        var a = new GameObject("a");
        var b = new GameObject("b") { Tag = "Player" };
        b.Tag = "Untagged";
        Assert.Equal(new[] { "a", "b" }, Names("Untagged"));
        Assert.Empty(World.Current.ActiveTaggedObjects().ToList());
        _ = a;
    }
}

internal static class FlatHierarchyExtensions
{
    public static List<GameObject> ToList(this FlatHierarchy walk)
    {
        var list = new List<GameObject>();
        foreach (var go in walk) list.Add(go);
        return list;
    }
}
