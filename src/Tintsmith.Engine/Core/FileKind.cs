namespace Tintsmith.Engine;

/// <summary>What a path names, as told by <see cref="AtomicFile.KindOf"/> without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A FIFO, device or socket, or a path that cannot be looked at.</summary>
    Other,
}
