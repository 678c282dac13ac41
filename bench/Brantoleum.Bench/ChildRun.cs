using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brantoleum.Bench;

/// <summary>
/// Every figure is taken in a process of its own (this program started again with "child"): one run's window,
/// threads, heap and process-wide game state cannot colour the next. The child prints its result as one line.
/// </summary>
internal static class ChildRun
{
    private const string Prefix = "result ";

    private static readonly JsonSerializerOptions s_Json = new() { NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>The child's side: the result line.</summary>
    public static void Report<T>(T result) => Console.WriteLine(Prefix + JsonSerializer.Serialize(result, s_Json));

    /// <summary>
    /// Starts a child run and returns its result; its other output lines go to <paramref name="onLine"/>. With
    /// <paramref name="jitOnly"/> the child ignores precompiled code and compiles everything at run time.
    /// </summary>
    public static T? Start<T>(string[] args, Action<string>? onLine = null, bool jitOnly = false) where T : class
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (jitOnly) psi.Environment["DOTNET_ReadyToRun"] = "0";
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(ChildRun).Assembly.Location);
        psi.ArgumentList.Add("child");
        foreach (string a in args) psi.ArgumentList.Add(a);
        using Process p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { }; // the game's log lines, ALSA complaints without a sound card and the like
        p.BeginErrorReadLine();
        T? result = null;
        for (string? line = p.StandardOutput.ReadLine(); line != null; line = p.StandardOutput.ReadLine())
        {
            if (line.StartsWith(Prefix, StringComparison.Ordinal)) result = JsonSerializer.Deserialize<T>(line[Prefix.Length..], s_Json);
            else onLine?.Invoke(line);
        }
        p.WaitForExit();
        return result;
    }
}
