using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>
/// The texture that painters paint into. Each time the component is switched on it makes a
/// fresh texture of <see cref="width"/> x <see cref="height"/> from its base texture and shows it
/// through the material of the renderer on the same object, so earlier paint is gone.
/// </summary>
public sealed class PaintableTexture : Component
{
    public int width = 1024;
    public int height = 1024;
    /// <summary>What the painting starts from and returns to when cleared; none gives plain white.</summary>
    public Texture2D baseTexture;
    /// <summary>Tint applied to the base texture when the painting is made or cleared.</summary>
    public Color baseColor = Color.white;

    /// <summary>The live painted texture; made anew on every activation.</summary>
    public Texture2D texture { get; private set; }

    /// <summary>Raised after a fresh texture has been made, so painters can rebuild their caches.</summary>
    public event Action<PaintableTexture> TextureCreated;


    protected override void OnEnable() => CreateTexture();

    protected override void OnCloned()
    {
        texture = null;
        TextureCreated = null;
    }

    void CreateTexture()
    {
        int w = Math.Clamp(width, 1, 8192), h = Math.Clamp(height, 1, 8192);
        texture = new Texture2D(w, h, name + " paint");
        ImageResampler.Fit(baseTexture, texture, baseColor);
        var material = gameObject.GetComponent<MeshRenderer>()?.sharedMaterial;
        if (material != null) material.mainTexture = texture;
        TextureCreated?.Invoke(this);
    }

    /// <summary>Drops what was painted: the texture returns to the (tinted) base texture.</summary>
    public void Clear()
    {
        if (texture == null) { CreateTexture(); return; }
        ImageResampler.Fit(baseTexture, texture, baseColor);
    }

    /// <summary>The mesh painted on: the paint mesh on this object.</summary>
    public Mesh paintMesh => gameObject.GetComponent<MeshFilter>()?.sharedMesh;
}
