/*
 * Hands the arguments to CommandLine.RunAsync, whose result becomes the exit code.
 */
namespace Brantoleum.RankServer;

internal static class Program
{
    private static Task<int> Main(string[] args) => CommandLine.RunAsync(args);
}
