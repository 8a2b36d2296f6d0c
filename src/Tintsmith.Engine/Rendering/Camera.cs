using System.Numerics;

namespace Tintsmith.Engine;

/// <summary>A perspective camera looking along its local +Z, with +Y up and +X to the right.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 50f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 2000f;
    public Color backgroundColor = Color.Hex("#2B2D31");
    /// <summary>Part of the window the camera draws into, normalised with the origin at the bottom left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = ~0;
    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float depth;
    /// <summary>Whether the camera clears its viewport's depth before drawing (an overlay camera in a corner).</summary>
    public bool clearDepthOnly;

    internal override bool WantsUpdate => false;

    /// <summary>The camera tagged "MainCamera", else the first enabled camera of the active scene.</summary>
    public static Camera? main
    {
        get
        {
            var scene = Scene.Active;
            if (scene == null) return null;
            var tagged = scene.FindWithTag("MainCamera");
            var c = tagged?.GetComponent<Camera>();
            return c ?? scene.FindFirst<Camera>();
        }
    }

    /// <summary>The viewport in window pixels (origin bottom left).</summary>
    public Rect pixelRect => new(rect.x * Screen.width, rect.y * Screen.height, rect.width * Screen.width, rect.height * Screen.height);

    public float aspect => pixelRect.height > 0 ? pixelRect.width / pixelRect.height : 1f;

    /// <summary>Ray from the camera through a screen point (pixels, origin bottom left, y up).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var px = pixelRect;
        float w = Math.Max(1, px.width), h = Math.Max(1, px.height);
        float ndcX = (screen.X - px.x) / w * 2f - 1f;
        float ndcY = (screen.Y - px.y) / h * 2f - 1f;
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var local = new Vector3(ndcX * t * (w / h), ndcY * t, 1f);
        return new Ray(transform.position, transform.TransformDirection(local));
    }

    /// <summary>Screen point (pixels, origin bottom left, y up) of a world point; z is the depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var px = pixelRect;
        float w = Math.Max(1, px.width), h = Math.Max(1, px.height);
        var local = transform.InverseTransformDirection(world - transform.position);
        float t = MathF.Tan(fieldOfView * MathF.PI / 360f);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float ndcX = local.X / (local.Z * t * (w / h));
        float ndcY = local.Y / (local.Z * t);
        return new Vector3(px.x + (ndcX + 1f) * 0.5f * w, px.y + (ndcY + 1f) * 0.5f * h, local.Z);
    }
}
