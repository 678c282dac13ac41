/*
 * Runs the game as a separate process with a log that cannot grow, then reads its exit code and
 * error output. The full disk is a tiny tmpfs where mounting is allowed, otherwise a link to
 * /dev/full; with neither, the test returns without checking anything.
 */
using System.Diagnostics;
using Brantoleum.Platform;

namespace Brantoleum.Tests.Platform;

/// <summary>The log on a disk that is full: the game goes on, the failure is told once.</summary>
public class LogTests
{
    [Fact]
    public void AFullDiskUnderTheLogIsReportedOnceWhileTheGamePlays()
    {
        string data = Directory.CreateTempSubdirectory("brantoleum-full-").FullName;
        bool mounted = false;
        try
        {
            string log = Path.Combine(data, "brantoleum.log");
            // Mounted before any file is written, since a mount hides what the directory held. A
            // refused mount gives a non-zero code and leads to the fallback.
            mounted = OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", data) == 0;
            if (mounted)
            {
                // A small disk holding a 4096-byte log, filled to the last byte.
                File.WriteAllBytes(log, new byte[4096]);
                try
                {
                    // Disposed inside the try, so a write that fails on closing is caught too.
                    using var filler = new FileStream(Path.Combine(data, "filler"), FileMode.Create);
                    byte[] block = new byte[4096];
                    while (true) filler.Write(block);
                }
                catch (IOException)
                {
                }
            }
            else if (File.Exists("/dev/full"))
            {
                File.CreateSymbolicLink(log, "/dev/full"); // every write fails with "no space left on device"
            }
            else
            {
                return;
            }

            var (code, output, err) = ProgramTests.RunGame("--headless", "--autoplay", "5", "--data-dir", data, "--seed", "2");
            Assert.True(code == 0, err);
            Assert.Contains("autoplay:", output);
            // Zero lines would mean a silent failure, two or more a repeated report.
            Assert.Equal(1, err.Split('\n').Count(l => l.Contains("log file") && l.Contains("cannot be written")));
        }
        finally
        {
            // Unmounted first, because a directory in use as a mount point cannot be deleted.
            if (mounted) Run("umount", data);
            Directory.Delete(data, recursive: true);
        }
    }

    private static int Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (string a in args) info.ArgumentList.Add(a);
            using Process p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // The program could not be started; -1 counts as failure for the caller's test against
            // 0.
            return -1;
        }
    }
}
