namespace Tintsmith.EndToEnd.Harness;

/// <summary>A test that opens the real window; skipped with a reason only where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowSupport.SkipReason is string reason) Skip = reason;
    }
}

/// <summary>A table of window tests, skipped the same way as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowSupport.SkipReason is string reason) Skip = reason;
    }
}
