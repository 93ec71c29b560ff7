namespace Gravewood;

public static class ExtensionMethods
{
    /// <summary>A new list of the object's direct children, in their order.</summary>
    public static List<GameObject> GetChildren(this GameObject obj)
    {
        var t = obj.transform;
        var list = new List<GameObject>(t.childCount);
        for (int i = 0; i < t.childCount; i++) list.Add(t.GetChild(i).gameObject);
        return list;
    }
}
