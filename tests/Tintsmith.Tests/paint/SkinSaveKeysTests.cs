/*
 * Drives the save dialog through clicks, typed text and key events, then checks the dialog's state
 * and the colour of the file on disk. Paint fills the whole texture with one colour, so Saved can
 * tell from a single texel which save the file came from. OpenAndType brings up the dialog with a
 * name in it, and CtrlS sends the shortcut. The temporary directory must outlive the app, so
 * Dispose ends the app first.
 */
using DynamicUI;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.TestSupport;
using static Tintsmith.Tests.ShellApp;

namespace Tintsmith.Tests;

/// <summary>Saving as a hurried user does: a double click on Save over a file that exists, Enter in the name, Ctrl+S.</summary>
public sealed class SkinSaveKeysTests : IDisposable
{
    readonly TempDir dir = new();
    readonly AppHost app;

    public SkinSaveKeysTests()
    {
        app = Start(dir);
        app.UntilPaintReady();
    }

    public void Dispose()
    {
        app.Dispose();
        dir.Dispose();
    }

    UIManager ui => app.ui;
    SaveTextureData save => ui._saveTexData;
    string PathOf(string name) => ui.RootDirectory + UIManager.SavedFolderPart + "ak-47/" + name + ".png";

    /// <summary>
    /// Single throws unless exactly one button has this name, so a second one under the dialog
    /// would fail the tests here.
    /// </summary>
    Button SaveConfirm => save.parentobject.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "ConfirmButton");

    /// <summary>
    /// Control goes down before S and up after it, so S is pressed while Control is held.
    /// </summary>
    void CtrlS()
    {
        app.host.input.QueueKey(KeyCode.LeftControl, true);
        app.host.input.QueueKey(KeyCode.S, true);
        app.host.input.QueueKey(KeyCode.S, false);
        app.host.input.QueueKey(KeyCode.LeftControl, false);
        app.Step(3);
    }

    void Paint(Color c) => GameManager.instance.noRenderComponent.texture.Fill(c);

    Color Saved(string name) => ImageCodec.Decode(File.ReadAllBytes(PathOf(name))).GetPixel(5, 5);

    /// <summary>
    /// Nothing clicks the name field: the text reaches it only if opening the dialog gives it the
    /// focus.
    /// </summary>
    void OpenAndType(string name)
    {
        app.Click(app.scene.Find("SaveButton").GetComponent<Button>());
        app.host.input.AddTyped(name);
        app.Step();
    }

    [Theory]
    [InlineData("double click")]
    [InlineData("double Enter")]
    public void ASecondConfirmBeforeTheNoticeCouldBeReadWritesNothing(string how)
    {
        Paint(new Color(1, 0, 0, 1));
        OpenAndType("mine");
        // The name is new, so one Enter writes the file with no notice. This red file is what the
        // hurried confirms below must leave alone.
        app.host.PressKey(KeyCode.Return);
        Assert.Equal(new Color(1, 0, 0, 1), Saved("mine"));

        Paint(new Color(0, 0, 1, 1));
        OpenAndType("mine");
        if (how == "double click")
        {
            // The first click brings up the notice; the second comes before NoticeReadSeconds have
            // passed and must not count as its answer.
            app.Click(SaveConfirm);
            app.Click(SaveConfirm);
        }
        else
        {
            app.host.PressKey(KeyCode.Return);
            // Focus is put back so that the second Enter is also pressed in the name field.
            save.ifield.ActivateInputField();
            app.host.PressKey(KeyCode.Return);
        }
        Assert.True(save.overwrite.activeSelf, "the notice is not showing");
        Assert.True(save.parentobject.activeSelf);
        Assert.Equal(new Color(1, 0, 0, 1), Saved("mine"));

        // A click once the notice has been up a moment answers it.
        app.Run(UIManager.NoticeReadSeconds);
        app.Click(SaveConfirm);
        Assert.False(save.parentobject.activeSelf);
        Assert.False(save.overwrite.activeSelf);
        Assert.Equal(new Color(0, 0, 1, 1), Saved("mine"));
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.KeypadEnter)]
    public void EnterConfirmsTheSaveDialogAlsoWithTheNameNoLongerFocused(KeyCode key)
    {
        OpenAndType("typed");
        // Clicking the title takes the focus from the name, so the Enter below has to be handled
        // without the field.
        app.Click(save.parentobject.transform.Find("Panel/Title").gameObject.GetComponent<RectTransform>());
        Assert.False(save.ifield.isFocused);
        Assert.True(save.parentobject.activeSelf);

        app.host.PressKey(key);
        Assert.False(save.parentobject.activeSelf);
        Assert.True(File.Exists(PathOf("typed")));
    }

    [Fact]
    public void CtrlSOpensTheSaveDialogFirstThenSavesUnderTheLastNameAtOnce()
    {
        CtrlS();
        Assert.True(save.parentobject.activeSelf);
        Assert.True(save.ifield.isFocused);
        app.host.input.AddTyped("quick");
        app.Step();
        app.host.PressKey(KeyCode.Return);
        Assert.False(save.parentobject.activeSelf);
        Assert.True(File.Exists(PathOf("quick")));

        Paint(new Color(0, 1, 0, 1));
        CtrlS();
        // The file already exists, yet neither dialog nor notice shows: the shortcut replaces the
        // file it last saved without asking.
        Assert.False(save.parentobject.activeSelf);
        Assert.False(save.overwrite.activeSelf);
        Assert.Equal(new Color(0, 1, 0, 1), Saved("quick"));
        Assert.Equal(UIManager.SavedToast + PathOf("quick"), iMessageCore.currentMessage);
    }

    [Theory]
    [InlineData("field")]
    [InlineData("prompt")]
    [InlineData("export dialog")]
    public void CtrlSWaitsWhileSomethingElseHasTheKeys(string what)
    {
        switch (what)
        {
            case "field": app.Click(ui._decalAngleInputField); break;
            case "prompt": app.host.PressKey(KeyCode.Escape); break;
            default: app.Click(app.scene.Find("ExportButton").GetComponent<Button>()); break;
        }
        // No name has been saved yet, so a shortcut that got through would open the save dialog,
        // as the test above shows.
        CtrlS();
        Assert.False(save.parentobject.activeSelf);
        Assert.False(Directory.Exists(ui.RootDirectory));
    }
}
