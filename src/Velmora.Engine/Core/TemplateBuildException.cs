namespace Velmora.Engine.Core;

/// <summary>A template's builder threw; the half-built tree has been destroyed.</summary>
public sealed class TemplateBuildException(string templateName, Exception inner)
    : Exception($"The template '{templateName}' failed to build: {inner.Message}", inner)
{
    public string TemplateName { get; } = templateName;
}
