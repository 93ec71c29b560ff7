/*
 * Counts the .NET runtime's allocation-tick events by type name from construction onward and
 * prints the totals when Report is called, with the event callback and Report sharing one
 * dictionary under its own lock.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
namespace Gravewood.Bench;
/// <summary>Samples the runtime's allocation events by type: which code allocates, when a figure is not 0.</summary>
sealed class AllocSpy : EventListener
{
    public void Report()
    {
        System.Threading.Thread.Sleep(500); // events arrive late
        lock (types) foreach (var kv in types) Console.WriteLine($"  sampled {kv.Value}x {kv.Key}");
    }

    /// <summary>
    /// Field initializers run before the base constructor, which may already call
    /// OnEventSourceCreated, so the dictionary exists before the first event.
    /// </summary>
    public readonly Dictionary<string, int> types = new();
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        var n = e.Payload![i]?.ToString() ?? "?";
        lock (types) types[n] = types.TryGetValue(n, out var c) ? c + 1 : 1;
    }
}
