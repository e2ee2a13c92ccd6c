namespace Velmora.Engine.Content;

public enum CatalogEntryKind
{
    Template,
    Scene,

    /// <summary>A plain data asset of a registered type.</summary>
    Data,
}
