namespace Tintsmith.Desktop.Text;

/// <summary>A stretch of a string drawn with one logical font family.</summary>
public readonly record struct FontRun(int Start, int Length, string Family);
