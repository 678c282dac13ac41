/*
 * Checks when the engine calls a component's methods as scenes load, frames pass, objects are
 * switched off and the engine quits. Each test builds a small scene in a headless game, steps it a
 * fixed number of frames and reads what happened from the call list of a Recorder or from a
 * counter. Loading alone already runs Awake and OnEnable, while Start and the updates need a
 * frame, so the order of Load, Frames and Clear decides what a list holds.
 */
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

[Collection("Engine")]
public class LifecycleTests
{
    [Fact]
    public void SceneObjectsAwakeAfterTheBuildAndStartBeforeTheirFirstStep()
    {
        using var game = new HeadlessGame();
        Recorder? a = null;
        game.Load("s", () =>
        {
            a = new GameObject("a").AddComponent<Recorder>();
            a.Peer = new GameObject("b").AddComponent<Recorder>(); // wired after a's creation, before its Awake
        });
        // The True proves the order: Peer is set only after AddComponent has returned, so an Awake
        // run inside that call would have logged False.
        Assert.Equal(["Awake peer=True", "OnEnable"], a!.Calls);
        game.Frames(1);
        Assert.Equal(["Awake peer=True", "OnEnable", "Start", "FixedUpdate", "Update"], a.Calls);
    }

    [Fact]
    public void DeactivatedObjectsGetNoFurtherCallsAndDisabledComponentsNoFrames()
    {
        using var game = new HeadlessGame();
        Recorder? r = null;
        game.Load("s", () => r = new GameObject("a").AddComponent<Recorder>());
        game.Frames(1);
        r!.Calls.Clear();
        r.GameObject.SetActive(false);
        game.Frames(2);
        // The list was emptied before the switch-off, so OnDisable must be the first entry; on an
        // empty list the range itself throws and fails the test.
        Assert.Equal(["OnDisable"], r.Calls[..1]);
        Assert.DoesNotContain("Update", r.Calls);
        r.GameObject.SetActive(true);
        r.Enabled = false;
        // Cleared after both switches, so that only calls made by the two frames are judged.
        r.Calls.Clear();
        game.Frames(2);
        Assert.DoesNotContain("Update", r.Calls);
        Assert.DoesNotContain("FixedUpdate", r.Calls);
    }

    [Fact]
    public void ScheduledCallsWaitWhileTimeIsStoppedAndEachCallRunsOnce()
    {
        using var game = new HeadlessGame();
        Recorder? r = null;
        game.Load("s", () => r = new GameObject("a").AddComponent<Recorder>());
        int runs = 0;
        // Two calls with the same delay must both be kept, hence the expected count of 2 rather
        // than 1.
        r!.Invoke(() => runs++, 0.1f);
        r.Invoke(() => runs++, 0.1f);
        Time.TimeScale = 0;
        game.Frames(50);
        Assert.Equal(0, runs);
        Assert.DoesNotContain("FixedUpdate", r.Calls.Skip(3));
        Time.TimeScale = 1;
        // The 50 stopped frames must not count towards the delay: four running frames are still
        // too few for 0.1 s and the fifth completes it, which fits 0.02 s a frame.
        game.Frames(4);
        Assert.Equal(0, runs);
        game.Frames(1);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void RealtimeWaitsRunWhileTimeIsStopped()
    {
        using var game = new HeadlessGame();
        Recorder? r = null;
        game.Load("s", () => r = new GameObject("a").AddComponent<Recorder>());
        bool done = false;
        IEnumerator<object?> Wait()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            done = true;
        }
        Time.TimeScale = 0;
        r!.StartCoroutine(Wait());
        // At 0.02 s a frame, 24 frames make 0.48 s and 26 make 0.52 s, so the checks lie on either
        // side of the 0.5 s wait and avoid its exact edge.
        game.Frames(24);
        Assert.False(done);
        game.Frames(2);
        Assert.True(done);
    }

    [Fact]
    public void SceneLoadKeepsOnlyPersistentObjects()
    {
        using var game = new HeadlessGame();
        Recorder? kept = null, dropped = null;
        game.Load("one", () =>
        {
            kept = new GameObject("kept").AddComponent<Recorder>();
            SceneObject.DontDestroyOnLoad(kept);
            dropped = new GameObject("dropped").AddComponent<Recorder>();
        });
        SceneManager.Register("two", () => new GameObject("new"));
        // The outcome is checked only after a frame has run, which gives the change of scene time
        // to take place.
        SceneManager.LoadScene("two");
        game.Frames(1);
        Assert.False(kept!.IsDestroyed);
        Assert.True(dropped!.IsDestroyed);
        Assert.Contains("OnDestroy", dropped.Calls);
        Assert.Same(kept, SceneObject.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void QuitPathNotifiesEveryActiveComponentOnce()
    {
        using var game = new HeadlessGame();
        Recorder? r = null;
        game.Load("s", () => r = new GameObject("a").AddComponent<Recorder>());
        int quitting = 0;
        game.Engine.Quitting += () => quitting++;
        game.Engine.Run(maxFrames: 3);
        game.Engine.Quit();
        // Counted over Run and Quit together, so a notice given by both would fail here.
        Assert.Equal(1, r!.Calls.Count(c => c == "OnApplicationQuit"));
        Assert.Equal(1, quitting);
    }

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public Recorder? Peer;
        /// <summary>
        /// Component b has no Peer of its own and passes by its name.
        /// </summary>
        protected override void Awake() => Calls.Add($"Awake peer={Peer != null || Name == "b"}");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected override void Update() => Calls.Add("Update");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
        protected override void OnApplicationQuit() => Calls.Add("OnApplicationQuit");
    }
}
