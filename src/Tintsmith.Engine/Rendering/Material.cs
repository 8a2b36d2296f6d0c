namespace Tintsmith.Engine;

/// <summary>Surface look shared by the renderers that reference it: a colour and a main texture.</summary>
public sealed class Material : EngineObject
{
    public Color color = Color.white;
    public Texture2D? mainTexture;
    /// <summary>Drawn physically lit with this finish and wear; null for the plain lit look.</summary>
    public SurfaceFinish? finish;

    public Material(string name = "") => this.name = name;
}
