using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace Tintsmith;

/// <summary>One skin file dialog: the name input, the dialog itself, its overwrite notice and the line that says why a name is refused.</summary>
public sealed class SaveTextureData
{
    public InputField ifield;
    public GameObject parentobject;
    public GameObject overwrite;
    public Text message;
    /// <summary>When the overwrite notice last came up (the clock's time).</summary>
    public float overwriteShownAt;
}
