/*
 * Copies live UI objects with EngineObject.Instantiate and checks that copy and original share no
 * state. Each test builds an original inside a UIScene, clones it under the scene's root, then
 * changes or clicks one side and looks at both. What is covered is listeners, references between
 * parts, hover and focus, and membership of a toggle group.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class CloneTests
{
    [Fact]
    public void Cloned_button_has_its_own_listeners()
    {
        using var ui = new UIScene();
        var log = new List<string>();
        Button template = null;
        ui.Build(root =>
        {
            template = UIFactory.CreateButton(root, "Slot", "Slot", () => log.Add("template"));
            template.rectTransform.Place(Anchors.TopLeft, 0, 0, 100, 50);
        });

        var copy = EngineObject.Instantiate(template, ui.root);
        copy.rectTransform.Place(Anchors.TopLeft, 200, 0, 100, 50);
        // The template has a listener from its creation, but the copy starts with none and with an
        // event object of its own. Adding one to the copy therefore leaves the template's count at
        // 1.
        Assert.Equal(0, copy.onClick.listenerCount);
        Assert.NotSame(template.onClick, copy.onClick);
        copy.onClick.AddListener(() => log.Add("copy"));
        Assert.Equal(1, template.onClick.listenerCount);
        // References inside the copy point at the copy's own parts.
        Assert.Same(copy.gameObject, copy.targetGraphic.gameObject);
        Assert.True(copy.label.transform.IsChildOf(copy.transform));
        ui.Step();

        // The copy spans x 200 to 300 and the template 0 to 100, so each click hits one button.
        // One log entry per click shows that neither runs the other's listener.
        ui.Click(new Vector2(250, 25));
        ui.Click(new Vector2(50, 25));

        Assert.Equal(new[] { "copy", "template" }, log);
    }

    [Fact]
    public void A_copy_of_a_hovered_button_and_a_focused_field_starts_idle()
    {
        using var ui = new UIScene();
        RectTransform row = null;
        Button button = null;
        InputField field = null;
        ui.Build(root =>
        {
            row = UIFactory.CreateRect(root, "Row").Place(Anchors.TopLeft, 0, 0, 500, 36);
            button = UIFactory.CreateButton(row.transform, "Button", "Go");
            button.rectTransform.Place(Anchors.TopLeft, 0, 0, 160, 36);
            field = UIFactory.CreateInputField(row.transform, "Field");
            field.rectTransform.Place(Anchors.TopLeft, 200, 0, 240, 36);
        });
        // The click must come before the move: clicking takes the pointer to the field, and the
        // button is highlighted only while the pointer is over it. The field keeps its focus when
        // the pointer leaves.
        ui.Click(UIScene.Center(field));
        ui.MoveTo(UIScene.Center(button));
        Assert.Equal(SelectionState.Highlighted, button.currentState);
        Assert.True(field.isFocused);

        var copyRow = EngineObject.Instantiate(row.gameObject, ui.root);
        // Placed 100 below a row that is 36 high, so the copy is not under the pointer. A
        // highlight on it could then only have been copied from the original.
        copyRow.GetComponent<RectTransform>().Place(Anchors.TopLeft, 0, -100, 500, 36);
        ui.Step();

        Assert.Equal(SelectionState.Normal, copyRow.GetComponentInChildren<Button>().currentState);
        Assert.False(copyRow.GetComponentInChildren<InputField>().isFocused);
        Assert.Equal(SelectionState.Highlighted, button.currentState);
        Assert.True(field.isFocused);
        // The event system's focused field must still be the original: cloning neither takes the
        // focus nor clears it.
        Assert.Same(field, EventSystem.current.focusedInput);
    }

    [Fact]
    public void Cloned_toggle_group_keeps_its_toggles_to_itself()
    {
        using var ui = new UIScene();
        Toggle[] originals = null;
        RectTransform row = null;
        ui.Build(root =>
        {
            row = UIFactory.CreateRect(root, "Row").Place(Anchors.TopLeft, 0, 0, 500, 36);
            var group = row.gameObject.AddComponent<ToggleGroup>();
            originals = new[]
            {
                UIFactory.CreateToggle(row.transform, "A", "A", true, group),
                UIFactory.CreateToggle(row.transform, "B", "B", false, group),
            };
            originals[1].rectTransform.Place(Anchors.TopLeft, 250, 0, 240, 36);
            originals[0].rectTransform.Place(Anchors.TopLeft, 0, 0, 240, 36);
        });

        // Cloning the whole row copies the group together with its toggles, so their references to
        // it can be pointed at the copied group.
        var copyRow = EngineObject.Instantiate(row.gameObject, ui.root);
        var copyGroup = copyRow.GetComponent<ToggleGroup>();
        var copies = copyRow.GetComponentsInChildren<Toggle>();
        // Two, and not four or none: the copied toggles joined the copied group, and the originals
        // are not counted in it.
        Assert.Equal(2, copyGroup.Toggles.Count);
        Assert.All(copies, t => Assert.Same(copyGroup, t.group));

        // The copies begin like the originals, A on and B off. Turning on the copied B must switch
        // off the copied A through their own group, while the original A stays on and the original
        // B off.
        copies[1].isOn = true;

        Assert.False(copies[0].isOn);
        Assert.True(originals[0].isOn);
        Assert.False(originals[1].isOn);
    }
}
