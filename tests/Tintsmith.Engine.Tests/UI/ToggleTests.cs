/*
 * Checks how toggles behave alone and in a group: which one is on, which events are raised and in
 * what order. Build makes three tabs in one ToggleGroup with the first on, and each tab's listener
 * writes to the two logs in Row. The tests then click or set a toggle and compare states and logs.
 * The caller creates and disposes the UIScene.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class ToggleTests
{
    sealed class Row
    {
        public UIScene ui;
        public ToggleGroup group;
        public Toggle[] toggles;
        /// <summary>
        /// Gets only the switch-on events, as a listener that ignores switching off would see them,
        /// while the other log gets both kinds.
        /// </summary>
        public readonly List<string> onOnly = new();
        public readonly List<string> all = new();
    }

    static Row Build(UIScene ui, bool allowSwitchOff)
    {
        var row = new Row { ui = ui };
        ui.Build(root =>
        {
            var holder = UIFactory.CreateRect(root, "Tabs").Place(Anchors.TopLeft, 0, 0, 800, 40);
            row.group = holder.gameObject.AddComponent<ToggleGroup>();
            row.group.allowSwitchOff = allowSwitchOff;
            row.toggles = new Toggle[3];
            for (int i = 0; i < 3; i++)
            {
                var t = UIFactory.CreateToggle(holder.transform, "T" + i, "Tab " + i, i == 0, row.group);
                t.rectTransform.Place(Anchors.TopLeft, i * 250, 0, 240, 36);
                // A copy made inside the loop, because the listener runs later and must report its
                // own toggle's name.
                string name = t.gameObject.name;
                // Added after the toggle was created, so the first tab's initial on state is not
                // logged.
                t.onValueChanged.AddListener(on =>
                {
                    row.all.Add($"{name}:{on}");
                    if (on) row.onOnly.Add(name);
                });
                row.toggles[i] = t;
            }
        });
        return row;
    }

    [Fact]
    public void Switching_one_on_switches_the_other_off_with_one_event_each()
    {
        using var ui = new UIScene();
        var row = Build(ui, false);

        ui.Click(UIScene.Center(row.toggles[1]));

        Assert.Equal(new[] { "T1" }, row.onOnly);
        // The old toggle reports off before the new one reports on.
        Assert.Equal(new[] { "T0:False", "T1:True" }, row.all);
        Assert.Equal(new[] { false, true, false }, row.toggles.Select(t => t.isOn));
        Assert.Equal(new[] { false, true, false }, row.toggles.Select(t => t.graphic.enabled));
        Assert.Same(row.toggles[1], row.group.ActiveToggle());
    }

    [Theory]
    [InlineData(false, new[] { true, false, false }, new string[0])]
    [InlineData(true, new[] { false, false, false }, new[] { "T0:False" })]
    public void Tapping_the_toggle_that_is_on(bool allowSwitchOff, bool[] states, string[] events)
    {
        using var ui = new UIScene();
        var row = Build(ui, allowSwitchOff);

        // T0 is already on. Without allowSwitchOff the click changes nothing and raises nothing;
        // with it the group may end with no toggle on, and one off event is raised.
        ui.Click(UIScene.Center(row.toggles[0]));

        Assert.Equal(states, row.toggles.Select(t => t.isOn));
        Assert.Equal(events, row.all);
    }

    [Fact]
    public void Setting_from_code_raises_only_on_change_and_without_notify_raises_nothing()
    {
        using var ui = new UIScene();
        Toggle t = null;
        var log = new List<bool>();
        ui.Build(root => t = UIFactory.CreateToggle(root, "Alone", "Alone"));
        t.onValueChanged.AddListener(log.Add);

        // The toggle starts off, so this raises nothing. The next line raises true and the repeat
        // is silent.
        t.isOn = false;
        t.isOn = true;
        t.isOn = true;
        t.SetIsOnWithoutNotify(false);
        // The silent call left the toggle off, so this click turns it on and logs the second true.
        // Had that call not changed the state, the click would have logged false.
        ui.Click(UIScene.Center(t));

        Assert.Equal(new[] { true, true }, log);
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
    }
}
