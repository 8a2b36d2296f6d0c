namespace Tintsmith.Content.Kit;

/// <summary>A kit primitive: builds its triangles, already cut into UV charts, around its own origin.</summary>
public interface IPartShape
{
    List<Chart> BuildCharts();
}
