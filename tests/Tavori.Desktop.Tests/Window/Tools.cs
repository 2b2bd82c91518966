/*
 * Finds command-line programs on the PATH and runs them against a given X display, handing back
 * their output as raw bytes or, through Text, as trimmed UTF-8.
 */
using System.Diagnostics;

namespace Tavori.Desktop.Tests.Window;

/// <summary>Command-line X tools the window tests drive.</summary>
public static class Tools
{
    /// <summary>
    /// Directories are tried in PATH order and the first hit wins; null means none holds the file,
    /// which Require turns into an exception.
    /// </summary>
    public static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin")
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name))
            .FirstOrDefault(File.Exists);

    public static string Require(string name) =>
        Find(name) ?? throw new InvalidOperationException($"{name} is missing: install it (.ci/run does).");

    /// <summary>Runs a tool on the display; returns its standard output, throws when it fails.</summary>
    public static byte[] Run(string display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(Require(tool))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        using var output = new MemoryStream();
        // Both pipes are drained while the tool runs, since a tool that fills an unread pipe would
        // block and never exit.
        var copy = p.StandardOutput.BaseStream.CopyToAsync(output);
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20000)) { p.Kill(); throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish"); }
        // The process can exit before its last bytes are copied, so output is complete only after
        // this wait.
        copy.Wait();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {error.Result}");
        return output.ToArray();
    }

    public static string Text(string display, string tool, params string[] args) =>
        System.Text.Encoding.UTF8.GetString(Run(display, tool, args)).Trim();
}
