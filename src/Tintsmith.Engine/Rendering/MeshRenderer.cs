namespace Tintsmith.Engine;

/// <summary>Holds the mesh of an object.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh;
    internal override bool WantsUpdate => false;
}

/// <summary>Draws the object's mesh with a material; a disabled renderer is not drawn.</summary>
public sealed class MeshRenderer : Component
{
    public Material? sharedMaterial;
    internal override bool WantsUpdate => false;

    public MeshFilter? filter => gameObject.GetComponent<MeshFilter>();
}
