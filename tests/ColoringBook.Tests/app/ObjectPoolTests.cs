/*
 * Holds the game's pool and the common library's pool to the same contract for reuse, return and
 * destroyed objects. Make wraps either one in a Pool record, so each theory runs once per kind
 * without knowing which it has. The template numbers the objects it creates through a shared
 * counter, which lets a test tell a reused object from a new one. The last test works on the
 * common pool directly, because the record does not carry its destroy operation.
 */
using Engine;

namespace ColoringBook.Tests.App;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Transform home;
    private readonly Template template;
    /// <summary>
    /// Counts template runs; xUnit builds a new instance per test case, so it starts at zero each
    /// time.
    /// </summary>
    private int made;

    public ObjectPoolTests()
    {
        home = new SceneObject("Home").Transform;
        template = new Template("Item", () => new SceneObject($"Item{++made}"));
    }

    public void Dispose() => host.Dispose();

    /// <summary>The game's pool and the common library's pool behind one face.</summary>
    private sealed record Pool(
        Func<SceneObject> Get,
        Action<SceneObject> Remove,
        Action RemoveAll,
        Func<IReadOnlyList<SceneObject>> Current,
        Func<IReadOnlyList<SceneObject>> Available,
        Action<Action<SceneObject>> OnRemoved);

    private Pool Make(string kind)
    {
        if (kind == "game")
        {
            var p = new ObjectPool(template, home);
            // The lists are passed as lambdas so that each read goes to the pool at that moment,
            // not to whatever it held when the record was made.
            return new Pool(p.GetObjInPool, p.RemoveObj, p.RemoveAllCurrentObj, () => p.listCurrent, () => p.listAvailable, a => p.OnObjRemoved += a);
        }
        var c = new Brix.Common.ObjectPool(template, home);
        return new Pool(c.GetObjInPool, c.RemoveObj, c.RemoveAllCurrentObj, () => c.ListCurrent, () => c.ListAvailable, a => c.OnObjRemoved += a);
    }

    public static TheoryData<string> Kinds => new() { "game", "common" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AReturnedObjectIsHandedOutAgainInsteadOfMakingANewOne(string kind)
    {
        var pool = Make(kind);
        var first = pool.Get();
        var second = pool.Get();
        Assert.Equal(2, made);
        Assert.NotSame(first, second);

        pool.Remove(first);
        var third = pool.Get();

        Assert.Same(first, third);
        Assert.Equal(2, made);
        // A reused object joins the end of the current list, so "first" now stands behind
        // "second".
        Assert.Equal(new[] { second, first }, pool.Current());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RemovingPutsTheObjectBackUnderTheHomeAndKeepsItsActiveState(string kind)
    {
        var pool = Make(kind);
        var removed = new List<SceneObject>();
        pool.OnRemoved(removed.Add);
        var obj = pool.Get();
        obj.Transform.SetParent(new SceneObject("Elsewhere").Transform);
        // Switched off beforehand to show that returning an object does not switch it on.
        obj.SetActive(false);

        pool.Remove(obj);

        Assert.Same(home, obj.Transform.Parent);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(new[] { obj }, removed);
        Assert.Equal(new[] { obj }, pool.Available());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RemovingSomethingNotHandedOutDoesNothing(string kind)
    {
        var pool = Make(kind);
        var removed = new List<SceneObject>();
        pool.OnRemoved(removed.Add);
        var obj = pool.Get();
        pool.Remove(obj);

        // A second return of the same object must not raise the event again or list it twice,
        // since it could then be handed to two users.
        pool.Remove(obj);
        pool.Remove(new SceneObject("Stranger"));

        Assert.Equal(new[] { obj }, removed);
        Assert.Equal(new[] { obj }, pool.Available());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RemoveAllReturnsEverythingInTheOrderHandedOut(string kind)
    {
        var pool = Make(kind);
        var objs = new[] { pool.Get(), pool.Get(), pool.Get() };

        pool.RemoveAll();

        Assert.Empty(pool.Current());
        // The order is compared as well as the content, so the pool must not return objects from
        // the back.
        Assert.Equal(objs, pool.Available());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DestroyedAvailableObjectsAreNotHandedOut(string kind)
    {
        var pool = Make(kind);
        var obj = pool.Get();
        pool.Remove(obj);
        SceneObject.Destroy(obj);

        var next = pool.Get();

        Assert.True(next.IsAlive);
        // The destroyed object still counts as made; a total of 2 shows that a replacement was
        // created.
        Assert.Equal(2, made);
    }

    [Fact]
    public void CommonPoolDestroysItsAvailableObjects()
    {
        var pool = new Brix.Common.ObjectPool(template, home);
        var kept = pool.GetObjInPool();
        var spare = pool.GetObjInPool();
        pool.RemoveObj(spare);
        pool.InitantiateObj();
        // Copied first because the destroy call empties the pool's own list, and the objects are
        // still needed for the check below.
        var available = pool.ListAvailable.ToArray();

        pool.DestroyListAvailable();

        Assert.Empty(pool.ListAvailable);
        Assert.All(available, o => Assert.False(o.IsAlive));
        Assert.True(kept.IsAlive);
    }
}
