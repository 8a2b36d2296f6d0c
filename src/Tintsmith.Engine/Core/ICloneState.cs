namespace Tintsmith.Engine;

/// <summary>
/// A field value that must not be shared between a template and its copies (listener lists,
/// per-instance state). The cloner asks it for the copy's own value.
/// </summary>
public interface ICloneState
{
    object CloneForCopy();
}
