namespace Tintsmith.Engine;

/// <summary>A font asset: the family the backend renders it with.</summary>
public sealed class Font : EngineObject
{
    /// <summary>Logical family known to the text renderer: "ui", "ui-bold" or "jp".</summary>
    public string family;

    public Font(string name, string family)
    {
        this.name = name;
        this.family = family;
    }
}
