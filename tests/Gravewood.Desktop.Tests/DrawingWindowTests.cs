using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Globalization;

namespace Gravewood.Desktop.Tests;

/// <summary>The drawing sample in a real window (a child process, under Xvfb when there is no display).</summary>
public sealed class DrawingWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "gw-drawing-" + Guid.NewGuid().ToString("N"));

    public DrawingWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    (string shot, string output) RunSample(int width, int height, params string[] extra)
    {
        string shot = Path.Combine(dir, $"sample-{width}x{height}.png");
        var args = new List<string> { "--drawing-sample", shot, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture) };
        args.AddRange(extra);
        return (shot, RunChild(args.ToArray()));
    }

    /// <summary>This test assembly as a window's child process; returns its output once it exited 0.</summary>
    static string RunChild(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Gravewood.Desktop.Tests.dll");
        string dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var command = new List<string>();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            command.AddRange(new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x720x24" });
        command.AddRange(new[] { dotnet, dll });
        command.AddRange(args);
        var start = new ProcessStartInfo(command[0]) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        for (int i = 1; i < command.Count; i++) start.ArgumentList.Add(command[i]);
        start.Environment["SDL_VIDEODRIVER"] = "x11";
        start.Environment["ALSOFT_DRIVERS"] = "null";
        using var proc = Process.Start(start)!;
        var stdout = proc.StandardOutput.ReadToEndAsync();
        // read alongside, so a child that never closes its output still meets the timeout
        var errors = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(120_000))
        {
            proc.Kill(entireProcessTree: true);
            throw new TimeoutException("the sample window did not close within 120 s:\n" + (errors.Wait(10_000) ? errors.Result : ""));
        }
        string stderr = errors.Result;
        Assert.True(proc.ExitCode == 0, $"exit {proc.ExitCode}:\n{stdout.Result}\n{stderr}");
        return stdout.Result;
    }

    [Fact]
    public void An_image_sent_up_in_slices_reads_back_as_the_decoded_picture()
    {
        string output = RunChild("--texture-slices");
        // a slice of whole rows a frame, none paying for all of it
        var m = System.Text.RegularExpressions.Regex.Match(output, @"slices: (\d+) frames for (\d+)x(\d+), same picture");
        Assert.True(m.Success, output);
        int frames = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), w = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), h = int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
        int rows = TextureStore.SliceBytes / (w * 4);
        Assert.True(frames > 1, output);
        Assert.Equal((h + rows - 1) / rows, frames);
    }

    [Fact]
    public void A_picture_cleared_ahead_after_a_present_gets_its_own_colour_whether_it_changed_or_not()
    {
        string output = RunChild("--clear-ahead");
        Assert.Contains("clear ahead: same colours", output);
    }

    static bool IsBlack(uint rgba) => (rgba & 0xFFFFFF) == 0;

    [Fact]
    public void The_backdrop_drawn_as_its_tight_pieces_is_the_picture_of_the_whole_rectangles()
    {
        string output = RunChild("--tight-backdrop");
        var m = System.Text.RegularExpressions.Regex.Match(output, @"tight: (\d+) of (\d+) pixels differ, by at most (\d+)");
        Assert.True(m.Success, output);
        long differ = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), total = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // only the filter's rounding where one piece meets the next: a missed texel or a bad opaque piece shows in hundreds
        Assert.True(differ <= total / 2000 && int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) <= 2, output);
    }

    [Fact]
    public void Sample_panel_is_drawn_with_a_real_font_and_the_view_fills_a_16_by_9_window()
    {
        var (shot, output) = RunSample(1280, 720);
        Assert.Contains("DejaVu", output);
        var img = PngImage.Read(shot);
        Assert.Equal((1280, 720), (img.width, img.height));
        Assert.False(IsBlack(img.Pixel(2, 2)));
        Assert.False(IsBlack(img.Pixel(1277, 717)));
        // the slider's fill (green) at three quarters, its empty track (dark) beyond
        Assert.True(IsGreenish(img.Pixel(520, 300)), $"{img.Pixel(520, 300):X8}");
        Assert.False(IsGreenish(img.Pixel(780, 300)));
        // glyphs of the title: dark ink among the panel's light paper in the title's box
        int ink = 0;
        for (int x = 560; x < 720; x++) if (Brightness(img.Pixel(x, 170)) < 200) ink++;
        Assert.InRange(ink, 10, 150);
    }

    [Fact]
    public void A_window_of_another_shape_gets_bars_and_the_built_in_font_still_writes()
    {
        var (shot, output) = RunSample(1000, 700, "--builtin-font");
        Assert.Contains("built-in", output);
        var img = PngImage.Read(shot);
        Assert.Equal((1000, 700), (img.width, img.height));
        // 1000 / 1280 of the reference: 562.5 pixels tall, 69 pixels of bar above and below
        Assert.True(IsBlack(img.Pixel(500, 30)));
        Assert.True(IsBlack(img.Pixel(500, 680)));
        Assert.False(IsBlack(img.Pixel(500, 90)));
        Assert.False(IsBlack(img.Pixel(500, 600)));
    }

    static int Brightness(uint rgba) => (int)((rgba & 0xFF) + ((rgba >> 8) & 0xFF) + ((rgba >> 16) & 0xFF)) / 3;

    static bool IsGreenish(uint rgba)
    {
        int r = (int)(rgba & 0xFF), g = (int)((rgba >> 8) & 0xFF), b = (int)((rgba >> 16) & 0xFF);
        return g > r + 40 && g > b + 40;
    }
}
