using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;
using Tintsmith.Painting;

namespace Tintsmith;

/// <summary>
/// Builds the app's one scene in code, the way an editor would have saved it: every object,
/// its layout and the fields the scene fills in. Objects are created in the start-up order of
/// the app: the model stage, the UI controller, the settings store, the content manager, then the screens.
/// </summary>
public static class MainScene
{
    public const int ColorLayer = 8;
    public const int WidgetLayer = 9;
    public const string BuiltInCatalogName = "catalog/packages";
    public static string BuiltInCatalogPath => Path.Combine(Application.assetsPath, "catalog", "packages.json");

    /// <summary>Project-wide set-up that does not depend on a scene: layers, importers, built-in assets.</summary>
    public static void RegisterAssets()
    {
        Look.Apply();
        Layers.Define(ColorLayer, AssetScriptable.ColorLayerName);
        Layers.Define(WidgetLayer, "widget");
        PaintingImport.Register();
        if (!Resources.Contains(GameManager.DefaultAssetName))
            Resources.RegisterInBackground(GameManager.DefaultAssetName, BuiltInModels.LoadDefault);
        Resources.Register(DynamicUI.PopupCreator.TemplateName, PopupTemplate.Build());
        AssetScriptable.RegisterPackageRecordType();
        if (!Resources.Contains(BuiltInCatalogName))
            Resources.RegisterLazy(BuiltInCatalogName, () => new TextAsset(BuiltInCatalogName, File.ReadAllText(BuiltInCatalogPath)));
    }

    /// <param name="contentServer">where the host's content server answers; null is the build's address</param>
    public static void Build(Scene scene, ContentServerAddress contentServer = null)
    {
        // The assets are the scene's context's, whichever thread builds it.
        using var installed = scene.context.Use();
        GameStatics.ResetForNewScene();
        DynamicUI.PopupCreator.instance = null;
        RegisterAssets();
        scene.Build(() =>
        {
            var camera = CreateMainCamera();
            var gm = new GameObject("GameManager").AddComponent<GameManager>();
            PaintersBuilder.Build(gm);
            var ui = new GameObject("UIManager").AddComponent<UIManager>();
            new GameObject("SaveDataController").AddComponent<SaveDataController>();
            var downloads = new GameObject("DownloadManager").AddComponent<DownloadManager>();
            downloads.packagesJson = Resources.Load<TextAsset>(BuiltInCatalogName);
            downloads.contentServer = contentServer ?? new ContentServerAddress();
            var opener = new GameObject("ModelOpener").AddComponent<ModelOpener>();
            MainScreenBuilder.Build(ui, downloads);
            MyGunsSectionBuilder.Build(opener, downloads._downloadRegion.transform);
            AxisWidgetBuilder.Build(camera);
        });
    }

    static Camera CreateMainCamera()
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.cullingMask = ~(1 << WidgetLayer);
        var orbit = go.AddComponent<CameraMovement>();
        orbit.isPC = true;
        orbit.zDis = 100f;
        orbit.m_xRot = 12f;
        orbit.m_yRot = 200f;
        go.AddComponent<CameraTouch>();
        go.AddComponent<ViewPointer>().camera = cam;
        go.transform.position = new Vector3(0, 0, -100);
        return cam;
    }
}
