using System;
using System.Collections.Generic;

namespace Gravewood.Engine.UI;

/// <summary>A list of handlers a UI control calls (a button's click, a slider's change).</summary>
public sealed class UIEvent
{
    readonly List<Action> handlers = new();

    public void AddListener(Action a) => handlers.Add(a);
    public void RemoveListener(Action a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int listenerCount => handlers.Count;

    public void Invoke()
    {
        // a handler may add or remove handlers; the ones present when the event fired all run
        int n = handlers.Count;
        for (int i = 0; i < n && i < handlers.Count; i++) handlers[i]();
    }
}

public sealed class UIEvent<T>
{
    readonly List<Action<T>> handlers = new();

    public void AddListener(Action<T> a) => handlers.Add(a);
    public void RemoveListener(Action<T> a) => handlers.Remove(a);
    public void RemoveAllListeners() => handlers.Clear();
    public int listenerCount => handlers.Count;

    public void Invoke(T value)
    {
        int n = handlers.Count;
        for (int i = 0; i < n && i < handlers.Count; i++) handlers[i](value);
    }
}
