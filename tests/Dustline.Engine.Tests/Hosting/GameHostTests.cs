/*
 * Runs GameHost.Run on an engine backed by a preferences file in a temporary folder, then checks
 * the exit code, the log, the store and how many frames were played. Build registers a start scene
 * holding a Counter, which puts each frame's number into the store and notes the engine's ending.
 * Tests with a window pass a StandInWindow, which is window, renderer and input source in one and
 * is set up beforehand to close, fail or load a scene at a chosen frame. Run returns only when the
 * run is over, so nearly everything is asserted after it.
 */
using Dustline.Engine.Hosting;
using Dustline.Engine.Input;
using Dustline.Engine.Rendering;
using Dustline.Engine.Scenes;
using Dustline.Engine.Storage;
using Dustline.Engine.Tests.Storage;

namespace Dustline.Engine.Tests.Hosting;

/// <summary>
/// The one host loop, headless and with a stand-in window: the same start, frame count, script,
/// quit and store flush; failures end the run with exit 1 and one log line, the store still saved.
/// </summary>
public class GameHostTests
{
    /// <summary>An engine whose start scene counts its frames into the store.</summary>
    private static (GameEngine Engine, PrefStore Store, LogCapture Log, Counter Counter) Build(TempFolder folder)
    {
        var log = new EngineLog();
        // Made before the store is opened, and on the log that store, scene table and engine
        // share, so one capture serves them all.
        var capture = new LogCapture(log);
        var store = PrefStore.Open(folder.File("prefs.dat"), log);
        var table = new SceneTable();
        var counter = new Counter();
        // The scene adds this very instance, which lets a test read its counts after the run.
        table.Add(0, "Start", e => e.CreateObject("Counter").AddComponent(counter));
        return (new GameEngine(store, table, log), store, capture, counter);
    }

    /// <summary>
    /// A count of 0 sets no limit. A script's waits are followed by one more frame, in which it
    /// quits or ends: 10 + 1 is 11, 20 + 1 is 21. Whichever end comes first wins, so the quit at
    /// frame 6 beats a count of 100.
    /// </summary>
    [Theory]
    [InlineData("frames", 30, "", 30)]
    [InlineData("quit", 0, "wait 10 frames\nquit\n", 11)]
    [InlineData("script ends", 0, "wait 20 frames\n", 21)]
    [InlineData("quit before the count", 100, "wait 5 frames\nquit\n", 6)]
    public void Headless_RunsUntilTheCountAQuitOrTheScriptsEnd_AndFlushesTheStore(string why, int frames, string script, int expectedFrames)
    {
        using var folder = new TempFolder();
        var (engine, store, _, counter) = Build(folder);
        // No script is null rather than an empty one, since a script that ends also ends the run.
        var run = new HostRun { StartScene = 0, Frames = frames, Script = script.Length > 0 ? InputScript.Parse(script) : null };

        int exit = GameHost.Run(engine, run);

        Assert.Equal(GameHost.ExitOk, exit);
        Assert.Equal(expectedFrames, counter.Frames);
        // Checked before Dispose, so it is the run itself that has to have saved.
        Assert.False(store.HasUnsavedChanges, why);
        store.Dispose();
        // A second store reads the file afresh, so the values must have reached the disk and not
        // just the first store's memory.
        using var reread = PrefStore.Open(folder.File("prefs.dat"), new EngineLog());
        Assert.Equal(expectedFrames, reread.GetInt("frames"));
        // The game's last word is written before the flush, and only once.
        Assert.Equal(expectedFrames, reread.GetInt("ended at", -1));
        // The run has already ended the engine; ending it again must not raise Ending a second
        // time.
        engine.End();
        Assert.Equal(1, counter.Endings);
    }

    [Fact]
    public void Headless_ScriptScreenshot_IsSkippedWithOneWarning()
    {
        using var folder = new TempFolder();
        var (engine, _, log, _) = Build(folder);
        var run = new HostRun { Script = InputScript.Parse("screenshot a.png\nwait 1 frame\nscreenshot b.png\nwait 1 frame\n") };

        Assert.Equal(GameHost.ExitOk, GameHost.Run(engine, run));

        // Two screenshots are asked for, but Single accepts exactly one matching line.
        Assert.Single(log.Entries, e => e.Message.Contains("skipped", StringComparison.Ordinal));
        Assert.False(engine.Screen.HasPendingScreenshot);
    }

