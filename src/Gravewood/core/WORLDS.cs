namespace Gravewood;

/// <summary>The two worlds; the name of a value ("Castle") is also the stored key that opens it.</summary>
public enum WORLDS
{
    Forest = 0,
    Castle = 1,
}
