using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

/// <summary>
/// The router hands on the pointer's events in the order they came within a frame: the press
/// lands where it happened, with the modifiers held then, and the drag gets every position in
/// between, however many arrived since the last frame.
/// </summary>
public sealed class ViewPointerPathTests
{
    sealed class Handler : Component, IViewPointerHandler
    {
        public readonly List<string> log = new();
        protected internal override void OnEnable() => ViewPointer.Join(this);
        protected internal override void OnDisable() => ViewPointer.Leave(this);
        public int? ViewPressRank(ViewPointerEvent e) => 0;
        public bool OnViewPress(ViewPointerEvent e)
        {
            log.Add($"press {e.position.X}{(e.shift ? " shift" : "")}");
            return true;
        }
        public void OnViewDrag(ViewPointerEvent e) => log.Add($"drag {string.Join(",", e.path.Select(p => p.X))} by {e.delta.X}");
        public void OnViewRelease(ViewPointerEvent e) => log.Add($"release {e.position.X}");
    }

    // Arrivals before each frame (',' between frames): "d:X" the press at X, "m:X" a move, "u:X" the release, "S+"/"S-" Shift.
    [Theory]
    [InlineData("d:100 m:110 m:120 m:130 u:130", "press 100|drag 110,120,130 by 30|release 130")]
    [InlineData("d:100, m:400, u:400", "press 100|drag 400 by 300|release 400")]
    [InlineData("m:50 m:60 d:100 m:110, m:120 m:130 u:140", "press 100|drag 110 by 10|drag 120,130,140 by 30|release 140")]
    [InlineData("S+ d:100 S- m:110 u:110", "press 100 shift|drag 110 by 10|release 110")]
    public void Each_press_and_position_of_a_frame_reaches_the_owner_in_order(string arrivals, string expected)
    {
        using var ui = new UIScene();
        Handler h = null;
        ui.Build(root =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<ViewPointer>();
            h = new GameObject("h").AddComponent<Handler>();
        });
        var input = ui.host.input;
        Vector2 At(string e) => new(float.Parse(e[2..]), 300);
        foreach (var batch in arrivals.Split(','))
        {
            foreach (var e in batch.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (e == "S+" || e == "S-") input.QueueKey(KeyCode.LeftShift, e == "S+");
                else if (e[0] == 'm') input.QueueMousePosition(At(e));
                else input.QueueMouseButton(0, e[0] == 'd', At(e));
            }
            ui.Step();
        }
        while (input.queuedCount > 0) ui.Step();
        ui.Step();
        Assert.Equal(expected, string.Join("|", h.log));
    }
}
