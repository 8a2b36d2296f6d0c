using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith;

/// <summary>
/// "Save picture": the gun drawn off screen, framed from the side the user looks at it from, at
/// the chosen width (the window's shape), with the current finish and wear over a transparent or
/// the studio background, and written as a PNG next to the saved skins. The backend draws it on
/// the frame's thread; encoding and writing happen on a worker.
/// </summary>
public sealed class PictureSaver : Component
{
    public const string FilePrefix = "picture-";
    /// <summary>Share of the picture's half-size left clear round the model.</summary>
    public const float PictureMargin = 0.1f;
    public int width = 2048;
    public bool transparent;
    /// <summary>The file the last picture was written to, once it is there.</summary>
    public string lastPath { get; private set; }
    Task writing = Task.CompletedTask;

    /// <summary>The picture's height for a width: the window's shape, within the backend's limit.</summary>
    public static int HeightFor(int width)
    {
        float aspect = Screen.height > 0 ? Screen.width / (float)Screen.height : 16f / 9f;
        return Math.Clamp((int)MathF.Round(width / aspect), 1, PictureShot.MaxHeight);
    }

    /// <summary>A shot of the model framed from the main camera's direction, or null when there is no model.</summary>
    public static PictureShot Framed(int width, int height, bool transparent)
    {
        var model = GameManager.instance?.mainModel;
        var cam = Camera.main;
        if (!EngineObject.Exists(model) || cam == null || !WorldBounds(model, cam.cullingMask, out var min, out var max)) return null;
        var rotation = cam.transform.rotation;
        var box = new Bounds(min, max);
        // The whole picture is free view; its clip planes hug the model for the depth buffer's sake.
        var fit = ModelFraming.Fit(box, rotation, cam.fieldOfView, new Rect(0, 0, width, height), new Vector2(width, height), PictureMargin);
        var position = fit.target - Vector3.Transform(Vector3.UnitZ, rotation) * fit.distance;
        float reach = box.radius * 1.5f;
        float near = MathF.Max(fit.distance - reach, fit.distance * 0.01f), far = fit.distance + reach;
        return new PictureShot(position, rotation, cam.fieldOfView, near, far, width, height, transparent, cam.cullingMask);
    }

    /// <summary>The shot the main camera itself sees, at a size: for comparing a picture with the window.</summary>
    public static PictureShot AsSeen(int width, int height, bool transparent)
    {
        var cam = Camera.main;
        return cam == null ? null : new PictureShot(cam.transform.position, cam.transform.rotation, cam.fieldOfView,
            cam.nearClipPlane, cam.farClipPlane, width, height, transparent, cam.cullingMask);
    }

    public void Save()
    {
        var ui = UIManager.instance;
        // One picture at a time: a second tap while the first is still being written adds nothing.
        if (ui == null || GameStatics.bundleAsset == null || !writing.IsCompleted) return;
        var w = Math.Clamp(width, 16, PictureShot.MaxWidth);
        var shot = Framed(w, HeightFor(w), transparent);
        var picture = shot == null ? null : Application.platform.RenderPicture(shot);
        if (picture == null)
        {
            Debug.LogWarning("the picture could not be drawn (no model, or the window cannot draw off screen)");
            DynamicUI.iMessageCore.AlertMessage(ScreenTexts.Get(ScreenTexts.PictureFailed, GameStatics.saveData?.appLanguage ?? AppLanguage.English));
            return;
        }
        var folder = ui.RootDirectory + UIManager.SavedFolderPart + SkinFileNames.SafeFolderName(GameStatics.bundleAsset.modelName);
        var path = folder + "/" + FilePrefix + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
        var write = writing.ContinueWith(_ =>
        {
            Directory.CreateDirectory(folder);
            AtomicFile.Replace(path, ImageCodec.EncodePng(picture), flushToDisk: true);
        }, TaskScheduler.Default);
        writing = write;
        StartCoroutine(Written(write, path));
    }

    System.Collections.IEnumerator Written(Task write, string path)
    {
        yield return new WaitUntil(() => write.IsCompleted);
        if (write.IsCompletedSuccessfully)
        {
            lastPath = path;
            DynamicUI.iMessageCore.AlertMessage(UIManager.SavedToast + path);
            yield break;
        }
        Debug.LogError($"the picture {path} could not be written: {write.Exception?.InnerException?.Message}");
        DynamicUI.iMessageCore.AlertMessage(ScreenTexts.Get(ScreenTexts.PictureFailed, GameStatics.saveData?.appLanguage ?? AppLanguage.English));
    }

    /// <summary>World bounds of the model's drawn meshes on the camera's layers.</summary>
    static bool WorldBounds(GameObject model, int mask, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.enabled || !r.gameObject.activeInHierarchy || (mask & (1 << (r.gameObject.layer & 31))) == 0) continue;
            var mesh = r.filter?.sharedMesh;
            if (mesh == null || mesh.vertices.Length == 0) continue;
            var (lo, hi) = mesh.bounds;
            var m = r.transform.localToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
        }
        return min.X <= max.X;
    }
}
