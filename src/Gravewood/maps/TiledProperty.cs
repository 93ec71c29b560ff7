namespace Gravewood;

/// <summary>
/// One custom property. Only the field matching <see cref="type"/> is meaningful, except that
/// <see cref="stringValue"/> always holds the value as text. A file value is the path relative to the
/// content root with '/' separators ("" for none); an object value is the linked object's id (0 for none).
/// </summary>
public sealed class TiledProperty
{
    public string name = "";
    public TiledPropertyType type;
    public string stringValue = "";
    public int intValue;
    public float floatValue;
    public bool boolValue;
    public Color colorValue;

    public override string ToString() => $"{name} ({type}) = {stringValue}";
}
