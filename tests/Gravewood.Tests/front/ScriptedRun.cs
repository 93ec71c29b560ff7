/*
 * Writes a script to a folder with a unique name, runs it headless and returns the JSON report,
 * then clears the engine's shared state on Dispose.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using Gravewood.Engine;

namespace Gravewood.Tests.Front;

/// <summary>Runs a script through the headless runner in a scratch folder of its own and hands back the report.</summary>
public sealed class ScriptedRun : IDisposable
{
    readonly string dir;

    public ScriptedRun(string prefix)
    {
        dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
    }

    public JsonElement Run(string script, params string[] args)
    {
        string path = Path.Combine(dir, "run.script");
        File.WriteAllText(path, script);
        // The report name "-" sends the report to the output writer, where it is parsed below.
        var all = new List<string> { "--headless", "--script", path, "--report", "-" };
        all.AddRange(args);
        var o = new StringWriter();
        var e = new StringWriter();
        int code = HeadlessRunner.Run(all, o, e);
        Assert.True(code == 0, e.ToString());
        // The document is not disposed here, because the returned element still reads from it.
        return JsonDocument.Parse(o.ToString()).RootElement;
    }

    public void Dispose()
    {
        FrameLoop.ResetAll();
        Constants.ResetRunValues();
        Directory.Delete(dir, true);
    }
}
