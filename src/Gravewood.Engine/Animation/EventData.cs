namespace Gravewood.Engine.Animation;

/// <summary>A declared event of a skeleton file with its default values.</summary>
public sealed class EventData
{
    public readonly string name;
    public readonly int intValue;
    public readonly float floatValue;
    public readonly string stringValue;

    public EventData(string name, int intValue, float floatValue, string stringValue)
    {
        this.name = name;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.stringValue = stringValue;
    }

    public override string ToString() => name;
}

/// <summary>
/// One event key of an animation. The same instance is handed to every callback, so firing allocates
/// nothing; treat it as read-only.
/// </summary>
public sealed class AnimationEvent
{
    public readonly EventData data;
    public readonly float time;
    public readonly int Int;
    public readonly float Float;
    public readonly string String;

    public AnimationEvent(EventData data, float time, int intValue, float floatValue, string stringValue)
    {
        this.data = data;
        this.time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public string name => data.name;

    public override string ToString() => $"{data.name}@{time}";
}
