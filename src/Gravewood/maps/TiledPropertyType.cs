namespace Gravewood;

/// <summary>The value types a Tiled custom property can have.</summary>
public enum TiledPropertyType
{
    String,
    Int,
    Float,
    Bool,
    Color,
    File,
    Object,
    // a custom class value, kept as its JSON text
    Class,
}
