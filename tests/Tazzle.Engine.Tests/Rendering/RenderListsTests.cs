/*
 * Checks that a renderer is listed exactly while its object is active and it is enabled, and that
 * the draw order follows sorting order, enabling order and sorting groups. The tests add
 * renderers, switch their state and read the result back through the typed lists or through
 * InDrawOrder. RenderLists is static state that outlives a test, so the constructor resets it
 * before every case; without that, renderers of an earlier test would spoil the counts and the
 * draw order.
 */
namespace Tazzle.Engine.Tests.Rendering;

public sealed class RenderListsTests : EngineTest
{
    public RenderListsTests() => RenderLists.Reset();

    public static TheoryData<string> Kinds => ["sprite", "text", "particles"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ListedExactlyWhileActiveAndEnabled(string kind)
    {
        var go = new GameObject("thing");
        var r = Add(go, kind);
        Assert.True(Listed(r));

        go.SetActive(false);
        Assert.False(Listed(r));

        go.SetActive(true);
        Assert.True(Listed(r));

        r.Enabled = false;
        Assert.False(Listed(r));

        // Switched back on first, so that it is the destruction, not the earlier disabling, that
        // has to take the renderer out.
        r.Enabled = true;
        Objects.Destroy(go);
        Frames(1);
        Assert.False(Listed(r));
        // Listed looks for this one renderer; the count also catches an entry left behind for
        // anything else.
        Assert.Equal(0, Count(kind));
    }

    [Fact]
    public void InactiveParentKeepsChildRendererOut()
    {
        var parent = new GameObject("parent");
        // The parent is off before the child exists, so the child has to be kept out at creation,
        // not removed later.
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform).AddComponent<SpriteRenderer>();
        Assert.False(Listed(child));

        parent.SetActive(true);
        Assert.True(Listed(child));
    }

    [Fact]
    public void RemovingFromTheMiddleKeepsTheOthersReachable()
    {
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        var c = new GameObject("c").AddComponent<SpriteRenderer>();

        b.Enabled = false;
        // With b gone from the middle, a is removed and added again, which fails if the first
        // removal left a wrong position behind.
        a.Enabled = false;
        a.Enabled = true;

        var listed = Enumerable.Range(0, RenderLists.Sprites.Count).Select(i => RenderLists.Sprites[i]).ToList();
        Assert.Equal(2, listed.Count);
        Assert.Contains(a, listed);
        Assert.Contains(c, listed);
        Assert.True(a.Sequence > c.Sequence, "re-enabling moves a renderer to the back of its ties");
    }

    [Fact]
    public void DrawOrder_IsBySortingOrderThenByWhenEnabled_AGroupsRenderersTogetherAtTheGroupsPlace()
    {
        Sprite("back", null, 0);
        var ball = new GameObject("ball");
        ball.AddComponent<SortingGroup>().SortingOrder = 1;
        var picture = ball.AddComponent<SpriteRenderer>();
        picture.SortingOrder = 0;
        Text("number", ball, 2);
        Sprite("mark", ball, 1);
        var ring = Sprite("ring", ball, 5);
        // The nested group takes its own place at 3, after "between" (1) and before "front" (9).
        // Were the ring sorted inside the ball's group, its 5 would put it right after "number",
        // before "between".
        ring.AddComponent<SortingGroup>().SortingOrder = 3;
        Sprite("between", null, 1);
        Sprite("front", null, 9);
        Sprite("low", null, -1);

        Assert.Equal(["low", "back", "ball", "mark", "number", "between", "ring", "front"], DrawOrder());

        // A group enabled again goes behind the others of its sorting order, with all its renderers.
        ball.SetActive(false);
        // The ball's group ties with "between" at 1, so the later enabling moves ball, mark and
        // number behind it.
        ball.SetActive(true);
        Assert.Equal(["low", "back", "between", "ball", "mark", "number", "ring", "front"], DrawOrder());

        // Inside it, the sorting order comes before when a renderer was enabled.
        picture.Enabled = false;
        picture.Enabled = true;
        Assert.Equal(["low", "back", "between", "ball", "mark", "number", "ring", "front"], DrawOrder());
    }

    private static SpriteRenderer Sprite(string name, GameObject? parent, int order)
    {
        var s = new GameObject(name, parent?.Transform).AddComponent<SpriteRenderer>();
        // Set after AddComponent, when the renderer is already listed, so the draw order has to
        // use the present value, not the one at listing.
        s.SortingOrder = order;
        return s;
    }

    private static void Text(string name, GameObject parent, int order) =>
        new GameObject(name, parent.Transform).AddComponent<TextMesh>().SortingOrder = order;

    private static List<string> DrawOrder()
    {
        var drawn = new List<Renderer>();
        RenderLists.InDrawOrder(drawn);
        return drawn.Select(r => r.GameObject.Name).ToList();
    }

    /// <summary>
    /// Names other than "sprite" and "text" fall through to particles, so a new entry in Kinds
    /// needs an arm here and in Count, and its type in Listed.
    /// </summary>
    private static Renderer Add(GameObject go, string kind) => kind switch
    {
        "sprite" => go.AddComponent<SpriteRenderer>(),
        "text" => go.AddComponent<TextMesh>(),
        _ => go.AddComponent<ParticleSystem>(),
    };

    private static int Count(string kind) => kind switch
    {
        "sprite" => RenderLists.Sprites.Count,
        "text" => RenderLists.TextMeshes.Count,
        _ => RenderLists.Particles.Count,
    };

    private static bool Listed(Renderer r) => r switch
    {
        SpriteRenderer s => Contains(RenderLists.Sprites, s),
        TextMesh t => Contains(RenderLists.TextMeshes, t),
        ParticleSystem p => Contains(RenderLists.Particles, p),
        _ => false,
    };

    private static bool Contains<T>(RenderList<T> list, T item)
        where T : Renderer
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == item)
            {
                return true;
            }
        }

        return false;
    }
}
