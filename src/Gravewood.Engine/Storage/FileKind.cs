namespace Gravewood.Engine.Storage;

/// <summary>What a path names on disk.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Link,
    /// <summary>A device, a FIFO, a socket: something that must never be moved or replaced.</summary>
    Special,
}
