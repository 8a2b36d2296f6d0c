using System.Numerics;
using Tintsmith.Engine.Tests.UI;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.Core;

/// <summary>Transitions that arrive together between two frames are all seen, in order, one per key per frame.</summary>
public sealed class InputQueueTests
{
    sealed class Watcher : Component
    {
        public readonly List<string> seen = new();
        protected internal override void Update()
        {
            var parts = new List<string>();
            if (Input.GetMouseButtonDown(0)) parts.Add("L+");
            if (Input.GetMouseButtonUp(0)) parts.Add("L-");
            if (Input.GetMouseButtonDown(1)) parts.Add("R+");
            if (Input.GetMouseButtonUp(1)) parts.Add("R-");
            if (Input.GetKeyDown(KeyCode.Escape)) parts.Add("Esc+");
            if (Input.GetKeyUp(KeyCode.Escape)) parts.Add("Esc-");
            if (Input.GetKeyDown(KeyCode.Backspace)) parts.Add("Bs+");
            if (Input.GetKeyUp(KeyCode.Backspace)) parts.Add("Bs-");
            if (Input.inputString.Length > 0) parts.Add("'" + Input.inputString + "'");
            seen.Add(string.Join(" ", parts));
        }
    }

    // Each string is what arrives before one frame: "L+" press left, "L-" release left, ...
    [Theory]
    [InlineData("L+ L-", "L+|L-|")]
    [InlineData("L+ L- L+ L-", "L+|L-|L+|L-|")]                 // a double click inside one slow frame
    [InlineData("L+ R+ L- R-", "L+ R+|L- R-|")]                 // different buttons share a frame
    [InlineData("Esc+ Esc- Bs+ Bs-", "Esc+|Esc- Bs+|Bs-|")]     // order is kept across keys
    [InlineData("L+,L-", "L+|L-|")]                              // one per frame: nothing waits
    [InlineData("L-", "|")]                                       // a release of a button not held changes nothing
    // Text waits behind the transitions that came before it: typed after a click on a field, it
    // comes with the release that focuses the field.
    [InlineData("L+ L- t:m", "L+|L- 'm'|")]
    [InlineData("t:m L+ L-", "L+ 'm'|L-|")]
    [InlineData("t:ab", "'ab'|")]
    [InlineData("Esc+ Esc- t:x t:y", "Esc+ 'xy'|Esc-|")]
    [InlineData("L+ L- Esc+ Esc- t:x t:y", "L+|L- Esc+ 'xy'|Esc-|")]   // tap, type and Enter in one slow frame
    public void Every_transition_shows_in_order(string arrivals, string expected)
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        Watcher w = null;
        host.scene.Build(() => w = new GameObject("W").AddComponent<Watcher>());
        host.Step();
        w.seen.Clear();

        foreach (var batch in arrivals.Split(','))
        {
            foreach (var e in batch.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (e.StartsWith("t:")) { host.input.AddTyped(e[2..]); continue; }
                bool down = e.EndsWith('+');
                switch (e[..^1])
                {
                    case "L": host.input.QueueMouseButton(0, down); break;
                    case "R": host.input.QueueMouseButton(1, down); break;
                    case "Esc": host.input.QueueKey(KeyCode.Escape, down); break;
                    case "Bs": host.input.QueueKey(KeyCode.Backspace, down); break;
                }
            }
            host.Step();
        }
        while (host.input.queuedCount > 0) host.Step();
        host.Step();
        Assert.Equal(expected, string.Join("|", w.seen));
    }

    // The pointer may leave the button right after the release, before the frame that shows the
    // release: the click belongs to where the button went up.
    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(0.2f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(0.2f, true)]
    public void A_quick_click_on_a_button_clicks_it_in_the_frame_after_the_press(float frameSeconds, bool thenMovesAway)
    {
        using var ui = new UIScene();
        ui.host.frameSeconds = frameSeconds;
        Button b = null;
        ui.Build(root => b = UIFactory.CreateButton(root, "B", "Go"));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);

        ui.host.MoveTo(UIScene.Center(b));
        ui.host.input.QueueMouseButton(0, true);
        ui.host.input.QueueMouseButton(0, false);
        if (thenMovesAway) ui.host.input.QueueMousePosition(new Vector2(2, 2));
        ui.Step();
        Assert.Equal(0, clicks);
        ui.Step();
        Assert.Equal(1, clicks);
        ui.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        Watcher w = null;
        host.scene.Build(() => w = new GameObject("W").AddComponent<Watcher>());
        host.Step();
        int ranInFrame = -1, thread = -1;
        var posting = new Thread(() => host.scene.Post(() => { ranInFrame = Time.frameCount; thread = Environment.CurrentManagedThreadId; }));
        posting.Start();
        posting.Join();
        Assert.Equal(-1, ranInFrame);
        int frameBefore = Time.frameCount;
        host.Step();
        Assert.Equal(frameBefore + 1, ranInFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
