using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>A scene read from its data file, with the templates its content addresses name.</summary>
internal sealed class SceneData(ObjectTree tree, IReadOnlyDictionary<string, Template> templates)
{
    public ObjectTree Tree { get; } = tree;

    public Template? Resolve(string address) => templates.GetValueOrDefault(address);
}
