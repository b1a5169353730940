using System.Diagnostics;

namespace HouseMiner.Desktop;

/// <summary>What a program run gave back: its exit code (-1 when it could not run or was stopped) and its output.</summary>
public readonly record struct CommandResult(int ExitCode, string Output)
{
    public bool Succeeded => ExitCode == 0;

    /// <summary>What the program said, or its exit code when it said nothing: for a message.</summary>
    public string Said => Output.Length > 0 ? Output : $"exit code {ExitCode}";
}

/// <summary>Runs a program with its arguments, without a shell, so no argument is ever read as shell syntax.</summary>
public interface ICommandRunner
{
    CommandResult Run(string program, IReadOnlyList<string> arguments);
}

/// <summary>Runs programs as child processes, each given at most a few seconds.</summary>
public sealed class ProcessRunner : ICommandRunner
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    public CommandResult Run(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process == null) return new CommandResult(-1, "");
            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                return new CommandResult(-1, $"{program} did not finish within {Limit.TotalSeconds:0} s");
            }
            process.WaitForExit();
            return new CommandResult(process.ExitCode, (output.Result + errors.Result).Trim());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return new CommandResult(-1, e.Message);
        }
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Which(string program, string? path = null)
    {
        foreach (var dir in (path ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
