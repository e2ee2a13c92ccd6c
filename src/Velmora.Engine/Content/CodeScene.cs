namespace Velmora.Engine.Content;

/// <summary>A scene built in code, by the name the scene manager knows its builder under.</summary>
internal sealed record CodeScene(string SceneName);
