using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>Opening a model file from the sidebar, and running a gun from "My guns".</summary>
public sealed partial class UIManager
{
    public Button _openModelSidebarButton;

    /// <summary>The sidebar's "Open a model...": the sidebar goes, the file chooser asks for a glTF model.</summary>
    public void OpenModelFromSidebar()
    {
        CloseSidebar();
        var language = GameStatics.saveData?.appLanguage ?? AppLanguage.English;
        Application.platform.PickFile(ScreenTexts.Get(ScreenTexts.ModelPickTitle, language), ModelOpener.Extensions, path =>
        {
            if (path != null) ModelOpener.instance?.Open(path);
        });
    }

    /// <summary>A row of "My guns": the gun runs and the download section goes, as its Run does.</summary>
    public void RunMyGun(string name)
    {
        ModelOpener.instance?.Run(name);
        GameStatics.appStage = AppStage.MainScreen;
        CheckImages();
        _downloadSecCanvas.GetComponent<Animation>().Play(DownloadOutgoingClip);
    }
}
