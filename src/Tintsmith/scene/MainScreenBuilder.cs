using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>The main canvas, put together from its panels: top bar, painting tools, slots, mode bar, parts dialog, download section, size chooser, skin dialogs, tutorial overlay, sidebar, settings section and toast.</summary>
public static class MainScreenBuilder
{
    public static void Build(UIManager ui, DownloadManager downloads)
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        // Past this width the canvas stops scaling up, so the top bar always has its room.
        canvas.minimumWidth = Look.minWindowWidth;
        var root = canvas.transform;
        ui.iosFont = Look.uiFont;
        ui.globalFont = Look.jpFont;

        TopBarBuilder.Build(ui, root);
        ToolPanelBuilder.Build(ui, root);
        FinishPanelBuilder.Build(ui, root);
        SlotPanelBuilder.Build(ui, root);
        ModeBarBuilder.Build(ui, root);
        PartsDialogBuilder.Build(ui, root);
        // Under the size chooser and the tutorial: they come first when the app starts.
        DownloadSectionBuilder.Build(ui, downloads, root);
        SizeChooserBuilder.Build(ui, root);
        SkinDialogBuilder.Build(ui, root);
        TutorialBuilder.Build(ui, root);
        SidebarBuilder.Build(ui, root);
        SettingsSectionBuilder.Build(ui, root);
        ToastBuilder.Build(root);
    }
}
