/*
 * Checks what sets a headless run's frame time, what ends the run and what its statistics measure.
 * A test builds its objects on the engine that the base constructor has just reset, calls Run,
 * which returns after the last frame, and then reads the returned stats along with the static
 * Time, Input and Application state. A run ends by a frame limit, a seconds limit, a feed that
 * reports its end, or a quit request. The nested feed and component supply the input and the load
 * that the tests measure against.
 */
using Tazzle.Engine.Tests.Core;

namespace Tazzle.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : EngineTest
{
    /// <summary>
    /// The journal is static and outlives a test, so entries left by an earlier one would spoil the
    /// counts.
    /// </summary>
    public HeadlessHostTests() => Probe.Journal.Clear();

    [Fact]
    public void RunsTheFrameLimitWithTheFixedFrameTimeThenNotifiesQuitting()
    {
        new GameObject("p").AddComponent<Probe>();

        var stats = new HeadlessHost().Run(maxFrames: 30);

        Assert.Equal(30, stats.Frames);
        Assert.Equal(30, Time.FrameCount);
        // The default frame time is 1/60 s, so 30 frames make half a second.
        Assert.Equal(0.5, Time.UnscaledNow, 4);
        Assert.True(Application.IsQuitting);
        Assert.Equal("p.OnApplicationQuit", Probe.Journal[^1]);
        Assert.Equal(30, Probe.Journal.Count(l => l == "p.Update"));
    }

    [Theory]
    [InlineData(1f / 60f, 1.0, 60)]
    [InlineData(1f / 60f, 2.5, 150)]
    [InlineData(0.1f, 1.0, 10)]
    [InlineData(0.3f, 1.0, 4)]
    public void ASecondsLimitCountsFrameTimeWhateverTheTimeScale(float frameSeconds, double seconds, int frames)
    {
        // Scaled time stands still at 0, so a limit counted on it would not be reached.
        Time.TimeScale = 0f;

        var stats = new HeadlessHost(frameSeconds).Run(maxSeconds: seconds);

        // A started frame counts whole: at 0.3 s, three frames reach 0.9, still short of 1.0, so a
        // fourth runs.
        Assert.Equal(frames, stats.Frames);
    }

    [Fact]
    public void AFeed_SetsEachFrameTimeAndItsInput_AndEndsTheRun()
    {
        var feed = new ThreeFrames();

        var stats = new HeadlessHost { Feed = feed }.Run(maxFrames: 100);

        Assert.Equal(3, stats.Frames);
        // Three frames of the feed's 0.2 s, not of the host's 1/60 s, which the feed is merely
        // offered.
        Assert.Equal(0.6, Time.UnscaledNow, 5);
        Assert.Equal([1f / 60f, 1f / 60f, 1f / 60f], feed.HostSeconds);
        Assert.True(Input.KeyDown(Key.Escape));
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void AQuitRequestStopsTheRunAfterThatFrame()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.OnUpdate = () =>
        {
            if (Time.FrameCount == 250)
            {
                Application.Quit();
            }
        };

        // With no limit given, the quit request is what ends the run. It lasts well past the 64
        // samples, and the frame count must still be exact.
        var stats = new HeadlessHost(sampleCapacity: 64).Run();

        Assert.Equal(250, stats.Frames);
        Assert.Equal(250, Time.FrameCount);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void AllocationFiguresAreTheFramesOwn()
    {
        var quiet = new HeadlessHost().Run(maxFrames: 120);
        Engine.Reset();
        new GameObject("spender").AddComponent<Spender>();

        var busy = new HeadlessHost().Run(maxFrames: 120);

        Assert.Equal(0, quiet.MedianAllocatedBytes);
        // An array takes a header and padding on top of its 1000 bytes, hence the margin of 64.
        Assert.InRange(busy.MedianAllocatedBytes, Spender.Bytes, Spender.Bytes + 64);
        Assert.InRange(busy.P99AllocatedBytes, busy.MedianAllocatedBytes, long.MaxValue);
        Assert.InRange(busy.TotalAllocatedBytes, 120L * Spender.Bytes, long.MaxValue);
        Assert.True(busy.MedianStepMicroseconds > 0);
        Assert.InRange(busy.P99StepMicroseconds, busy.MedianStepMicroseconds, double.MaxValue);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a bare check for zero or less would let it through;
    /// infinity is positive and must be refused too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void AFrameTimeMustBePositive(float frameSeconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(frameSeconds));

    private sealed class ThreeFrames : IFrameFeed
    {
        public List<float> HostSeconds { get; } = [];

        public bool Ended => Time.FrameCount >= 3;

        public float Next(float hostSeconds, IReadOnlyList<InputEvent> hostInput)
        {
            HostSeconds.Add(hostSeconds);
            // Next is called before its frame is counted, so a count of 2 means the third and last
            // frame. The key pressed here still reads as down after the run because no later frame
            // follows.
            if (Time.FrameCount == 2)
            {
                InputEvent.Pressed(Key.Escape).Feed();
            }

            return 0.2f;
        }

        public void Resize(int width, int height, bool fullScreen) => throw new InvalidOperationException("a headless host has no screen to report");
    }

    private sealed class Spender : Component
    {
        public const int Bytes = 1000;

        /// <summary>
        /// Storing the array in a static makes it escape Update, so it has to be allocated on the
        /// heap.
        /// </summary>
        public static byte[]? Last { get; private set; }

        protected internal override void Update() => Last = new byte[Bytes];
    }
}
