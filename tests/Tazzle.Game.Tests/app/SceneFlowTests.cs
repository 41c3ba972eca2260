/*
 * Runs scene loading and a few small components against scenes whose builders are plain lambdas,
 * so a load shows its effect directly. The constructor registers A and B; tests needing another
 * scene register it themselves, with a builder that records what it sees or counts its runs. A
 * load is requested first and carried out by the next frame step, so a test steps between asking
 * and checking.
 */
using Tazzle.App;
using Tazzle.Core;
using Tazzle.Engine;

namespace Tazzle.Game.Tests.App;

/// <summary>The scene loader, kept objects, developer-only objects and the menu's gift, on small scenes of their own.</summary>
public sealed class SceneFlowTests : ShellTest
{
    public SceneFlowTests()
    {
        Scenes.Register("A", _ => new GameObject("InA"));
        Scenes.Register("B", _ => new GameObject("InB"));
    }

    [Fact]
    public void LoadingAScene_IsFlaggedFromTheCallUntilTheNewSceneIsBuilt()
    {
        var flagWhileBuilding = false;
        // The builder samples the flag while it runs, which shows that the flag is still up during
        // the build and not just before it.
        Scenes.Register("C", _ => flagWhileBuilding = SceneLoader.IsLoadingScene);

        SceneLoader.LoadScene("C");
        Assert.True(SceneLoader.IsLoadingScene);
        Frames(1);

        Assert.True(flagWhileBuilding);
        Assert.False(SceneLoader.IsLoadingScene);
        Assert.Equal("C", Scenes.ActiveScene);
    }

    [Fact]
    public void LoadingAnUnknownScene_LogsTheFault_AndLeavesNoLoadFlagged()
    {
        SceneLoader.LoadScene("Nowhere");

        // No frame is stepped here: the refusal happens within the call itself.
        Assert.False(SceneLoader.IsLoadingScene);
        Assert.Contains(LogCapture.Errors, e => e.Contains("Cannot load scene Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void ObjectsMarkedToBeKept_SurviveEveryLoad_AndOthersDoNot()
    {
        SceneLoader.LoadScene("A");
        Frames(1);
        var kept = new GameObject("Kept");
        var child = new GameObject("Child", kept.Transform);
        // The marker sits on the child, yet the tree is kept from its root, as the parent's
        // survival and the path Kept/Child show.
        child.AddComponent<DDON>();
        var plain = new GameObject("Plain");

        SceneLoader.LoadScene("B");
        Frames(1);
        SceneLoader.LoadScene("A");
        Frames(1);

        Assert.True(kept.Exists());
        Assert.False(plain.Exists());
        Assert.NotNull(UiQuery.Find("Kept/Child"));
    }

    public enum Manager
    {
        /// <summary>
        /// No manager is built, so the object has no mode to follow and stays active as created.
        /// </summary>
        None,
        DeveloperModeOff,
        DeveloperModeOn,
    }

    [Theory]
    [InlineData(Manager.None, true)]
    [InlineData(Manager.DeveloperModeOff, false)]
    [InlineData(Manager.DeveloperModeOn, true)]
    public void ADeveloperOnlyObject_ShowsInDeveloperMode_AndKeepsItsStateWithoutAMainManager(Manager manager, bool active)
    {
        if (manager != Manager.None)
        {
            CreateMainManager(new MainManagerSwitches(IsEditor: manager == Manager.DeveloperModeOn));
        }

        var marked = new GameObject("DevOnly");
        marked.AddComponent<EditorCheck>();
        Frames(1);

        Assert.Equal(active, marked.ActiveSelf);
    }

    [Fact]
    public void TheMenuGift_StartsClosed_AndOpensAfterItsDelay()
    {
        var closed = new GameObject("Closed");
        var open = new GameObject("Open");
        var animation = new GameObject("Gift").AddComponent<MainMenuAnimation>();
        animation.GiftClosed = closed;
        animation.GiftOpen = open;
        Frames(1);
        Assert.True(closed.ActiveSelf);
        Assert.False(open.ActiveSelf);

        // Stops 0.05 s, three frames, short of the delay; the 0.1 s below then carries it past.
        Seconds(animation.GiftDelay - 0.05);
        Assert.True(closed.ActiveSelf);
        Seconds(0.1);
        Assert.False(closed.ActiveSelf);
        Assert.True(open.ActiveSelf);
    }

    [Fact]
    public void TheSplashScreen_LoadsTheMenuOnce_WhenTheStartUpResultArrives()
    {
        var menus = 0;
        Scenes.Register(SceneNames.MainMenu, _ => menus++);
        new GameObject("Splash").AddComponent<SplashScript>();
        Frames(1);
        // Waiting alone must not open the menu; the five seconds have to stay below the splash's
        // own deadline, which would load it without a result.
        Seconds(5);
        Assert.Equal(0, menus);

        // Raised twice before a frame runs, so that a second load would be counted; the null check
        // covers an event with no handler left after the first.
        GameEvents.OnPPResultReceived?.Invoke();
        GameEvents.OnPPResultReceived?.Invoke();
        Frames(1);

        Assert.Equal(1, menus);
        Assert.Contains("<color=White> Loading Menu</color>", LogCapture.Infos);
    }
}
