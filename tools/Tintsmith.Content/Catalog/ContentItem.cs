using Tintsmith.Content.Kit;

namespace Tintsmith.Content.Catalog;

/// <summary>A model the content folder offers: how to build it and what its catalog entry says.</summary>
public sealed record ContentItem(Func<ModelBuilder> Describe, string FileName, string SearchTerms, string Credits, string ModelType)
{
    /// <summary>The built-in model: listed like the others, but it has no package.</summary>
    public bool IsBuiltIn => ModelType == ContentItems.BuiltInType;
}
