/*
 * Checks scene loading: LoadAsync queues a load, and the next frame begins by destroying what is
 * not kept and running the registered builder. The scenes are built from Probe components, which
 * write their lifecycle calls to a shared static journal, so the tests compare whole sequences.
 * The alias is needed because the plain name Scenes would resolve to this test namespace.
 */
using Tazzle.Engine.Tests.Core;
using SceneLoader = Tazzle.Engine.Scenes;

namespace Tazzle.Engine.Tests.Scenes;

public sealed class SceneTests : EngineTest
{
    /// <summary>
    /// Set when the builder of "First" runs, so it stays null until a frame has completed that
    /// load.
    /// </summary>
    private Probe? first;

    public SceneTests()
    {
        Probe.Journal.Clear();
        SceneLoader.Register("First", _ => first = new GameObject("first").AddComponent<Probe>());
        SceneLoader.Register("Second", s =>
        {
            var root = new GameObject("second");
            root.AddComponent<Probe>();
            new GameObject($"{s.Name}-child", root.Transform).AddComponent<Probe>();
        });
    }

    [Fact]
    public void ALoadCompletesAtTheStartOfTheNextFrame()
    {
        SceneLoader.LoadAsync("First", () => Probe.Journal.Add("loaded"));
        Assert.Empty(Probe.Journal);
        Assert.Null(SceneLoader.ActiveScene);

        Frames(1);

        Assert.Equal("First", SceneLoader.ActiveScene);
        // Awake and OnEnable run while the builder adds the component, the callback follows once
        // the scene is built, and Start waits for the frame's normal update pass.
        Assert.Equal(["first.Awake", "first.OnEnable", "loaded", "first.Start", "first.Update", "first.LateUpdate"], Probe.Journal);
    }

    [Fact]
    public void ALoadDestroysWhatIsNotKeptAndKeepsDontDestroyOnLoadTrees()
    {
        var kept = new GameObject("kept");
        new GameObject("keptChild", kept.Transform).AddComponent<Probe>();
        // The child is marked rather than its root, yet it must still be reachable through its
        // parent after both loads.
        Objects.DontDestroyOnLoad(kept.Transform.GetChild(0).GameObject);
        var loose = new GameObject("loose");
        SceneLoader.LoadAsync("First");
        Frames(1);
        Assert.False(loose.Exists());
        Assert.NotNull(first);
        Probe.Journal.Clear();

        SceneLoader.LoadAsync("Second");
        Assert.True(first.Exists());
        Frames(1);

        Assert.False(first.Exists());
        Assert.True(kept.Transform.GetChild(0).GameObject.Exists());
        // The old scene is torn down before the new one is built. The kept child shows an Update
        // but no Start, since it started in an earlier frame.
        Assert.Equal(
            [
                "first.OnDisable", "first.OnDestroy",
                "second.Awake", "second.OnEnable", "Second-child.Awake", "Second-child.OnEnable",
                "second.Start", "Second-child.Start",
                "keptChild.Update", "second.Update", "Second-child.Update",
            ],
            Probe.Journal.Where(l => !l.EndsWith(".LateUpdate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The name is checked in the call itself, so no frame is needed to see the failure.
    /// </summary>
    [Fact]
    public void LoadingAnUnknownSceneFailsAtOnce() =>
        Assert.Throws<ArgumentException>(() => SceneLoader.LoadAsync("Nowhere"));

    [Fact]
    public void ABuilderThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        SceneLoader.Register("Broken", _ =>
        {
            new GameObject("Made before the fault");
            throw new InvalidOperationException("authoring mistake");
        });

        SceneLoader.LoadAsync("Broken");
        Frames(2);

        // The failed scene still becomes the active one, even though its builder stopped halfway.
        Assert.Equal("Broken", SceneLoader.ActiveScene);
        Assert.Contains(LogCapture.Errors, e => e.Contains("Scene 'Broken' failed to build", StringComparison.Ordinal));
    }
}
