/*
 * Paints a model, opens and closes one panel over it, and checks that texture, material and undo
 * history are what they were. Each theory case is a name from Panels, which OpenAndClose turns
 * into button presses or dialog calls with frames run in between. The test takes one pixel
 * snapshot before the fill and one after it, and compares both once the panel is closed.
 */
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith.Tests;

/// <summary>Panels, sections and dialogs hide and show the model; the painting on it stays as it was, byte for byte.</summary>
public sealed class PanelsKeepPaintingTests
{
    static void Press(Button b) => b.onClick.Invoke();

    /// <summary>
    /// First throws while the parts list is empty, so the list must have had frames to fill before
    /// this is used.
    /// </summary>
    static Button FirstPartButton(UIManager ui) => ui._catalogParent.gameObject.GetComponentsInChildren<Button>().First();

    public static TheoryData<string> Panels => new()
    {
        "menu", "menu, then back key", "more guns from the menu", "settings from the menu", "more guns",
        "parts dialog", "a part hidden and shown", "save dialog", "export dialog",
    };

    static void OpenAndClose(AppHost app, string panel)
    {
        var ui = app.ui;
        // At the test's 0.05 s a frame, 0.6 s gives 12 frames between one press and the next.
        void Between() => app.Run(0.6f);
        switch (panel)
        {
            case "menu": Press(ui._openSidebarButton); Between(); Press(ui._closeSidebarButton); break;
            case "menu, then back key": Press(ui._openSidebarButton); Between(); ui.BackKey(); break;
            case "more guns from the menu":
                Press(ui._openSidebarButton); Between(); Press(ui._more3DSidebarButton); Between(); Press(ui._closeDownloadSecButton); break;
            case "settings from the menu":
                Press(ui._openSidebarButton); Between(); Press(ui._toSettingsSidebarButton); Between(); Press(ui._closeSettingsSecButton); break;
            case "more guns": Press(ui._openDownloadSecButton); Between(); Press(ui._closeDownloadSecButton); break;
            case "parts dialog": Press(ui._gunPartsDialogOpen); Between(); Press(ui._gunPartsDialogClose); break;
            case "a part hidden and shown": Press(FirstPartButton(ui)); Between(); Press(FirstPartButton(ui)); break;
            case "save dialog": ui.OpenSkinDialog(ui._saveTexData); Between(); ui.CloseSkinDialog(ui._saveTexData); break;
            case "export dialog": ui.OpenSkinDialog(ui._exportTexData); Between(); ui.CloseSkinDialog(ui._exportTexData); break;
            // A name added to Panels without a case here fails instead of passing with nothing
            // opened.
            default: throw new ArgumentException(panel);
        }
        Between();
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void OpeningAndClosingKeepsThePaintingAndItsUndo(string panel)
    {
        using var app = new AppHost(frameSeconds: 0.05f);
        app.ui.ResolutionButtonClick(ResolutionSize.PX128);
        app.Run(1f); // the parts list fills one button per frame
        app.UntilPaintReady();
        var paint = GameManager.instance.noRenderComponent;
        var shown = paint.texture;
        // Cloned because the array's contents change with the painting; without a copy the later
        // comparison would be of the array with itself.
        var clean = (byte[])shown.pixels.Clone();
        var target = paint.paintTarget;
        // The fill sits between BeginStep and EndStep so that it is one undo step, which the
        // single Undo at the end takes back.
        target.BeginStep();
        TextureFill.Fill(target, null, new Color(0, 0.5f, 1, 1));
        target.EndStep();
        var painted = (byte[])shown.pixels.Clone();

        OpenAndClose(app, panel);

        Assert.True(GameManager.instance.mainModel.activeInHierarchy);
        // These three compare references: a model rebuilt with equal pixels would pass the byte
        // comparison but fail here.
        Assert.Same(paint, GameManager.instance.noRenderComponent);
        Assert.Same(shown, paint.texture);
        Assert.Same(shown, paint.GetComponent<MeshRenderer>().sharedMaterial.mainTexture);
        Assert.Equal(painted, shown.pixels);
        Assert.True(paint.Undo());
        Assert.Equal(clean, shown.pixels);
    }
}
