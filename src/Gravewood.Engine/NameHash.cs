namespace Gravewood.Engine;

/// <summary>
/// The stable name-to-identifier hash of animator parameters and states: FNV-1a over the UTF-16 code
/// units, so the same name gives the same identifier on every machine and in every run.
/// </summary>
public static class NameHash
{
    public static int Of(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }
}
