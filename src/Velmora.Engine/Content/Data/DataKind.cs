namespace Velmora.Engine.Content;

/// <summary>How a member's value is written in a data file.</summary>
public enum DataKind
{
    /// <summary>Not data: services, delegates, interfaces and other run-time state. Never written; must be empty when a file is written.</summary>
    None,

    /// <summary>An immutable value (numbers, text, enums, vectors, colours, sounds), decoded once per file.</summary>
    Value,

    /// <summary>An object or component of the same file.</summary>
    Reference,

    /// <summary>A template at a content address.</summary>
    Address,

    /// <summary>A mutable value (lists, records), decoded afresh for every object built, references inside it included.</summary>
    Record,

    /// <summary>A scene reaction: listeners naming a component of the same file and a method.</summary>
    Reaction,
}
