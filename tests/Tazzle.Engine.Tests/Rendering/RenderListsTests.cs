/*
 * Checks that a renderer is in its static render list just while it is enabled and its object is
 * active in the hierarchy. Add, Count and Listed map a kind or a renderer to the matching list, so
 * one theory covers sprites, texts and particle systems. Listing changes take effect inside
 * SetActive and the Enabled setter, so those checks run no frame; a destroy is checked after one.
 */
namespace Tazzle.Engine.Tests.Rendering;

public sealed class RenderListsTests : EngineTest
{
    public RenderListsTests() => RenderLists.Reset();

    /// <summary>
    /// Each string must have a matching arm in Add and Count, since unknown kinds fall through to
    /// the particle system there.
    /// </summary>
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

        // Enabled again first, so that it is the destroy that takes the renderer off the list.
        r.Enabled = true;
        Objects.Destroy(go);
        Frames(1);
        Assert.False(Listed(r));
        Assert.Equal(0, Count(kind));
    }

    [Fact]
    public void InactiveParentKeepsChildRendererOut()
    {
        var parent = new GameObject("parent");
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

        // Taking b out and then a depends on positions still being right after the first removal.
        // The checks look at membership, because draw order among ties is carried by Sequence and
        // not by the list index.
        b.Enabled = false;
        a.Enabled = false;
        a.Enabled = true;

        var listed = Enumerable.Range(0, RenderLists.Sprites.Count).Select(i => RenderLists.Sprites[i]).ToList();
        Assert.Equal(2, listed.Count);
        Assert.Contains(a, listed);
        Assert.Contains(c, listed);
        Assert.True(a.Sequence > c.Sequence, "re-enabling moves a renderer to the back of its ties");
    }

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

    /// <summary>
    /// The Renderer constraint makes T a reference type, which comparing two T values with ==
    /// requires.
    /// </summary>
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
