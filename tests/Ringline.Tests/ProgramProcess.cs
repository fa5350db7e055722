/*
 * Starts the built program as a child process and returns its exit code with all it wrote. Run
 * builds the command line, changes the inherited environment, reads both output streams while it
 * waits, and fails the test on a timeout. FindOnPath lets callers look up a wrapper to pass to
 * Run.
 */
using System.Diagnostics;

namespace Ringline.Tests;

/// <summary>Runs the built program (ringline.dll next to the test assembly) as a child process.</summary>
internal static class ProgramProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "ringline.dll");

    /// <summary>Runs "dotnet ringline.dll args" (or under a wrapper such as xvfb-run) and waits for it to end.</summary>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? wrapper = null,
        IEnumerable<string>? wrapperArgs = null, int timeoutSeconds = 120)
    {
        Assert.True(File.Exists(ProgramPath), $"the program was not built next to the tests: {ProgramPath}");
        var start = new ProcessStartInfo(wrapper ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The wrapper takes dotnet's place as the started file, so its own arguments come first
        // and dotnet follows as the command it runs.
        if (wrapper != null)
        {
            foreach (var a in wrapperArgs ?? []) start.ArgumentList.Add(a);
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                // The child inherits this process's environment, so a null value is the way to
                // take a variable away.
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        }

        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            // Under a wrapper the program is a grandchild; killing the wrapper alone could leave
            // it running and holding the pipes open, and errors.Result would then keep waiting.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"ringline {string.Join(' ', args)} did not finish within {timeoutSeconds} s; errors so far: {errors.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A program on the PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // Combining an empty entry with the name would look in the current directory.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
