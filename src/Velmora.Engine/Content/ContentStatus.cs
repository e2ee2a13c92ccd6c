/*
 * Tells how a content operation stands; a fresh one starts at None.
 */
namespace Velmora.Engine.Content;

public enum ContentStatus
{
    /// <summary>Still running.</summary>
    None,
    Succeeded,
    Failed,
}
