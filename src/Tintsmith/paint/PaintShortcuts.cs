using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>
/// The paint modes' keys on the main screen: C or 1 camera, B or 2 brush, E or 3 eraser, S or 4
/// sticker; [ and ] shrink and grow the size of the mode in use; , and . turn the sticker. Keys
/// typed into a field are the field's, and with Ctrl or Alt held they are other shortcuts.
/// </summary>
public sealed class PaintShortcuts : Component
{
    static readonly (KeyCode key, KeyCode digit, int mode)[] Modes =
    {
        (KeyCode.C, KeyCode.Alpha1, 0), (KeyCode.B, KeyCode.Alpha2, 1), (KeyCode.E, KeyCode.Alpha3, 2), (KeyCode.S, KeyCode.Alpha4, 3),
    };

    protected override void Update()
    {
        var ui = UIManager.instance;
        if (ui == null || ui._sizeTools == null || GameStatics.appStage != AppStage.MainScreen) return;
        if (EventSystem.For(gameObject.scene)?.KeyboardOwner != null) return;
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl)
            || Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt)) return;
        foreach (var (key, digit, mode) in Modes)
            if (Input.GetKeyDown(key) || Input.GetKeyDown(digit)) { ui.ChooseModeByIndex(mode); return; }
        if (Input.GetKeyDown(KeyCode.LeftBracket)) ui.StepSize(-1);
        else if (Input.GetKeyDown(KeyCode.RightBracket)) ui.StepSize(1);
        else if (Input.GetKeyDown(KeyCode.Comma)) ui.StepAngle(-1);
        else if (Input.GetKeyDown(KeyCode.Period)) ui.StepAngle(1);
    }
}
