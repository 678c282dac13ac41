namespace Brantoleum.Platform.Core;

/// <summary>The program's own output lines (results a run reports on stdout), kept apart from the log.</summary>
public static class App
{
    public static void Out(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
