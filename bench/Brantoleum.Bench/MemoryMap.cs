using System.Globalization;

namespace Brantoleum.Bench;

/// <summary>
/// The process's resident memory by kind of mapping, from /proc/self/smaps (Linux; all zero elsewhere): the
/// software renderer's libraries, the C library's main heap, anonymous memory (the managed heap, the renderer's
/// textures and buffers, the runtime's own data), JIT-compiled code, .NET assemblies, and every other file mapped.
/// </summary>
public sealed record MemoryMap(double Mesa, double CHeap, double Anon, double Jit, double Assemblies, double OtherFiles)
{
    public static MemoryMap Read()
    {
        const string Smaps = "/proc/self/smaps";
        if (!File.Exists(Smaps)) return new MemoryMap(0, 0, 0, 0, 0, 0);
        long mesa = 0, heap = 0, anon = 0, jit = 0, assemblies = 0, other = 0;
        string name = "";
        foreach (string line in File.ReadLines(Smaps))
        {
            int dash = line.IndexOf('-');
            if (dash > 0 && !line.AsSpan(0, dash).ContainsAnyExcept("0123456789abcdef"))
            {
                // "start-end perms offset dev inode [name]": the name is the sixth field, when there is one.
                string[] f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = f.Length == 6 ? f[5].Trim() : "";
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            if (name == "[heap]") heap += kb;
            else if (name.Length == 0 || name.StartsWith("[", StringComparison.Ordinal)) anon += kb;
            else if (name.Contains("doublemapper", StringComparison.Ordinal)) jit += kb;
            else if (name.Contains("libLLVM", StringComparison.Ordinal) || name.Contains("/dri/", StringComparison.Ordinal)
                     || name.Contains("libgallium", StringComparison.Ordinal) || name.Contains("mesa", StringComparison.OrdinalIgnoreCase)) mesa += kb;
            else if (name.EndsWith(".dll", StringComparison.Ordinal)) assemblies += kb;
            else other += kb;
        }
        return new MemoryMap(mesa / 1024.0, heap / 1024.0, anon / 1024.0, jit / 1024.0, assemblies / 1024.0, other / 1024.0);
    }

    /// <summary>The kinds as "name=MB" fields, for a line of figures.</summary>
    public string Fields() => string.Create(CultureInfo.InvariantCulture,
        $"mesa_mb={Mesa:F1} c_heap_mb={CHeap:F1} anon_mb={Anon:F1} jit_mb={Jit:F1} assemblies_mb={Assemblies:F1} files_mb={OtherFiles:F1}");

    /// <summary>The kinds in words, for the report.</summary>
    public string Words() => string.Create(CultureInfo.InvariantCulture,
        $"the renderer's libraries {Mesa:F0}, C heap {CHeap:F0}, anonymous (managed heap, textures, runtime data) {Anon:F0}, JIT code {Jit:F0}, .NET assemblies {Assemblies:F0}, other files {OtherFiles:F0} MB");
}
