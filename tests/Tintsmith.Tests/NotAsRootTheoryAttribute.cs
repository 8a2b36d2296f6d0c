using Tintsmith.TestSupport;

namespace Tintsmith.Tests;

/// <summary>A table of cases that need file permissions to bind; skipped when the tests run as root, who reads any file.</summary>
public sealed class NotAsRootTheoryAttribute : TheoryAttribute
{
    public NotAsRootTheoryAttribute()
    {
        if (Posix.IsRoot) Skip = "running as root: permissions cannot make a file unreadable";
    }
}
