namespace Gravewood;

/// <summary>A map that cannot be read: the message names the file and, where known, the layer and object.</summary>
public sealed class TiledMapException : Exception
{
    public string file { get; }
    public string? layer { get; }
    public int? objectId { get; }

    public TiledMapException(string file, string? layer, int? objectId, string reason, Exception? inner = null)
        : base(Describe(file, layer, objectId, reason), inner)
    {
        this.file = file;
        this.layer = layer;
        this.objectId = objectId;
    }

    static string Describe(string file, string? layer, int? objectId, string reason)
    {
        string where = file;
        if (layer != null) where += $", layer '{layer}'";
        if (objectId != null) where += $", object {objectId}";
        return $"{where}: {reason}";
    }
}