    [Theory]
    [InlineData("screenshot cannot be written", "could not be written")]
    [InlineData("renderer throws", "internal error")]
    public void WindowFailure_EndsTheRunWithExitOne_AndStillSaves(string what, string logged)
    {
        using var folder = new TempFolder();
        var (engine, store, log, counter) = Build(folder);
        // The case's text picks the failure; -1 leaves the renderer working.
        var window = new StandInWindow { FailShots = what.StartsWith("screenshot"), ThrowAtFrame = what.StartsWith("renderer") ? 3 : -1 };
        var run = new HostRun { Frames = 5, ScreenshotPath = folder.File("shot.png") };
        // After two frames of waiting the request falls in the third, so both cases stop with
        // three frames counted.
        if (window.FailShots) run = run with { Script = InputScript.Parse("wait 2 frames\nscreenshot early.png\n") };

        int exit = GameHost.Run(engine, run, window);

        Assert.Equal(GameHost.ExitFailure, exit);
        Assert.Equal(3, counter.Frames);
        Assert.Equal(1, counter.Endings);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(logged, StringComparison.Ordinal));
        Assert.False(store.HasUnsavedChanges);
        // The window's input and renderer are taken off the engine even when the run fails.
        Assert.Null(engine.InputSource);
        Assert.Null(engine.Renderer);
    }

    [Fact]
    public void Window_ClosedByThePlayer_EndsTheRun_AndDrivesItsDevicesAndClock()
    {
        using var folder = new TempFolder();
        var (engine, _, _, counter) = Build(folder);
        var window = new StandInWindow { CloseAfter = 4, Seconds = 0.05f };

        // With neither a count nor a script, only the window's close request can end this run.
        Assert.Equal(GameHost.ExitOk, GameHost.Run(engine, new HostRun(), window));

        Assert.Equal(4, counter.Frames);
        Assert.Equal(1, counter.Endings);
        Assert.Equal(4, window.Sampled);
        // Four frames of 0.05 s each.
        Assert.Equal(0.2, engine.Time.RealTime, 4);   // a window without a script runs on real time
    }

    // A scene load takes real time, but none of it is play: the frame after one steps the game by
    // one step's worth, not by the load's length (which would run a burst of physics steps).
    [Fact]
    public void Window_TheFrameAfterASceneLoad_DoesNotCountTheLoadsTime()
    {
        using var folder = new TempFolder();
        var (engine, _, _, _) = Build(folder);
        engine.Scenes.Table.Add(1, "Next", _ => { });
        var deltas = new List<float>();
        // The load is asked for while frame 2 is being drawn, so frame 3 is the one that must get
        // the fixed step although the window still reports 0.2 s.
        var window = new StandInWindow { CloseAfter = 5, Seconds = 0.2f, AfterFrame = n => { if (n == 2) engine.Scenes.Load(1); } };
        engine.FrameBegun += () => deltas.Add(engine.Time.UnscaledDeltaTime);

        Assert.Equal(GameHost.ExitOk, GameHost.Run(engine, new HostRun(), window));

        Assert.Equal(new[] { 0.2f, 0.2f, GameHost.FixedFrameSeconds, 0.2f, 0.2f }, deltas);
    }

    /// <summary>Counts frames into the store, and writes the count once more as the run ends.</summary>
    private sealed class Counter : Behaviour
    {
        public int Frames;
        public int Endings;
        protected override void OnCreate() => Engine.Ending += () =>
        {
            Endings++;
            Prefs.SetInt("ended at", Frames);
        };
        /// <summary>
        /// Counts before writing, so the stored number includes the current frame: the first update
        /// writes 1.
        /// </summary>
        protected override void OnUpdate() => Prefs.SetInt("frames", ++Frames);
    }

    private sealed class StandInWindow : IHostWindow, IFrameRenderer, IInputSource
    {
        public bool FailShots;
        /// <summary>
        /// Frames are numbered from 1, so -1 never matches.
        /// </summary>
        public int ThrowAtFrame = -1;
        public int CloseAfter = int.MaxValue;
        public float Seconds = 1f / 60f;
        public int Sampled;
        private int frames;

        public IFrameRenderer Renderer => this;
        public IInputSource DeviceInput => this;
        public bool CloseRequested => frames >= CloseAfter;
        public float FrameSeconds => Seconds;
        public void BeginFrame(GameEngine engine) { }
        public void Sample(InputState input, Time time) => Sampled++;

        public Action<int>? AfterFrame;

        public void RenderFrame(GameEngine engine)
        {
            // The count goes up before the test, so a value of 3 throws in the third call, after
            // that frame's update has been counted.
            if (++frames == ThrowAtFrame) throw new InvalidOperationException("the drawing failed");
            AfterFrame?.Invoke(frames);
        }

        public void Present(GameEngine engine)
        {
            // Takes requests until none is left, so several made in one frame are all dealt with
            // in it.
            while (engine.Screen.TakeScreenshotRequest() is { } path)
                if (FailShots) engine.Screen.ReportScreenshotFailure(path, "read-only folder");
        }
    }
}
